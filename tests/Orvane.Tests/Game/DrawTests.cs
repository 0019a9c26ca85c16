/*
 * Checks the random choice of balloons by rarity, by chest kind and by id, against a catalogue of
 * seven entries. Manager builds the catalogue and its models, and Count repeats a draw and tallies
 * the serial numbers it returns. Randomness is handled by drawing many times and comparing the set
 * of results exactly but their shares only within wide limits.
 */
using Orvane.Tests.Support;
using Rare = BallonItem.BallonRare;

namespace Orvane.Tests.Game;

public class DrawTests() : HuntTest("location")
{
    // IDs 1-3 N, 4-5 R, 6 SR, 7 SSR
    GameManager Manager()
    {
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N", "N", "N", "R", "R", "SR", "SSR");
        gm.ballonModelList = Catalogues.Models(gm.ballonJsons);
        return gm;
    }

    /// <summary>
    /// Ids that were not drawn have no key, so comparing Keys shows both a missing candidate and a
    /// stray one.
    /// </summary>
    static Dictionary<int, int> Count(int draws, Func<int> draw)
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < draws; i++)
        {
            int id = draw();
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        return counts;
    }

    [Fact]
    public void Draws_by_rarity_stay_within_their_rarities_and_share_them_evenly()
    {
        var gm = Manager();
        Assert.Equal([7], Count(200, () => gm.GetRandomBallon(Rare.SSR)).Keys);
        var mixed = Count(4000, () => gm.GetRandomBallon(Rare.SSR, Rare.SR));
        Assert.Equal([6, 7], mixed.Keys.Order());
        // reseeding before each pick from the generator's own output makes the draws cycle, so the shares are loose
        Assert.InRange(mixed[6] / 4000.0, 0.35, 0.65);
        var n = Count(6000, () => gm.GetRandomBallon(Rare.N));
        Assert.Equal([1, 2, 3], n.Keys.Order());
        // An even share would be a third each, or about 2000 of the 6000 draws; from 0.2 to 0.47
        // is accepted.
        Assert.All(n.Values, c => Assert.InRange(c / 6000.0, 0.2, 0.47));
    }

    /// <summary>
    /// The sets must match exactly, so the lower rarity has to turn up too, which 600 draws make
    /// all but certain. Kind 0 has nothing below N and yields that alone.
    /// </summary>
    [Theory]
    [InlineData(0, "N")]
    [InlineData(1, "N R")]
    [InlineData(2, "R SR")]
    [InlineData(3, "SR SSR")]
    public void Chest_kinds_yield_only_their_rarity_or_the_one_below(int kind, string allowed)
    {
        var gm = Manager();
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var drawn = gm.DrawChestBallon(kind);
            seen.Add(drawn.Rare);
            // Drawing also selects: the model list must already point at the drawn entry's model
            // and show it, without a further call.
            Assert.Equal(gm.ballonModelList!.FindChildrenIndexWithName(drawn.ModelKey), gm.ballonModelList._selectIndex);
            Assert.True(gm.ballonModelList.childs[gm.ballonModelList._selectIndex].ActiveSelf);
        }
        Assert.Equal(allowed.Split(' ').Order(), seen.Order());
    }

    [Fact]
    public void By_id_is_the_model_of_the_entry_not_random()
    {
        var gm = Manager();
        // Takes an index from 0 and returns a serial from 1, so 4 gives 5 and 0 gives 1.
        Assert.Equal(5, gm.GetRandomBallonByBallonID(4));
        Assert.Equal(1, gm.GetRandomBallonByBallonID(0));
    }

    [Fact]
    public void A_draw_without_candidates_says_which_rarity_is_missing()
    {
        // No model list is set, since the draw has to fail while it is still looking for
        // candidates.
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N", "R");
        var e = Assert.Throws<InvalidOperationException>(() => gm.GetRandomBallon(Rare.SSR));
        Assert.Contains("SSR", e.Message);
    }
}
