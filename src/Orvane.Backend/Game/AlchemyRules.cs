using Orvane.Backend.Content;

namespace Orvane.Backend.Game;

/// <summary>What an alchemy of a set of consumed balloons may give: one rarity range per new balloon, in draw order.</summary>
public static class AlchemyRules
{
    public readonly record struct Draw(Rarity Min, Rarity Max)
    {
        public bool Allows(Rarity r) => r >= Min && r <= Max;
    }

    /// <summary>The draws for the consumed rarities, and how many balloons the rules would give back unchanged.</summary>
    public static (IReadOnlyList<Draw> Draws, int Leftovers) Outcome(IEnumerable<Rarity> consumed)
    {
        var counts = new int[4];
        foreach (var r in consumed) counts[(int)r]++;

        var draws = new List<Draw>();
        void Repeat(int n, Rarity r) { for (var i = 0; i < n; i++) draws.Add(new Draw(r, r)); }
        Repeat(counts[3] / 3, Rarity.SSR);
        Repeat(counts[2] / 3, Rarity.SSR);
        Repeat(counts[1] / 3, Rarity.SR);
        Repeat(counts[0] / 3, Rarity.R);

        var rem = counts.Select(c => c % 3).ToArray();
        var sum = rem.Sum();
        if (sum < 3) return (draws, sum);

        int carried = 0, top = 3;
        for (var r = 3; r >= 0; r--)
        {
            if (carried == 0) top = r;
            carried += rem[r];
            if (carried < 3) continue;
            draws.Add(new Draw((Rarity)r, (Rarity)top));
            if (carried == 4) { top = r; carried = 1; }
            else carried = 0;
        }
        return (draws, carried);
    }

    /// <summary>True when <paramref name="created"/> is a possible result of consuming <paramref name="consumed"/>.</summary>
    public static bool Allows(IReadOnlyList<Rarity> consumed, IReadOnlyList<Rarity> created)
    {
        var (draws, leftovers) = Outcome(consumed);
        if (leftovers != 0 || draws.Count != created.Count) return false;
        for (var i = 0; i < draws.Count; i++)
            if (!draws[i].Allows(created[i])) return false;
        return true;
    }
}
