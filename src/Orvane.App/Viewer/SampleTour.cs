using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>
/// The tour the desktop shows when the host hands over no media: the event ground's places rendered into
/// panoramas, or where that cannot be done painted panoramas (made once into the data folder's
/// "media/samples", which the embedded backend also serves) joined as a three-scene graph.
/// </summary>
public static class SampleTour
{
    public const string Folder = "media/samples";
    public static readonly string[] SceneFiles = ["tour-0.png", "tour-1.png", "tour-2.png"];
    public const string HalfSphereFile = "half-180.png";
    public const int Width = 2048, Height = 1024;

    /// <summary>Makes the missing sample panoramas, logging each one made; returns the folder.</summary>
    public static string Ensure(Engine engine)
    {
        string dir = Path.Combine(engine.Application.DataPath, Folder);
        Directory.CreateDirectory(dir);
        for (int i = 0; i < SceneFiles.Length; i++) Scene(engine, i);
        Make(engine, Path.Combine(dir, HalfSphereFile), () => PanoramaPainter.Paint(Width / 2, Height, 7, fullSphere: false));
        return dir;
    }

    /// <summary>Makes one scene's panorama when it is missing (the desk camera needs only the first); returns its path.</summary>
    public static string Scene(Engine engine, int scene)
    {
        string dir = Path.Combine(engine.Application.DataPath, Folder);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, SceneFiles[scene]);
        Make(engine, path, () => PanoramaPainter.Paint(Width, Height, scene, fullSphere: true));
        return path;
    }

    private static void Make(Engine engine, string path, Func<(byte[] Rgba, int W, int H)> paint)
    {
        if (File.Exists(path)) return;
        engine.Log.Info($"Making sample panorama {Path.GetFileName(path)} …");
        var (rgba, w, h) = paint();
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, ImageCodec.EncodePng(rgba, w, h));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// The sample tour in the host's document form: the event ground's places where they could be rendered
    /// (a GPU is there or they were made before), else three painted scenes.
    /// </summary>
    public static string Document(Engine engine) => EventGround.EventMedia.Ensure(engine) ? EventTour(engine) : PaintedTour(engine);

    static string PaintedTour(Engine engine)
    {
        string dir = Ensure(engine);
        var nodes = SceneFiles.Select(f => new PanoramaConnectionNode(Path.Combine(dir, f), 0, false) { MediaType = PanoramicMediaType.Photo }).ToList();
        nodes[0].Connections.AddRange([new PolarConnection(30, 1), new PolarConnection(-30, 2)]);
        nodes[1].Connections.AddRange([new PolarConnection(-150, 0), new PolarConnection(-90, 2)]);
        nodes[2].Connections.AddRange([new PolarConnection(150, 0), new PolarConnection(90, 1)]);
        return JsonRecord.ToJson(new JsonDataFor360Plus { MediaNodes = nodes }, true);
    }

    /// <summary>Which places lead to which: the launch field is the hub, neighbours are joined too.</summary>
    public static readonly (int From, int To)[] EventLinks = [(0, 1), (0, 2), (0, 3), (0, 4), (0, 5), (1, 2), (1, 6), (3, 6), (3, 5)];

    /// <summary>The places as a graph; each cross point stands in the direction of the place it leads to.</summary>
    public static string EventTour(Engine engine)
    {
        var places = EventGround.GroundPlaces.All;
        var map = EventGround.GroundMap.Load();
        var at = places.Select(p => EventGround.GroundPlaces.Where(p, map)).ToArray();
        var nodes = places.Select((p, i) => new PanoramaConnectionNode(EventGround.EventMedia.PhotoPath(engine, i), 0, false) { MediaType = PanoramicMediaType.Photo }).ToList();
        foreach (var (a, b) in EventLinks)
        {
            nodes[a].Connections.Add(new PolarConnection(PointAngle(places[a], at[a], at[b]), b));
            nodes[b].Connections.Add(new PolarConnection(PointAngle(places[b], at[b], at[a]), a));
        }
        return JsonRecord.ToJson(new JsonDataFor360Plus { MediaNodes = nodes }, true);
    }

    /// <summary>The cross point's angle in a place's picture: the bearing to the other place from the picture's centre heading.</summary>
    public static float PointAngle(EventGround.GroundPlace place, System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        float a = EventGround.GroundPlace.Bearing(from, to) - place.Heading;
        return a > 180 ? a - 360 : a < -180 ? a + 360 : a;
    }

    public static string HalfSphere(Engine engine) => Path.Combine(Ensure(engine), HalfSphereFile);
}

