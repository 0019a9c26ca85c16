using System.Numerics;
using Velto;

namespace Brisvale.UIControl;

/// <summary>
/// The viewer panel's icons, drawn for this app as white shapes on transparency (tinted by their image):
/// each is a signed distance in a −1..1 square, edges smoothed over about one pixel.
/// </summary>
public static class ViewerIcons
{
    public const int Size = 96;

    private sealed class Cache { public readonly Dictionary<string, Sprite> Sprites = new(); }

    public static Sprite Play => Get("play", d => Triangle(d, new(-0.45f, -0.6f), new(-0.45f, 0.6f), new(0.6f, 0)));
    public static Sprite Pause => Get("pause", d => MathF.Min(Box(d - new Vector2(-0.3f, 0), new(0.15f, 0.6f)), Box(d - new Vector2(0.3f, 0), new(0.15f, 0.6f))));
    public static Sprite JoystickOn => Get("joystick-on", d => MathF.Min(Ring(d, 0.78f, 0.09f), Circle(d, 0.36f)));
    public static Sprite JoystickOff => Get("joystick-off", d => MathF.Min(Ring(d, 0.78f, 0.09f), Ring(d, 0.33f, 0.07f)));
    /// <summary>A marker on the ground with an arrow: the cross points.</summary>
    public static Sprite CrossPoint => Get("cross-point", d => MathF.Min(Ring(new Vector2(d.X, d.Y * 2.2f + 1.1f), 0.55f, 0.12f),
        MathF.Min(Box(d - new Vector2(0, 0.05f), new(0.1f, 0.35f)), Triangle(d, new(-0.35f, 0.35f), new(0.35f, 0.35f), new(0, 0.85f)))));
    /// <summary>Stop sign of a hand raised: cross points switched off.</summary>
    public static Sprite CrossPointEnable => Get("cross-enable", d => MathF.Min(Ring(d, 0.75f, 0.1f), Segment(d, new(-0.5f, -0.5f), new(0.5f, 0.5f)) - 0.1f));
    /// <summary>A cardboard headset: two lenses in a rounded band.</summary>
    public static Sprite Vr => Get("vr", d => MathF.Max(RoundBox(d, new(0.85f, 0.45f), 0.2f), -MathF.Min(Circle(d - new Vector2(-0.38f, 0.02f), 0.22f), MathF.Min(Circle(d - new Vector2(0.38f, 0.02f), 0.22f), Triangle(d, new(-0.15f, -0.5f), new(0.15f, -0.5f), new(0, -0.2f))))));
    /// <summary>A circular arrow: back to the centre, looking level.</summary>
    public static Sprite Labels => Get("labels", d => MathF.Min(RoundBox(d - new Vector2(0, 0.25f), new(0.8f, 0.35f), 0.15f), Triangle(d, new(-0.22f, -0.05f), new(0.22f, -0.05f), new(0, -0.65f))));
    public static Sprite Reset => Get("reset", d => MathF.Min(Arc(d, 0.6f, 0.11f, 40), Triangle(d, new(0.3f, 0.25f), new(0.95f, 0.25f), new(0.62f, -0.15f))));
    public static Sprite Home => Get("home", d => MathF.Min(Triangle(d, new(-0.85f, 0.05f), new(0.85f, 0.05f), new(0, 0.8f)),
        MathF.Max(Box(d - new Vector2(0, -0.4f), new(0.55f, 0.45f)), -Box(d - new Vector2(0, -0.55f), new(0.16f, 0.3f)))));
    /// <summary>A chevron pointing up; the expand toggle turns it.</summary>
    public static Sprite Expand => Get("expand", d => MathF.Min(Segment(d, new(-0.6f, -0.25f), new(0, 0.35f)), Segment(d, new(0.6f, -0.25f), new(0, 0.35f))) - 0.12f);
    /// <summary>A raised hand in a triangle: the walkable boundary is reached.</summary>
    public static Sprite Wall => Get("wall", d => MathF.Max(Triangle(d, new(-0.95f, -0.8f), new(0.95f, -0.8f), new(0, 0.9f)),
        -MathF.Min(Box(d - new Vector2(0, 0.05f), new(0.09f, 0.35f)), Circle(d - new Vector2(0, -0.5f), 0.11f))));

    private static Sprite Get(string name, Func<Vector2, float> distance)
    {
        var cache = EngineLocal<Cache>.Current.Sprites;
        if (cache.TryGetValue(name, out var s)) return s;
        var tex = new Texture2D(Size, Size, false) { Name = "icon " + name, FilterMode = FilterMode.Bilinear };
        var px = new byte[Size * Size * 4];
        float pixel = 2f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size * 2 - 1, (y + 0.5f) / Size * 2 - 1);
                float a = Math.Clamp(0.5f - distance(p) / pixel, 0, 1);
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        tex.SetPixelData(Size, Size, px);
        tex.Apply();
        s = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size);
        cache[name] = s;
        return s;
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;
    private static float Ring(Vector2 p, float r, float half) => MathF.Abs(p.Length() - r) - half;

    private static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }

    private static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>A ring with a gap of <paramref name="gapDegrees"/> on the right.</summary>
    private static float Arc(Vector2 p, float r, float half, float gapDegrees)
    {
        float angle = MathF.Atan2(p.Y, p.X) * 180 / MathF.PI;
        if (angle > -gapDegrees / 2 + 20 && angle < gapDegrees / 2 + 20) return 1;
        return Ring(p, r, half);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0;
}
