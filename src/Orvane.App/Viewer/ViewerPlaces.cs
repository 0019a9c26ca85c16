using System.Numerics;
using Brisvale.PanoramicMapping;
using Orvane.Backend.Content;
using Orvane.Backend.Maps;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>
/// The event ground's names as seen from the launch field's centre (the built-in rules' centre): the places of
/// the built-in map and the treasure chests (highlighted). North is straight ahead (+z) at the panorama's middle,
/// east to the right; names that would overlap stand in rows above one another.
/// </summary>
public static class ViewerPlaces
{
    static Task<(IReadOnlyList<PanoramaLabel> Labels, string? Problem)>? s_ahead;

    /// <summary>
    /// Starts working out the names on a worker, for a run that will open the viewer (known from its command line):
    /// reading the built-in content is then off the viewer's build. The next <see cref="Labels"/> takes the result.
    /// </summary>
    public static void Prefetch() => s_ahead ??= Task.Run(Compute);

    public static IReadOnlyList<PanoramaLabel> Labels()
    {
        var (labels, problem) = Interlocked.Exchange(ref s_ahead, null) is { } ahead ? ahead.Result : Compute();
        if (problem is not null) Log.Warning($"Place names cannot be shown: {problem}");
        return labels;
    }

    static (IReadOnlyList<PanoramaLabel>, string?) Compute()
    {
        GameContent content;
        try { content = GameContent.Load(null); }
        catch (Exception e) when (e is IOException or ContentError or UnauthorizedAccessException) { return ([], e.Message); }
        var centre = content.Rules.Center;
        var labels = new List<PanoramaLabel>();
        foreach (var l in content.Map.Labels.Where(l => l.Kind is LabelKind.Place or LabelKind.Park or LabelKind.Poi))
            if (Direction(centre, l.At) is { } d) labels.Add(new PanoramaLabel(l.Text, d));
        foreach (var c in content.Chests)
            if (Direction(centre, new GeoPoint(c.Latitude, c.Longitude)) is { } d) labels.Add(new PanoramaLabel("寶箱 " + c.PlaceName, d, Highlight: true));
        return (Stacked(labels), null);
    }

    const float DegreesPerCharacter = 1.9f, RowDegrees = 5.5f, FirstRowDegrees = 2;

    /// <summary>Names that would overlap side by side go up a row (a few degrees) until they do not.</summary>
    public static IReadOnlyList<PanoramaLabel> Stacked(List<PanoramaLabel> labels)
    {
        static float Bearing(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
        var placed = new List<(float Bearing, float Half, int Row)>();
        var result = new List<PanoramaLabel>();
        foreach (var l in labels.OrderBy(l => Bearing(l.Direction)))
        {
            float b = Bearing(l.Direction), half = (l.Text.Length + 1.2f) * DegreesPerCharacter / 2;
            int row = 0;
            while (placed.Any(p => p.Row == row && MathF.Abs(((b - p.Bearing + 540) % 360) - 180) < half + p.Half)) row++;
            placed.Add((b, half, row));
            float up = FirstRowDegrees + row * RowDegrees;
            float rad = up * MathF.PI / 180, br = b * MathF.PI / 180;
            result.Add(l with { Direction = new Vector3(MathF.Sin(br) * MathF.Cos(rad), MathF.Sin(rad), MathF.Cos(br) * MathF.Cos(rad)) });
        }
        return result;
    }

    /// <summary>The horizontal direction of a place seen from <paramref name="from"/>; null for the centre itself.</summary>
    public static Vector3? Direction(GeoPoint from, GeoPoint to)
    {
        double east = (to.Longitude - from.Longitude) * 111_320 * Math.Cos(from.Latitude * Math.PI / 180);
        double north = (to.Latitude - from.Latitude) * 110_540;
        double distance = Math.Sqrt(east * east + north * north);
        if (distance < 5) return null;
        return new Vector3((float)(east / distance), 0, (float)(north / distance));
    }
}
