/*
 * Paints the start page's sky and card pictures into textures, working from the background
 * forwards, so the order of the calls decides what covers what. Each method derives a scale s from
 * its size and multiplies design coordinates by it, with y growing downwards: Hero is designed
 * 1280 wide, the cards 200 high. The card methods share one signature, so an Experience can hold
 * any of them, and they round the top corners as their last step before making the texture.
 */
using Velto;

namespace Orvane.App.Home;

/// <summary>The start page's pictures, drawn in code: the festival sky and one picture per experience card.</summary>
public static class HomePictures
{
    /// <summary>
    /// Splits a 0xRRGGBB value into channels from 0 to 1, with alpha given apart: 0xF7C548 becomes
    /// 247, 197 and 72, each divided by 255.
    /// </summary>
    static Color C(int rgb, float a = 1) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    static readonly Color[] Red = [C(0xE8473C), C(0xF7C548)];
    static readonly Color[] Blue = [C(0x2F6FD6), C(0xF4F1E8)];
    static readonly Color[] Teal = [C(0x1FA39A), C(0xF08A3E)];
    static readonly Color[] Purple = [C(0x7C4DCC), C(0xF3D36B), C(0xE35D8F)];

    /// <summary>Balloons rising over hills at the end of the day; the upper left is kept calm for the title.</summary>
    public static Texture2D Hero(int width = 1280, int height = 720)
    {
        var p = new Painter(width, height);
        // The scale comes from the width alone, so the height should be 9/16 of it; otherwise the
        // hills and balloons shift against the gradient, whose stops are fractions.
        float s = width / 1280f;
        p.Gradient((0, C(0x1D3B78)), (0.45f, C(0x5A7FC0)), (0.74f, C(0xF5B98A)), (0.86f, C(0xFFD9A0)), (1, C(0xFFD9A0)));
        // The wide faint disc goes down first as a glow, and the small solid one follows on the
        // same centre.
        p.Disc(930 * s, 560 * s, 220 * s, C(0xFFE2A8, 0.25f), 160 * s);
        p.Disc(930 * s, 560 * s, 62 * s, C(0xFFF1C9), 2 * s);
        foreach (var (x, y, r) in new[] { (210f, 330f, 34f), (250f, 318f, 40f), (295f, 334f, 30f), (1120f, 250f, 28f), (1160f, 236f, 36f), (1200f, 252f, 26f) })
            p.Disc(x * s, y * s, r * s, C(0xFFFFFF, 0.35f), 10 * s);
        // These two balloons are painted before the ridges, so the hills stand in front wherever
        // they meet; the four after the ridges are in front of the hills.
        p.Balloon(1150 * s, 420 * s, 26 * s, Purple, 6);
        p.Balloon(560 * s, 470 * s, 22 * s, Teal, 6);
        // Dividing x by s inside the sines and multiplying the result by s keeps the hills' shape
        // the same at any width. This offset runs from -16 to 76 design units; the two nearer
        // ridges are flatter.
        p.Ridge(600 * s, x => (28 * MathF.Sin(x / (s * 150) + 1.3f) + 18 * MathF.Sin(x / (s * 61))) * s + 30 * s, C(0x8C7AA8));
        p.Ridge(650 * s, x => (22 * MathF.Sin(x / (s * 210) + 0.4f) + 9 * MathF.Sin(x / (s * 47) + 2)) * s + 20 * s, C(0x4F8A4E));
        p.Ridge(700 * s, x => (16 * MathF.Sin(x / (s * 260) + 2.2f)) * s + 12 * s, C(0x35683A));
        p.Balloon(1010 * s, 190 * s, 74 * s, Blue, 10);
        p.Balloon(770 * s, 320 * s, 46 * s, Teal, 8);
        p.Balloon(1180 * s, 120 * s, 38 * s, Red, 8);
        p.Balloon(640 * s, 150 * s, 30 * s, Purple, 6);
        return p.ToTexture("HomeHero");
    }

