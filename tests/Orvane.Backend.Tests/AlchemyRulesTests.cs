using Orvane.Backend.Content;
using Orvane.Backend.Game;
using static Orvane.Backend.Content.Rarity;

namespace Orvane.Backend.Tests;

public sealed class AlchemyRulesTests
{
    static Rarity[] R(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Rarity>).ToArray();

    // consumed rarities → expected draws "min-max" in order, and the leftovers the rules give back
    [Theory]
    [InlineData("N N N", "R-R", 0)]
    [InlineData("SSR SSR SSR", "SSR-SSR", 0)]
    [InlineData("SR SR SR", "SSR-SSR", 0)]
    [InlineData("N N R", "N-R", 0)]
    [InlineData("SSR SR N", "N-SSR", 0)]
    [InlineData("N N N N", "R-R", 1)]
    [InlineData("SR SR R R", "R-SR", 1)]
    [InlineData("SR SSR N N N", "R-R", 2)]
    [InlineData("R R R N N SSR", "SR-SR N-SSR", 0)]
    [InlineData("N N", "", 2)]
    [InlineData("N N N N N N", "R-R R-R", 0)]
    [InlineData("SSR SSR SR SR R R", "SR-SSR R-SR", 0)]
    public void Outcome_follows_the_triple_and_mixed_rules(string consumed, string draws, int leftovers)
    {
        var (d, l) = AlchemyRules.Outcome(R(consumed));
        Assert.Equal(draws, string.Join(' ', d.Select(x => $"{x.Min}-{x.Max}")));
        Assert.Equal(leftovers, l);
    }

    [Theory]
    [InlineData("N N N", "R", true)]
    [InlineData("N N N", "SSR", false)]
    [InlineData("N N N", "N", false)]
    [InlineData("N N R", "N", true)]
    [InlineData("N N R", "SR", false)]
    [InlineData("N N N N", "R", false)]          // the fourth N should have been given back
    [InlineData("R R R N N SSR", "SR N", true)]
    [InlineData("R R R N N SSR", "N SR", false)] // order of draws matters
    [InlineData("", "", true)]
    [InlineData("", "R", false)]
    public void Allows_only_possible_results(string consumed, string created, bool allowed) =>
        Assert.Equal(allowed, AlchemyRules.Allows(R(consumed), R(created)));
}
