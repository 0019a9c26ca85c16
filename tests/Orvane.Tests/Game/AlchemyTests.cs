/*
 * Checks the merging of marked balloons, both as a plain rule and through the game manager. One
 * table of outcomes drives the client's plan and the backend's rules, so a change to either that
 * breaks their agreement fails a test. The other tests fill a bag, mark cards, start the alchemy
 * and run the game until the fake backend has answered, then compare the /merge query with the
 * player's record. Balloon IDs count from 1, while the cards' ballonID and the catalogue lists
 * count from 0.
 */
using System.Collections;
using Orvane.Backend.Content;
using Orvane.Backend.Game;
using Orvane.Tests.Support;
using Velto;
using Rare = BallonItem.BallonRare;

namespace Orvane.Tests.Game;

public class AlchemyTests() : HuntTest("location")
{
    /// <summary>
    /// Dropping empty entries turns an empty string into an empty array, which the table's last row
    /// needs.
    /// </summary>
    static Rare[] Parse(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(BallonItem.ParseRare).ToArray();

    /// <summary>
    /// Marked rarities in the bag's display order → the rarity range of each new balloon, in draw
    /// order, and the positions of the marked balloons given back. The client's outcome and the
    /// backend's rules read the same table, so the two cannot drift apart.
    /// </summary>
    public static TheoryData<string, string, string> Outcomes => new()
    {
        { "N N N", "R-R", "" },
        { "SSR SSR SSR", "SSR-SSR", "" },
        { "SR SR SR", "SSR-SSR", "" },
        { "R R R", "SR-SR", "" },
        { "R N N", "N-R", "" },
        { "SSR SR N", "N-SSR", "" },
        { "N N N N", "R-R", "0" },
        { "SR SR R R", "R-SR", "2" },
        { "SSR SR N N N", "R-R", "1 0" },
        { "SSR R R R N N", "SR-SR N-SSR", "" },
        { "N N", "", "0 1" },
        { "N N N N N N", "R-R R-R", "" },
        { "N N N N N", "R-R", "0 1" },
        { "SSR SSR SR SR R R", "SR-SSR R-SR", "" },
        { "SSR SSR SSR SSR N N", "SSR-SSR N-SSR", "" },
        { "R N", "", "1 0" },
        { "SR R", "", "1 0" },
        { "SSR R", "", "1 0" },
        { "SSR SR", "", "1 0" },
        { "SSR SSR", "", "0 1" },
        { "SR", "", "0" },
        { "", "", "" },
    };

    /// <summary>
    /// Positions are compared in order, not just as a set. For "SSR SR N N N" the three N are used
    /// up for an R, and "1 0" gives back the SR before the SSR.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Client_outcome_follows_the_table(string marked, string draws, string keep)
    {
        var (d, k) = AlchemyOutcome.Plan(Parse(marked));
        Assert.Equal(draws, string.Join(' ', d.Select(x => $"{x.Min}-{x.Max}")));
        Assert.Equal(keep, string.Join(' ', k));
    }

    /// <summary>
    /// The backend reports only how many balloons are left over, so "1 0" is checked as 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Backend_rules_follow_the_same_table(string marked, string draws, string keep)
    {
        // The cast goes through int, so both rarity enums must keep the same numeric values.
        var consumed = Parse(marked).Select(r => (Rarity)(int)r);
        var (d, leftovers) = AlchemyRules.Outcome(consumed);
        Assert.Equal(draws, string.Join(' ', d.Select(x => $"{x.Min}-{x.Max}")));
        Assert.Equal(keep.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, leftovers);
    }

    // IDs 1-4 N, 5-6 R, 7 SR, 8 SSR
    readonly FakeBackend _backend = new();

    (GameManager Gm, BallonItemList Bag) Bagged(params int[] owned)
    {
        var gm = BuildManager(Config(_backend.Server), withGps: false);
        gm.token = "tok-1";
        gm.collected = new();
        gm.ballonJsons = Catalogues.Of("N", "N", "N", "N", "R", "R", "SR", "SSR");
        gm.ballonModelList = Catalogues.Models(gm.ballonJsons);
        gm.bag = Cards.List(Cards.Template());
        gm.bag.toogleEnable = true;
        gm.alchemyResult = Cards.List();
        // The record is sized to the catalogue before the flags are set, as each is written at id
        // - 1: owning balloon 5 sets index 4.
        gm.recordCache.SizeTo(gm.ballonJsons.Count);
        gm.recordCache.collectBallonID.AddRange(owned);
        foreach (var id in owned) gm.recordCache.isBallonCollected[id - 1] = true;
        // Comes last because the bag is built from the catalogue and record filled above.
        gm.UpdateBag();
        return (gm, gm.bag);
    }

    /// <summary>
    /// Marks from the front in display order, so the caller must know how the bag sorts its cards.
    /// </summary>
    static void Mark(BallonItemList bag, int count)
    {
        foreach (var card in bag.Get().Take(count)) card.toggle!.IsOn = true;
    }

    static string Query(RecordedRequest r) => r.Target[r.Target.IndexOf('?')..];

    /// <summary>
    /// Single also fails on a second /merge, so a test that merges twice has to pick its request
    /// itself.
    /// </summary>
    string MergeQuery() => Query(_backend.Requests.Single(r => r.Path == "/merge"));

    /// <summary>
    /// "ids=5,6" gives 5 and 6. An empty value gives an empty list, since int.Parse would throw on
    /// it; a missing key makes Single throw.
    /// </summary>
    static List<int> QueryList(string query, string key)
    {
        var part = query.TrimStart('?').Split('&').Single(p => p.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
        return part.Length == 0 ? [] : part.Split(',').Select(int.Parse).ToList();
    }

    [Fact]
    public void Three_N_become_one_R_and_the_bag_shows_it_once_confirmed()
    {
        var (gm, bag) = Bagged(1, 2, 3, 5);
        Mark(bag, 4); // R first in display order, then the three N
        // Takes the mark off the R again, which leaves exactly the N with IDs 1, 2 and 3.
        bag.Get()[0].toggle!.IsOn = false;
        gm.Ballon_Alchemy(bag);
        // Clicks stay locked while the request is under way, so canClick turning true again marks
        // the end of the merge.
        Assert.False(gm.canClick);
        Assert.True(RunUntil(() => gm.canClick));
        var removes = QueryList(MergeQuery(), "removes");
        var ids = QueryList(MergeQuery(), "ids");
        Assert.Equal([1, 2, 3], removes.Order());
        var newId = Assert.Single(ids);
        Assert.InRange(newId, 5, 6);
        // The three N are gone, the unmarked R stays in front and the new balloon is appended.
        Assert.Equal([5, newId], gm.recordCache.collectBallonID);
        Assert.Equal([(uint)newId - 1], gm.alchemyResult!.Get().Select(c => c.ballonID));
        Assert.Equal([Rare.R, Rare.R], gm.bag!.Get().Select(c => c.rare));
        Assert.True(gm.recordCache.isBallonCollected[0]); // consuming never clears a handbook flag
    }

    [Fact]
    public void Six_N_give_two_R_and_five_N_give_one_R_and_two_back()
    {
        var (gm, bag) = Bagged(1, 1, 2, 2, 3, 4);
        Mark(bag, 6);
        gm.Ballon_Alchemy(bag);
        Assert.True(RunUntil(() => gm.canClick));
        Assert.Equal(2, QueryList(MergeQuery(), "ids").Count);
        Assert.Equal([1, 1, 2, 2, 3, 4], QueryList(MergeQuery(), "removes").Order());

        var (gm5, bag5) = Bagged(1, 2, 3, 4, 4);
        Mark(bag5, 5);
        // With five N the first two in display order come back. They are read now, before the
        // alchemy changes the bag, and 1 is added to turn card indexes into IDs.
        var firstTwo = bag5.Get().Take(2).Select(c => (int)c.ballonID + 1).ToList();
        // The first merge is already in the request list, so the wait needs this count to tell the
        // second one apart.
        var before = _backend.Requests.Length;
        gm5.Ballon_Alchemy(bag5);
        Assert.True(RunUntil(() => _backend.Requests.Length > before && gm5.canClick));
        var query = Query(_backend.Requests.Last(r => r.Path == "/merge"));
        Assert.Single(QueryList(query, "ids"));
        // a balloon given back occurs once fewer in removes than it was marked
        var expected = new List<int> { 1, 2, 3, 4, 4 };
        // Remove takes out a single occurrence: if one 4 is given back, the other 4 must still be
        // in removes.
        foreach (var id in firstTwo) expected.Remove(id);
        Assert.Equal(expected.Order(), QueryList(query, "removes").Order());
        Assert.Equal(firstTwo, gm5.recordCache.collectBallonID.Skip(gm5.recordCache.collectBallonID.Count - 2));
    }

    [Fact]
    public void Two_marked_are_both_given_back_with_empty_lists()
    {
        var (gm, bag) = Bagged(1, 2);
        Mark(bag, 2);
        gm.Ballon_Alchemy(bag);
        Assert.True(RunUntil(() => gm.canClick));
        // Even with nothing to merge the request is sent, with both lists present but empty.
        Assert.Equal("?ids=&removes=", MergeQuery());
        Assert.Equal([1, 2], gm.recordCache.collectBallonID.Order());
    }

    [Fact]
    public void A_refused_alchemy_closes_the_indicator_shows_the_message_and_resynchronises()
    {
        // The refusal arrives with status 200, so the client has to judge by the success field in
        // the body.
        _backend.Routes["/merge"] = _ => (200, """{"success":false,"msg":"合成失敗"}""");
        var (gm, bag) = Bagged(1, 2, 3);
        gm.alertText = new GameObject("alertText").AddComponent<Velto.UI.Text>();
        Mark(bag, 3);
        gm.Ballon_Alchemy(bag);
        // The request to /collected is the resynchronisation: the client asks for the record again
        // after the refusal.
        Assert.True(RunUntil(() => _backend.Paths.Contains("/collected")));
        Assert.True(gm.canClick);
        Assert.True(gm.alert!.ActiveSelf);
        Assert.Equal("合成失敗", gm.alertText.Value);
        Assert.Empty(gm.alchemyResult!.Get());
    }

    [Fact]
    public void A_draw_the_catalogue_cannot_make_leaves_the_record_as_it_was()
    {
        var (gm, bag) = Bagged(7, 7, 7); // three SR make an SSR
        gm.ballonJsons[7].Rare = "SR"; // and the catalogue has no SSR left
        Mark(bag, 3);
        gm.Ballon_Alchemy(bag);
        // Checked before any game time has run, so the failed draw must leave the record intact
        // within the call itself.
        Assert.Equal([7, 7, 7], gm.recordCache.collectBallonID);
        Assert.True(gm.canClick);
        Assert.True(Engine.Log.Memory.Contains("SSR", LogLevel.Error));
        // Gives a request started by mistake time to show up before its absence is checked.
        RunGameSeconds(0.2);
        Assert.DoesNotContain("/merge", _backend.Paths);
    }

    public override void Dispose()
    {
        // The base class is torn down first, while the server its manager was configured with
        // still exists.
        base.Dispose();
        _backend.Dispose();
    }
}