    /// <summary>The hunt: a map with a dotted walk to a treasure chest and a balloon waiting above it.</summary>
    public static Texture2D Hunt(int width, int height, float corner)
    {
        var p = new Painter(width, height);
        // At the card's 720 by 400 pixels s is 2, so the picture is 360 units wide. The chest
        // reaches to 316 units whatever the width, so a much narrower picture would cut it off.
        float s = height / 200f;
        p.Gradient((0, C(0xDDEFD2)), (1, C(0xC4E0B6)));
        // streets
        p.Line(-10, 140 * s, width + 10, 110 * s, 14 * s, C(0xFFFFFF, 0.9f));
        p.Line(120 * s, -10, 170 * s, height + 10, 12 * s, C(0xFFFFFF, 0.9f));
        p.Line(width * 0.62f, -10, width * 0.7f, height + 10, 10 * s, C(0xFFFFFF, 0.8f));
        p.Disc(width * 0.86f, 46 * s, 34 * s, C(0x9FD1E8));
        // the walk: dots from the player to the chest
        for (int i = 0; i <= 8; i++)
        {
            // Nine dots run from (60, 160) to (280, 120), and the sine lifts the path by up to 30
            // units: at t = 0.5 the dot is at (170, 110). The player's disc and the chest, painted
            // later, cover the two end dots.
            float t = i / 8f;
            p.Disc((60 + t * 220) * s, (160 - t * 40 - 30 * MathF.Sin(t * MathF.PI)) * s, 4 * s, C(0x2F6FD6, 0.9f));
        }
        p.Disc(60 * s, 160 * s, 13 * s, C(0xFFFFFF));
        p.Disc(60 * s, 160 * s, 9 * s, C(0x2F6FD6));
        // chest
        float cx = 290 * s, cy = 122 * s;
        // Body and lid overlap by 4 units, and the gold band painted next hides the seam.
        p.RoundRect(cx - 24 * s, cy - 8 * s, cx + 24 * s, cy + 22 * s, 3 * s, C(0x9A5B2C));
        p.RoundRect(cx - 24 * s, cy - 20 * s, cx + 24 * s, cy - 4 * s, 6 * s, C(0xB86E35));
        p.RoundRect(cx - 26 * s, cy - 6 * s, cx + 26 * s, cy - 1 * s, 1 * s, C(0xF2C14E));
        p.RoundRect(cx - 4 * s, cy - 8 * s, cx + 4 * s, cy + 4 * s, 1 * s, C(0xF2C14E));
        p.Balloon(cx + 10 * s, 40 * s, 22 * s, Red, 8);
        // Comes after all painting so that the corners are cut from the finished picture. The
        // bottom stays square where it meets the card's text area.
        p.RoundCorners(corner, bottom: false);
        return p.ToTexture("HuntCard");
    }

    /// <summary>The panorama viewer: the festival ground all around, circled by a turning arrow.</summary>
    public static Texture2D Panorama(int width, int height, float corner)
    {
        var p = new Painter(width, height);
        float s = height / 200f;
        p.Gradient((0, C(0x27407A)), (0.55f, C(0x6B8FD0)), (0.8f, C(0xF0C08E)), (1, C(0xF0C08E)));
        p.Ridge(160 * s, x => 14 * s * MathF.Sin(x / (40 * s)) + 8 * s, C(0x8C7AA8));
        p.Ridge(185 * s, x => 8 * s * MathF.Sin(x / (70 * s) + 1), C(0x4F8A4E));
        p.Balloon(width * 0.3f, 70 * s, 22 * s, Blue, 8);
        p.Balloon(width * 0.72f, 95 * s, 16 * s, Red, 8);
        // an orbit around the middle, open at the front, with an arrowhead: "look all around"
        float cx = width / 2f, cy = 112 * s, rx = width * 0.36f, ry = 34 * s;
        var white = C(0xFFFFFF, 0.92f);
        const int steps = 48;
        for (int i = 0; i < steps; i++)
        {
            // The arc runs from 0.35 to 2π - 0.35, leaving a gap of 0.7 radians at the front, in
            // 48 pieces of about 0.116. The cast to float matters: integer division would make
            // each fraction 0 until the last end point.
            float a0 = 0.35f + i / (float)steps * (2 * MathF.PI - 0.7f), a1 = 0.35f + (i + 1) / (float)steps * (2 * MathF.PI - 0.7f);
            p.Line(cx + rx * MathF.Sin(a0), cy + ry * MathF.Cos(a0), cx + rx * MathF.Sin(a1), cy + ry * MathF.Cos(a1), 5 * s, white);
        }
        // The arrow's tip is the arc's first point, right of the gap; both strokes run back to the
        // right, so it points left across the opening.
        float ax = cx + rx * MathF.Sin(0.35f), ay = cy + ry * MathF.Cos(0.35f);
        p.Line(ax, ay, ax + 16 * s, ay - 10 * s, 5 * s, white);
        p.Line(ax, ay, ax + 14 * s, ay + 12 * s, 5 * s, white);
        p.RoundCorners(corner, bottom: false);
        return p.ToTexture("PanoramaCard");
    }

    /// <summary>The photo booth: a camera frame around a balloon with a flash.</summary>
    public static Texture2D Booth(int width, int height, float corner)
    {
        var p = new Painter(width, height);
        float s = height / 200f;
        p.Gradient((0, C(0xF7D9E3)), (1, C(0xF2B8C9)));
        float cx = width / 2f, cy = 104 * s;
        p.RoundRect(cx - 90 * s, cy - 52 * s, cx + 90 * s, cy + 64 * s, 16 * s, C(0x2B2B3A));
        // The hump reaches 6 units into the body in the same colour, so the two read as one shape.
        p.RoundRect(cx - 40 * s, cy - 70 * s, cx + 10 * s, cy - 46 * s, 6 * s, C(0x2B2B3A));
        // The lens centre, cy + 6, is the middle of the body, which spans cy - 52 to cy + 64. The
        // smaller disc on top leaves a rim of 8 units.
        p.Disc(cx, cy + 6 * s, 46 * s, C(0xEDEDF2));
        p.Disc(cx, cy + 6 * s, 38 * s, C(0x9FC4EA));
        p.Balloon(cx, cy - 4 * s, 20 * s, Purple, 6);
        p.Disc(cx + 66 * s, cy - 32 * s, 8 * s, C(0xFFF1A8));
        p.RoundCorners(corner, bottom: false);
        return p.ToTexture("BoothCard");
    }
}
