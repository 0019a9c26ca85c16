using System.Numerics;

namespace Orvane.App.Viewer.EventGround;

/// <summary>
/// A place of the event ground a panorama is taken at: where the built-in map has it (the label, moved by
/// <see cref="Offset"/> to where one stands), the eye's height and the heading the picture is centred on.
/// The tour's pictures all face north: the viewer keeps its heading from scene to scene, so walking on
/// through a cross point keeps the world the right way round.
/// </summary>
public sealed record GroundPlace(string Slug, string Name, string Line, string Label, Vector2 Fallback, Vector2 Offset, float Eye, float Heading)
{
    public string PhotoFile => $"place-{Slug}.jpg";

    /// <summary>Compass bearing in degrees (0 north, 90 east) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Bearing(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float b = MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
        return b < 0 ? b + 360 : b;
    }
}

public static class GroundPlaces
{
    /// <summary>The places in tour order; the first is the launch field's centre, where the video is taken too.</summary>
    public static readonly GroundPlace[] All =
    [
        new("launch-field", "升空草原中央", "熱氣球在草原上整裝待發", "", new(0, 0), new(45, -55), 1.7f, 0),
        new("visitor-centre", "遊客服務中心", "服務台、寄物與活動資訊", "遊客服務中心", new(0, 340), new(20, -105), 1.7f, 0),
        new("main-stage", "主舞台", "舞台前的草地看表演", "主舞台", new(-300, 326), new(0, -85), 1.7f, 0),
        new("tether-area", "熱氣球繫留區", "近看熱氣球升起", "熱氣球繫留區", new(280, -150), Vector2.Zero, 1.7f, 0),
        new("viewpoint", "觀景平台", "從高處望向整片草原", "觀景平台", new(-730, -10), Vector2.Zero, 6, 0),
        new("bridge", "霧溪橋", "橋上看河與遠山", "霧溪橋", new(0, -737), Vector2.Zero, 4, 0),
        new("food-market", "美食市集", "攤位與帳篷之間", "美食市集", new(450, 170), new(0, -40), 1.7f, 0),
    ];

    /// <summary>Where <paramref name="place"/> stands on <paramref name="map"/> (its label, else the built-in spot).</summary>
    public static Vector2 Where(GroundPlace place, GroundMap? map) =>
        (map is not null && place.Label.Length > 0 && map.Labels.TryGetValue(place.Label, out var at) ? at : place.Fallback) + place.Offset;
}
