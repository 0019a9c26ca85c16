/*
 * Turns shape formulas into textures, sprites and chest meshes. Each public picture method makes
 * its own Canvas, paints shapes on it from back to front and converts it with ToTexture, so a
 * later Paint covers an earlier one. A shape is a function that measures how far a pixel lies
 * inside its outline, and Edge turns that into coverage. The chest colour arrays serve both the
 * flat sheet and the 3D meshes, which are assembled from BalloonModels.Box.
 */
using System.Numerics;
using Velto;

namespace Orvane.App.Hunt;

/// <summary>The hunt's pictures, drawn in code: balloon icons, the chest sheet, rarity badges and the heart.</summary>
public static class HuntArt
{
    public const int BalloonCell = 128;
    public const int BalloonSheetColumns = 5;

    /// <summary>A small canvas of RGBA floats with "over" blending and soft edges.</summary>
    sealed class Canvas(int w, int h)
    {
        public readonly int W = w, H = h;
        /// <summary>
        /// Row by row with row 0 at the bottom; every pixel starts fully transparent.
        /// </summary>
        readonly Color[] _px = new Color[w * h];

        /// <summary>Paints where <paramref name="coverage"/> (pixel centre, y up) is above 0, with that coverage as alpha.</summary>
        public void Paint(int x0, int y0, int x1, int y1, Func<float, float, (float Cover, Color Color)> f)
        {
            // The rectangle is half-open (x1 and y1 excluded) and cut to the canvas, so
            // neighbouring cells do not overlap and indexes stay in range.
            for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                {
                    var (cover, c) = f(x + 0.5f, y + 0.5f);
                    if (cover <= 0) continue;
                    float a = Math.Clamp(cover, 0, 1) * c.A;
                    ref var d = ref _px[y * W + x];
                    // Colours are stored unpremultiplied, hence the division by outA below: half
                    // coverage of an opaque colour on an empty pixel keeps the colour and gives
                    // alpha 0.5.
                    float outA = a + d.A * (1 - a);
                    // Only a fully transparent colour on an empty pixel gets here with 0; skipping
                    // it avoids dividing by zero.
                    if (outA <= 0) continue;
                    d = new Color((c.R * a + d.R * d.A * (1 - a)) / outA, (c.G * a + d.G * d.A * (1 - a)) / outA, (c.B * a + d.B * d.A * (1 - a)) / outA, outA);
                }
        }

        public Texture2D ToTexture(string name)
        {
            var tex = new Texture2D(W, H, false) { Name = name, WrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++) tex.SetPixel(x, y, _px[y * W + x]);
            tex.Apply();
            return tex;
        }
    }

    /// <summary>
    /// Makes a one-pixel soft edge from a distance in pixels, positive inside: −0.5 gives 0, 0
    /// gives 0.5 and 0.5 gives 1.
    /// </summary>
    static float Edge(float signedDistanceInside) => Math.Clamp(signedDistanceInside + 0.5f, 0, 1);

