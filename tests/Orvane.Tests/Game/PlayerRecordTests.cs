/*
 * Tests what the player record stores and how the manager sizes it, along with the time helpers.
 * Records are compared as exact JSON text, so field names and their order are fixed by these
 * tests. The catalogue tests raise onHandBookUpdate by hand after filling ballonJsons, because the
 * manager reads the list when the event fires.
 */
using Velto;

namespace Orvane.Tests.Game;

public class PlayerRecordTests : Support.HuntTest
{
    [Fact]
    public void Serialised_forms_follow_field_order()
    {
        // Empty lists are written as [] and not as null or left out.
        Assert.Equal("""{"collectBallonID":[],"isBallonCollected":[]}""", JsonRecord.ToJson(new GameManager.PlayerRecord()));
        var r = new GameManager.PlayerRecord { collectBallonID = [4, 4, 1], isBallonCollected = [true, false, false, true] };
        Assert.Equal("""{"collectBallonID":[4,4,1],"isBallonCollected":[true,false,false,true]}""", JsonRecord.ToJson(r));
    }

    [Fact]
    public void Save_writes_the_record_under_its_key()
    {
        var r = new GameManager.PlayerRecord { collectBallonID = [2] , isBallonCollected = [false, true] };
        GameManager.PlayerRecord.Save(r);
        // The key and the text form the stored format; changing either would make records already
        // saved unreadable.
        Assert.Equal("""{"collectBallonID":[2],"isBallonCollected":[false,true]}""", Prefs.GetString("Orvane_Ballon_PlayerRecord"));
    }

    [Fact]
    public void Catalogue_sizes_the_record_once_before_other_subscribers()
    {
        var gm = BuildManager();
        Runner.RunFrames(1);
        var order = new List<string>();
        // Added after the manager's own handler, so it runs later and must already see the full
        // size.
        gm.onHandBookUpdate += () => order.Add($"later saw {gm.recordCache.isBallonCollected.Count}");
        gm.ballonJsons = Enumerable.Range(1, 30).Select(i => new BallonItem.BallonJson { SerialNumber = i, Rare = "N" }).ToList();
        gm.onHandBookUpdate!.Invoke();
        Assert.Equal(30, gm.recordCache.isBallonCollected.Count);
        Assert.All(gm.recordCache.isBallonCollected, Assert.False);
        Assert.Equal(["later saw 30"], order);
        // A 31st entry would grow the list if the sizing handler were still attached.
        gm.ballonJsons.Add(new BallonItem.BallonJson { SerialNumber = 31 });
        gm.onHandBookUpdate!.Invoke();
        Assert.Equal(30, gm.recordCache.isBallonCollected.Count); // the sizing ran only once
    }

    [Fact]
    public void Sizing_keeps_earlier_flags()
    {
        var r = new GameManager.PlayerRecord { isBallonCollected = [true, false, true] };
        // Growing from 3 to 5 appends false twice and leaves the existing flags where they are.
        r.SizeTo(5);
        Assert.Equal([true, false, true, false, false], r.isBallonCollected);
    }

    /// <summary>
    /// The last row is a single tick, 100 ns or 1e-7 s, which a conversion through whole
    /// milliseconds would lose. The 2026 date is 20810 days of 86400 s.
    /// </summary>
    public static TheoryData<DateTime, double> UnixTimes => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), 0 },
        { new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), 1.5 },
        { new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc), 1797984000 },
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(1), 1e-7 },
    };

    [Theory]
    [MemberData(nameof(UnixTimes))]
    public void Unix_timestamp_counts_seconds_with_fraction(DateTime time, double seconds)
    {
        Assert.Equal(seconds, GameManager.DateTimeToUnixTimestamp(time), 9);
    }

    [Fact]
    public void Local_time_is_converted_to_utc_first()
    {
        var now = DateTime.Now;
        // Without the conversion the results would differ by the local offset, which shows only on
        // a machine whose zone is not UTC.
        Assert.Equal(GameManager.DateTimeToUnixTimestamp(now.ToUniversalTime()), GameManager.DateTimeToUnixTimestamp(now), 6);
    }

    [Fact]
    public void Catch_times_use_the_chest_key_and_read_zero_when_missing()
    {
        Assert.Equal(0, GameManager.GetBallLimitTime(12));
        GameManager.SetBallLimitTime(12, 1797984000.25);
        Assert.True(Prefs.HasKey("BallLimitTime12"));
        // The fraction .25 is exact in a double, so strict equality holds; stored as a float, a
        // value this large would be rounded by whole seconds.
        Assert.Equal(1797984000.25, GameManager.GetBallLimitTime(12));
    }
}
