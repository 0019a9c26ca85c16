/*
 * Checks the random balloon draws: which rarities may come up, how evenly balloons share them, and
 * that the sequence neither cycles nor ignores its seed. Count tallies many draws, ChiSquare
 * measures how far the tallies stray from equal shares, and Period looks for a repeating pattern;
 * the chest tests use the last two as well. The limits are statistical, so the number of draws and
 * the bounds belong together and must be changed together.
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
    /// An ID that is never drawn gets no entry, so comparing the keys shows both that no wrong ID
    /// came up and that no allowed one is missing.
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

    /// <summary>Pearson's chi-square of the counts against equal shares.</summary>
    public static double ChiSquare(IReadOnlyCollection<int> counts)
    {
        // The share is taken over the counts passed in, so a caller must include zeros for
        // outcomes that never came up. Counts 10, 20, 30 give a share of 20 and a result of (100 +
        // 0 + 100) / 20 = 10.
        double expected = counts.Sum() / (double)counts.Count;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    /// <summary>The shortest period up to <paramref name="longest"/> the sequence repeats with, or 0.</summary>
    public static int Period(IReadOnlyList<int> sequence, int longest = 100)
    {
        // Periods of half the length or more are not tried, as too little would repeat to prove a
        // cycle. For 1, 2, 1, 2, 1, 2 a period of 1 fails at once and 2 is returned.
        for (int p = 1; p <= longest && p < sequence.Count / 2; p++)
            if (Enumerable.Range(0, sequence.Count - p).All(i => sequence[i] == sequence[i + p])) return p;
        return 0;
    }

    [Fact]
    public void Draws_by_rarity_stay_within_their_rarities_and_share_them_evenly()
    {
        var gm = Manager();
        Assert.Equal([7], Count(200, () => gm.GetRandomBallon(Rare.SSR)).Keys);
        var mixed = Count(4000, () => gm.GetRandomBallon(Rare.SSR, Rare.SR));
        Assert.Equal([6, 7], mixed.Keys.Order());
        Assert.InRange(mixed[6] / 4000.0, 0.46, 0.54); // four standard deviations either side of a half
        var n = Count(6000, () => gm.GetRandomBallon(Rare.N));
        Assert.Equal([1, 2, 3], n.Keys.Order());
        Assert.True(ChiSquare(n.Values) < 13.8, $"chi-square {ChiSquare(n.Values)} of {string.Join(",", n.Values)}"); // 2 degrees of freedom, p = 0.001
    }

    [Fact]
    public void Eight_equal_balloons_get_a_fair_eighth_each_and_never_cycle()
    {
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N", "N", "N", "N", "N", "N", "N", "N");
        gm.ballonModelList = Catalogues.Models(gm.ballonJsons);
        var picks = Enumerable.Range(0, 3000).Select(_ => gm.GetRandomBallon(Rare.N)).ToList();
        var counts = picks.GroupBy(p => p).Select(g => g.Count()).ToList();
        // Grouping drops balloons that were never drawn, so all eight must be present before the
        // chi-square means anything.
        Assert.Equal(8, counts.Count);
        Assert.True(ChiSquare(counts) < 24.3, $"chi-square {ChiSquare(counts)} of {string.Join(",", counts)}"); // 7 degrees of freedom, p = 0.001
        // The fair share is 0.125 with a standard deviation of about 0.006 over 3000 draws, so
        // both bounds lie about four deviations away.
        Assert.All(counts, c => Assert.InRange(c / 3000.0, 0.1, 0.15));
        Assert.Equal(0, Period(picks));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var gm = Manager();
        Velto.Random.InitState(42);
        var first = Enumerable.Range(0, 50).Select(_ => gm.GetRandomBallon(Rare.SSR, Rare.N)).ToList();
        Velto.Random.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => gm.GetRandomBallon(Rare.SSR, Rare.N)));
        // A draw stuck on one balloon would pass the comparison above. The candidates are IDs 1,
        // 2, 3 and 7, so more than 3 distinct values means all of them came up.
        Assert.True(first.Distinct().Count() > 3);
    }

    /// <summary>
    /// Kind 0 has no rarity below it and yields N alone; kind 2, for example, yields SR or the R
    /// below it.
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
            // Drawing also selects and shows the model, so the list's index must match the drawn
            // entry each time.
            Assert.Equal(gm.ballonModelList!.FindChildrenIndexWithName(drawn.ModelKey), gm.ballonModelList._selectIndex);
            Assert.True(gm.ballonModelList.childs[gm.ballonModelList._selectIndex].ActiveSelf);
        }
        Assert.Equal(allowed.Split(' ').Order(), seen.Order());
    }

    [Fact]
    public void By_id_is_the_model_of_the_entry_not_random()
    {
        var gm = Manager();
        // The argument counts entries from 0 and the result is an ID counted from 1: entry 4 is
        // the fifth balloon, ID 5.
        Assert.Equal(5, gm.GetRandomBallonByBallonID(4));
        Assert.Equal(1, gm.GetRandomBallonByBallonID(0));
    }

    [Fact]
    public void A_draw_without_candidates_says_which_rarity_is_missing()
    {
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N", "R");
        var e = Assert.Throws<InvalidOperationException>(() => gm.GetRandomBallon(Rare.SSR));
        Assert.Contains("SSR", e.Message);
    }
}
