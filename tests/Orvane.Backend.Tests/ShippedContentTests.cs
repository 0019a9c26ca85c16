using Orvane.Backend.Content;

namespace Orvane.Backend.Tests;

/// <summary>The content the service ships with, as a player meets it.</summary>
public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_chest_cools_down_for_at_least_a_whole_hour()
    {
        // only whole hours count: a chest of half an hour could be opened again at once
        Assert.All(GameContent.Load(null).Chests, c => Assert.True(Math.Truncate(c.LimitTime) >= 1, $"chest {c.SerialNumber} {c.PlaceName}: {c.LimitTime} h"));
    }
}