    static Color Mul(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Balloon icons, one cell per catalogue entry in catalogue order (cell index = balloon ID − 1), rows from the bottom.</summary>
    public static Texture2D BalloonSheet(IReadOnlyList<BalloonLook> looks)
    {
        // Rounds up to whole rows, 7 looks giving 2; an empty list still gets one row, so the
        // texture has a height.
        int rows = Math.Max(1, (looks.Count + BalloonSheetColumns - 1) / BalloonSheetColumns);
        var canvas = new Canvas(BalloonSheetColumns * BalloonCell, rows * BalloonCell);
        for (int i = 0; i < looks.Count; i++)
            DrawBalloonIcon(canvas, (i % BalloonSheetColumns) * BalloonCell, (i / BalloonSheetColumns) * BalloonCell, looks[i]);
        return canvas.ToTexture("BalloonSheet");
    }

    static void DrawBalloonIcon(Canvas c, int ox, int oy, BalloonLook look)
    {
        float s = BalloonCell;
        float cx = ox + s / 2, cy = oy + s * 0.64f, r = s * 0.3f;
        // envelope: a circle joined to a taper, gores as vertical slices of the silhouette
        c.Paint(ox, oy, ox + BalloonCell, oy + BalloonCell, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            // Half the silhouette's width at this height: the circle down to 0.55 r below its
            // centre, then a straight taper from 0.88 r to 0.05 r at 1.5 r below.
            float half = dy >= -r * 0.55f ? MathF.Sqrt(MathF.Max(0, r * r - dy * dy)) : MathF.Max(0, r * 0.83f * (1 + (dy + r * 0.55f) / (r * 0.95f)) + 0.05f * r);
            if (dy < -r * 1.5f) return (0, Color.Clear);
            // Below the centre the added 1000 keeps the circle term from winning the minimum,
            // leaving the distance to the side; the upper half gets its radial distance on the
            // next line.
            float inside = MathF.Min(half - MathF.Abs(dx), r - MathF.Sqrt(dx * dx + MathF.Max(0, dy) * MathF.Max(0, dy)) + 1000 * (dy < 0 ? 1 : 0));
            if (dy >= 0) inside = r - MathF.Sqrt(dx * dx + dy * dy);
            float u = half > 0 ? dx / half : 0; // −1..1 across
            // The arcsine spaces the seams as on a round body seen from the front, narrower
            // towards the sides. Six gores show, half of BalloonModels.Gores; u = 0 gives gore 3,
            // and u = 1 gives 6, which is clamped to 5.
            int gore = (int)((MathF.Asin(Math.Clamp(u, -1, 1)) / MathF.PI + 0.5f) * 6);
            // Counts 18 rings from the crown down like BalloonModels.Envelope, so ring patterns
            // follow the model's numbering; the circle's centre falls in ring 7.
            int ring = (int)((cy + r - y) / (2.5f * r) * 18);
            var col = look.At(Math.Clamp(gore, 0, 5), Math.Clamp(ring, 0, 17));
            float light = 0.7f + 0.3f * (1 - MathF.Abs(u)) - 0.12f * (dy < 0 ? -dy / r : 0);
            return (Edge(inside), Mul(col, light));
        });
        // basket and ropes
        var wicker = new Color(0.55f, 0.36f, 0.18f, 1);
        float by = cy - r * 1.72f;
        c.Paint(ox, oy, ox + BalloonCell, oy + BalloonCell, (x, y) =>
        {
            float inside = MathF.Min(s * 0.085f - MathF.Abs(x - cx), s * 0.06f - MathF.Abs(y - by));
            return (Edge(inside), wicker);
        });
        c.Paint(ox, oy, ox + BalloonCell, oy + BalloonCell, (x, y) =>
        {
            // The ropes run from the basket's centre to just above the envelope's lower end,
            // overlapping both so that no gap shows.
            if (y < by || y > cy - r * 1.45f) return (0, Color.Clear);
            float inside = 1.2f - MathF.Min(MathF.Abs(x - (cx - s * 0.07f)), MathF.Abs(x - (cx + s * 0.07f)));
            return (Edge(inside), new Color(0.3f, 0.22f, 0.15f, 1));
        });
    }

    /// <summary>
    /// Indexed by chest kind, in step with ChestTrims; ChestSheet reads entries 0 to 3 of both.
    /// </summary>
    public static readonly Color[] ChestColors =
    [
        new(0.62f, 0.4f, 0.2f, 1),  // wood
        new(0.7f, 0.74f, 0.8f, 1),  // silver
        new(0.95f, 0.72f, 0.15f, 1), // gold
        new(0.62f, 0.3f, 0.85f, 1), // crystal
    ];

    static readonly Color[] ChestTrims =
    [
        new(0.35f, 0.22f, 0.1f, 1), new(0.38f, 0.42f, 0.5f, 1), new(0.7f, 0.45f, 0.05f, 1), new(0.95f, 0.85f, 1f, 1),
    ];

    /// <summary>The chest pictures: a 2 × 2 sheet, frame index = chest kind (0 bottom-left, 3 top-right).</summary>
    public static Texture2D ChestSheet()
    {
        const int cell = 160;
        var canvas = new Canvas(cell * 2, cell * 2);
        for (int kind = 0; kind < 4; kind++)
        {
            int ox = kind % 2 * cell, oy = kind / 2 * cell;
            float cx = ox + cell / 2f;
            var body = ChestColors[kind];
            var trim = ChestTrims[kind];
            // box
            canvas.Paint(ox, oy, ox + cell, oy + cell, (x, y) =>
            {
                float inside = MathF.Min(cell * 0.36f - MathF.Abs(x - cx), cell * 0.17f - MathF.Abs(y - (oy + cell * 0.34f)));
                float band = MathF.Abs(x - cx) > cell * 0.3f ? 0.8f : 1f;
                return (Edge(inside), Mul(body, band));
            });
            // domed lid
            canvas.Paint(ox, oy, ox + cell, oy + cell, (x, y) =>
            {
                // Scaled so that the ellipse's rim is at distance 1; dropping the lower half gives
                // the lid a flat base.
                float dx = (x - cx) / (cell * 0.38f), dy = (y - (oy + cell * 0.52f)) / (cell * 0.22f);
                if (dy < 0) return (0, Color.Clear);
                // Brings the scaled distance back to roughly pixels, as Edge expects.
                float inside = (1 - MathF.Sqrt(dx * dx + dy * dy)) * cell * 0.2f;
                return (Edge(inside), Mul(body, 1.12f));
            });
            // trim band and lock
            canvas.Paint(ox, oy, ox + cell, oy + cell, (x, y) =>
            {
                // Painted after box and lid because it hides their seam: the box ends at 81.6
                // pixels, the lid starts at 83.2 and the band covers 78.4 to 86.4.
                float inside = MathF.Min(cell * 0.37f - MathF.Abs(x - cx), cell * 0.025f - MathF.Abs(y - (oy + cell * 0.515f)));
                return (Edge(inside), trim);
            });
            canvas.Paint(ox, oy, ox + cell, oy + cell, (x, y) =>
            {
                float inside = MathF.Min(cell * 0.05f - MathF.Abs(x - cx), cell * 0.065f - MathF.Abs(y - (oy + cell * 0.45f)));
                return (Edge(inside), trim);
            });
            if (kind == 3)
                canvas.Paint(ox, oy, ox + cell, oy + cell, (x, y) =>
                {
                    // Summing the two offsets instead of taking a minimum makes a diamond, a glint
                    // just above the crystal chest's lid.
                    float d = MathF.Abs(x - (cx + cell * 0.22f)) + MathF.Abs(y - (oy + cell * 0.8f));
                    return (Edge(cell * 0.06f - d), new Color(1, 1, 1, 0.9f));
                });
        }
        return canvas.ToTexture("ChestSheet");
    }

