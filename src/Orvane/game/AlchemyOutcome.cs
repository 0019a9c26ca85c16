using Rare = BallonItem.BallonRare;

/// <summary>
/// What an alchemy of marked balloons gives, before any draw: one rarity range per new balloon,
/// in draw order, and which marked balloons come back unchanged.
/// </summary>
public static class AlchemyOutcome
{
    public readonly record struct Draw(Rare Min, Rare Max);

    /// <summary>
    /// <paramref name="marked"/> are the marked cards' rarities in the bag's display order;
    /// <c>Keep</c> holds positions into it of the balloons given back.
    /// </summary>
    public static (List<Draw> Draws, List<int> Keep) Plan(IReadOnlyList<Rare> marked)
    {
        var groups = new List<int>[4];
        for (int r = 0; r < 4; r++) groups[r] = new List<int>();
        for (int i = 0; i < marked.Count; i++) groups[(int)marked[i]].Add(i);

        var draws = new List<Draw>();
        void Triples(Rare from, Rare to)
        {
            for (int k = 0; k < groups[(int)from].Count / 3; k++) draws.Add(new Draw(to, to));
        }
        Triples(Rare.SSR, Rare.SSR);
        Triples(Rare.SR, Rare.SSR);
        Triples(Rare.R, Rare.SR);
        Triples(Rare.N, Rare.R);

        var rem = new int[4];
        for (int r = 0; r < 4; r++) rem[r] = groups[r].Count % 3;
        int sum = rem.Sum();
        int leftovers = sum;
        if (sum >= 3)
        {
            int carried = 0, top = 3;
            for (int r = 3; r >= 0; r--)
            {
                if (carried == 0) top = r;
                carried += rem[r];
                if (carried < 3) continue;
                draws.Add(new Draw((Rare)r, (Rare)top));
                if (carried == 4)
                {
                    top = r;
                    carried = 1;
                }
                else carried = 0;
            }
            leftovers = carried;
        }
        return (draws, GivenBack(leftovers, rem, groups));
    }

    /// <summary>The leftovers of lowest rarity, first in display order within each rarity.</summary>
    static List<int> GivenBack(int leftovers, int[] rem, List<int>[] groups)
    {
        int First(Rare r) => groups[(int)r][0];
        int Second(Rare r) => groups[(int)r][1];
        Rare LowestWithRemainder(int from)
        {
            for (int r = from; r < 4; r++)
                if (rem[r] != 0) return (Rare)r;
            return Rare.SSR;
        }
        int n = rem[0], r1 = rem[1], sr = rem[2];
        switch (leftovers)
        {
            case 0:
                return [];
            case 1:
                return [First(LowestWithRemainder(0))];
            default:
                if (n == 1) return [First(Rare.N), First(LowestWithRemainder(1))];
                if (n == 2) return [First(Rare.N), Second(Rare.N)];
                if (r1 == 1) return [First(Rare.R), First(sr != 0 ? Rare.SR : Rare.SSR)];
                if (r1 == 2) return [First(Rare.R), Second(Rare.R)];
                if (sr == 2) return [First(Rare.SR), Second(Rare.SR)];
                if (sr == 1) return [First(Rare.SR), First(Rare.SSR)];
                return [First(Rare.SSR), Second(Rare.SSR)];
        }
    }
}