/// <summary>Paints an equirectangular test scene: sky, ground, a 30° grid, tinted compass quarters and the scene's number ahead.</summary>
public static class PanoramaPainter
{
    static readonly (float R, float G, float B)[] Hues = [(0.95f, 0.55f, 0.3f), (0.35f, 0.75f, 0.45f), (0.45f, 0.55f, 0.95f), (0.9f, 0.8f, 0.35f), (0.8f, 0.45f, 0.8f), (0.4f, 0.8f, 0.85f), (0.7f, 0.7f, 0.7f), (0.95f, 0.65f, 0.65f)];

    // Seven segments: a, b, c, d, e, f, g.
    static readonly int[] Digits = [0b1111110, 0b0110000, 0b1101101, 0b1111001, 0b0110011, 0b1011011, 0b1011111, 0b1110000, 0b1111111, 0b1111011];

    public static (byte[] Rgba, int W, int H) Paint(int w, int h, int number, bool fullSphere)
    {
        var px = new byte[w * h * 4];
        var hue = Hues[number % Hues.Length];
        float span = fullSphere ? 360 : 180;
        Parallel.For(0, h, y =>
        {
            // Rows bottom-up: y 0 is the bottom of the picture (looking down).
            float lat = (y + 0.5f) / h * 180 - 90;
            for (int x = 0; x < w; x++)
            {
                float lon = ((x + 0.5f) / w - 0.5f) * span;
                float r, g, b;
                if (lat > 0)
                {
                    float t = lat / 90;
                    r = 0.55f - 0.45f * t; g = 0.75f - 0.5f * t; b = 0.95f - 0.35f * t;
                }
                else
                {
                    float t = -lat / 90;
                    r = hue.R * (0.55f - 0.3f * t); g = hue.G * (0.55f - 0.3f * t); b = hue.B * (0.55f - 0.3f * t);
                }
                int quarter = (int)MathF.Floor((lon + 45 + 360) / 90) % 4;
                float tint = quarter switch { 0 => 1.0f, 1 => 0.85f, 2 => 0.7f, _ => 0.85f };
                r *= tint; g *= tint; b *= tint;
                if (MathF.Abs(lon % 30) < 0.25f || MathF.Abs(lat % 30) < 0.25f) { r = g = b = 0.95f; }
                if (MathF.Abs(lat) < 0.6f) { r = 1; g = 0.9f; b = 0.4f; }
                if (Digit(number, lon, lat) || Digit(number, lon - 180, lat) || Digit(number, lon + 180, lat)) { r = 1; g = 1; b = 1; }
                int i = (y * w + x) * 4;
                px[i] = (byte)(Math.Clamp(r, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(g, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(b, 0, 1) * 255);
                px[i + 3] = 255;
            }
        });
        return (px, w, h);
    }

    /// <summary>Whether (lon, lat) lies on the seven-segment digit drawn 16° wide, 26° tall above the horizon ahead.</summary>
    static bool Digit(int number, float lon, float lat)
    {
        float u = (lon + 8) / 16, v = (lat - 4) / 26;
        if (u < 0 || u > 1 || v < 0 || v > 1) return false;
        int mask = Digits[number % 10];
        const float t = 0.14f;
        bool top = v > 1 - t, mid = MathF.Abs(v - 0.5f) < t / 2, bottom = v < t;
        bool left = u < t * 1.6f, right = u > 1 - t * 1.6f, upper = v >= 0.5f, lower = v <= 0.5f;
        return (Seg(mask, 0) && top) || (Seg(mask, 1) && right && upper) || (Seg(mask, 2) && right && lower)
            || (Seg(mask, 3) && bottom) || (Seg(mask, 4) && left && lower) || (Seg(mask, 5) && left && upper) || (Seg(mask, 6) && mid);
    }

    static bool Seg(int mask, int i) => (mask & (1 << (6 - i))) != 0;
}