    public static readonly Color[] RarityColors =
    [
        new(0.55f, 0.58f, 0.62f, 1), new(0.2f, 0.52f, 0.9f, 1), new(0.62f, 0.3f, 0.85f, 1), new(0.96f, 0.68f, 0.1f, 1),
    ];

    /// <summary>Badges by rarity: a rounded pill in the rarity's colour (the card writes the rarity's name on it).</summary>
    public static List<Sprite> Badges()
    {
        var sprites = new List<Sprite>();
        for (int r = 0; r < 4; r++)
        {
            // Widths grow with rarity: 96, 112, 128 and 144 pixels.
            int w = 96 + r * 16, h = 52;
            var canvas = new Canvas(w, h);
            var fill = RarityColors[r];
            canvas.Paint(0, 0, w, h, (x, y) =>
            {
                float rr = h / 2f - 1;
                // The nearest point on the pill's middle line, 26 to 70 for the narrowest badge; a
                // fixed distance from that line gives straight sides and round ends. The width
                // must stay at least the height, or the clamp's limits cross and it throws.
                float cx = Math.Clamp(x, rr + 1, w - rr - 1);
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(cx, h / 2f));
                float light = 0.85f + 0.25f * (y / h);
                return (Edge(rr - d), Mul(fill, light));
            });
            sprites.Add(Sprite.Create(canvas.ToTexture("Badge" + r)));
        }
        return sprites;
    }

    /// <summary>A red heart.</summary>
    public static Sprite Heart(int size = 96)
    {
        var canvas = new Canvas(size, size);
        canvas.Paint(0, 0, size, size, (x, y) =>
        {
            // the classic implicit heart curve, scaled into the square
            float u = (x / size - 0.5f) * 2.6f, v = (y / size - 0.45f) * 2.6f;
            float a = u * u + v * v - 1;
            float f = a * a * a - u * u * v * v * v;
            // The curve's value is negative inside, so it is negated; it is no true distance, and
            // the factor only scales it to the picture size for Edge.
            float inside = -f * size * 0.18f;
            float light = 0.8f + 0.35f * (y / size);
            return (Edge(inside), new Color(0.9f * light, 0.16f, 0.24f, 1));
        });
        return Sprite.Create(canvas.ToTexture("Heart"));
    }

    /// <summary>The two meshes of a chest kind in 3D: the box (mesh0) and its lid (mesh1).</summary>
    public static (Mesh Box, Mesh Lid) ChestMeshes(int kind)
    {
        // Kinds outside 0 to 3 throw here.
        var body = ChestColors[kind];
        var trim = ChestTrims[kind];
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        BalloonModels.Box(v, c, t, new Vector3(0, 0.25f, 0), new Vector3(1.1f, 0.5f, 0.7f), body);
        // The lock plate stands 0.03 out of the box's −Z face, so that side is the chest's front.
        BalloonModels.Box(v, c, t, new Vector3(0, 0.3f, -0.36f), new Vector3(0.14f, 0.2f, 0.04f), trim);
        var box = new Mesh { Name = "ChestBox" + kind, Vertices = v.ToArray(), Colors = c.ToArray(), Triangles = t.ToArray() };
        box.RecalculateBounds();
        // The box mesh holds its own arrays by now. The lists must be emptied before the lid, or
        // it would contain the box too, since Box appends and numbers its triangles from the
        // current vertex count.
        v.Clear(); c.Clear(); t.Clear();
        BalloonModels.Box(v, c, t, new Vector3(0, 0.6f, 0), new Vector3(1.14f, 0.22f, 0.74f), Mul(body, 1.1f));
        // Slightly wider and deeper than the lid, so the band stands 0.01 proud instead of sharing
        // its faces.
        BalloonModels.Box(v, c, t, new Vector3(0, 0.6f, 0), new Vector3(1.16f, 0.06f, 0.76f), trim);
        var lid = new Mesh { Name = "ChestLid" + kind, Vertices = v.ToArray(), Colors = c.ToArray(), Triangles = t.ToArray() };
        lid.RecalculateBounds();
        return (box, lid);
    }
}
