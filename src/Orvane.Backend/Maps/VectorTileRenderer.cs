/*
 * Paints one square tile at a time from map content that is projected once, in the constructor, to
 * coordinates that span the world from 0 to 1. Render scales these to pixels, skips what lies
 * outside the tile and its margin, then paints areas, ways and labels in that order. Each kind has
 * a zoom from which it shows, and widths and text sizes grow with the scale factor. Render changes
 * no field, so calls share only the prepared lists and the font face.
 */
using SkiaSharp;

namespace Orvane.Backend.Maps;

/// <summary>Draws square tiles of the event ground's vector content with SkiaSharp.</summary>
public sealed class VectorTileRenderer : IDisposable
{
    /// <summary>
    /// When this file is missing or cannot be loaded, the constructor falls back to SkiaSharp's
    /// default face.
    /// </summary>
    public const string FontPath = "/usr/share/fonts/truetype/cwtex/cwheib.ttf";

    readonly record struct Box(double MinU, double MinV, double MaxU, double MaxV)
    {
        /// <summary>
        /// Boxes that only touch count as a hit.
        /// </summary>
        public bool Hits(Box o) => MinU <= o.MaxU && o.MinU <= MaxU && MinV <= o.MaxV && o.MinV <= MaxV;

        public static Box Of(double[] p)
        {
            // The array holds u and v in turn. Starting from the opposite extremes lets the first
            // point set all four sides.
            double a = double.MaxValue, b = double.MaxValue, c = double.MinValue, d = double.MinValue;
            for (var i = 0; i < p.Length; i += 2) { a = Math.Min(a, p[i]); b = Math.Min(b, p[i + 1]); c = Math.Max(c, p[i]); d = Math.Max(d, p[i + 1]); }
            return new Box(a, b, c, d);
        }
    }

    sealed record Area(MapArea Source, double[] Pts, Box Box);
    sealed record Way(MapWay Source, double[] Pts, Box Box);
    sealed record Label(MapLabel Source, double U, double V);

    /// <summary>
    /// Later kinds cover earlier ones, so bridges end up on top. A new WayKind must be added here,
    /// or it is not drawn, and to WayWidths, or the lookup in Render throws.
    /// </summary>
    static readonly WayKind[] DrawOrder = [WayKind.Path, WayKind.Service, WayKind.Road, WayKind.Primary, WayKind.Bridge];

    /// <summary>
    /// At16 is the width in pixels at zoom 16 before scaling, MinPx the least width, and MinZoom
    /// the first zoom at which the kind is drawn.
    /// </summary>
    static readonly Dictionary<WayKind, (double At16, double MinPx, int MinZoom)> WayWidths = new()
    {
        [WayKind.Primary] = (7, 1.6, 10),
        [WayKind.Road] = (5, 1.4, 12),
        [WayKind.Service] = (3.5, 0.8, 14),
        [WayKind.Path] = (1.6, 0.7, 14),
        [WayKind.Bridge] = (3.5, 1.0, 14),
    };

    /// <summary>Unnamed fields smaller than this at zoom 14 are left out below it.</summary>
    const double SmallAreaPixelsAt14 = 64;

    readonly List<Area> _areas;
    readonly List<Way> _ways;
    readonly List<Label> _labels;
    readonly SKTypeface _face;

    public VectorTileRenderer(VectorMap map)
    {
        static double[] Unit(IReadOnlyList<Content.GeoPoint> pts)
        {
            var a = new double[pts.Count * 2];
            for (var i = 0; i < pts.Count; i++) (a[2 * i], a[2 * i + 1]) = Mercator.ToUnit(pts[i].Latitude, pts[i].Longitude);
            return a;
        }
        _areas = map.Areas.Select(a => { var p = Unit(a.Ring); return new Area(a, p, Box.Of(p)); }).ToList();
        _ways = map.Ways.Select(w => { var p = Unit(w.Points); return new Way(w, p, Box.Of(p)); }).ToList();
        _labels = map.Labels.Select(l => { var (u, v) = Mercator.ToUnit(l.At.Latitude, l.At.Longitude); return new Label(l, u, v); }).ToList();
        _face = (File.Exists(FontPath) ? SKTypeface.FromFile(FontPath) : null) ?? SKTypeface.Default;
    }

    public SKImage Render(int zoom, int tx, int ty, int scale, MapPalette palette)
    {
        var size = Mercator.TileSize * scale;
        // Pixels across the whole world at this zoom and scale; multiplying a unit coordinate by
        // it gives a world pixel.
        var f = Mercator.WorldSize(zoom) * scale;
        var offU = (double)tx * size;
        var offV = (double)ty * size;
        var tiles = Math.Pow(2, zoom);
        // 256 unscaled pixels in unit coordinates. Without this border, a wide line or a label
        // anchored just outside the tile would be cut off at the edge that its neighbour draws.
        var margin = 256.0 * scale / f;
        var view = new Box(tx / tiles - margin, ty / tiles - margin, (tx + 1) / tiles + margin, (ty + 1) / tiles + margin);
        // The tile's offset is subtracted in double before the cast, since a float cannot hold
        // large world pixels exactly.
        SKPoint P(double u, double v) => new((float)(u * f - offU), (float)(v * f - offV));

        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(palette.Background);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

        foreach (var a in _areas)
        {
            if (!a.Box.Hits(view)) continue;
            // The areas come sorted by kind from VectorMap.Parse, so this loop paints from the
            // ground up.
            if (a.Source.Kind == AreaKind.Building && zoom < 14) continue;
            // the ground as one area only from afar; close up its own fields and paths show it
            if (a.Source.Kind == AreaKind.Event && zoom >= 15) continue;
            // from afar, small unnamed fields are only noise; the town, the river and the ground remain
            if (zoom < 14 && a.Source.Name is null && a.Source.Kind is AreaKind.Field or AreaKind.Grass or AreaKind.Park or AreaKind.Sand
                && Math.Max(a.Box.MaxU - a.Box.MinU, a.Box.MaxV - a.Box.MinV) * Mercator.WorldSize(14) < SmallAreaPixelsAt14) continue;
            using var path = new SKPath();
            path.MoveTo(P(a.Pts[0], a.Pts[1]));
            for (var i = 2; i < a.Pts.Length; i += 2) path.LineTo(P(a.Pts[i], a.Pts[i + 1]));
            path.Close();
            fill.Color = palette.Areas.TryGetValue(a.Source.Kind, out var c) ? c : palette.Background;
            canvas.DrawPath(path, fill);
            if (a.Source.Kind == AreaKind.Water && zoom < 14)
            {
                // a river a few pixels wide still reads as one
                stroke.Color = c;
                // The outline grows as the map zooms out: at zoom 10 and scale 1 it is 4 * 1.2 =
                // 4.8 pixels wide, half of it outside the shape.
                stroke.StrokeWidth = (14 - zoom) * 1.2f * scale;
                canvas.DrawPath(path, stroke);
            }
            if (a.Source.Kind == AreaKind.Building && zoom >= 16)
            {
                stroke.Color = palette.BuildingEdge;
                stroke.StrokeWidth = 1f * scale;
                canvas.DrawPath(path, stroke);
            }
        }

        // The same list goes to DrawLabels, so a way that is not drawn gets no name either.
        var visible = _ways.Where(w => w.Box.Hits(view) && zoom >= WayWidths[w.Source.Kind].MinZoom).ToList();
        SKPath WayPath(Way w)
        {
            var path = new SKPath();
            path.MoveTo(P(w.Pts[0], w.Pts[1]));
            for (var i = 2; i < w.Pts.Length; i += 2) path.LineTo(P(w.Pts[i], w.Pts[i + 1]));
            return path;
        }
        // Pass 0 draws the casings of all ways, pass 1 their fills. Done way by way, the casing of
        // one road would cut across the fill of another at a junction.
        foreach (var pass in new[] { 0, 1 })
            foreach (var kind in DrawOrder)
                foreach (var w in visible.Where(w => w.Source.Kind == kind))
                {
                    var width = Width(kind, zoom) * scale;
                    var (fc, cc) = palette.Ways[kind];
                    using var path = WayPath(w);
                    if (pass == 0)
                    {
                        // A fully transparent casing colour means that this kind has none.
                        if (cc.Alpha == 0) continue;
                        stroke.Color = cc;
                        // The casing shows on both sides. At scale 1, a width of 7 gives 7 + 2 *
                        // 1.26 = 9.52, while a width of 2 takes the 0.8 minimum and gives 3.6.
                        stroke.StrokeWidth = width + 2 * Math.Max(0.8f * scale, 0.18f * width);
                        stroke.PathEffect = null;
                        canvas.DrawPath(path, stroke);
                    }
                    else
                    {
                        stroke.Color = fc;
                        stroke.StrokeWidth = width;
                        using var dash = kind == WayKind.Path && zoom >= 16 ? SKPathEffect.CreateDash([3f * scale, 2f * scale], 0) : null;
                        stroke.PathEffect = dash;
                        canvas.DrawPath(path, stroke);
                        // The stroke paint is shared and the dash is disposed at the end of this
                        // block, so the paint must let go of it first.
                        stroke.PathEffect = null;
                    }
                }

        // A palette with fully transparent text switches off all labels, point markers included.
        if (palette.Text.Alpha > 0) DrawLabels(canvas, zoom, scale, f, offU, offV, view, visible, palette);
        canvas.Flush();
        // The snapshot outlives the surface, and the caller must dispose it.
        return surface.Snapshot();
    }

    float Width(WayKind kind, int zoom)
    {
        var (at16, minPx, _) = WayWidths[kind];
        // Each zoom level changes the width by a factor of 1.6. A primary road is 7 pixels at zoom
        // 16 and 7 / 2.56 = 2.7 at zoom 14; at zoom 12 the formula gives 1.07, so the minimum of
        // 1.6 applies.
        return (float)Math.Max(minPx, at16 * Math.Pow(1.6, zoom - 16));
    }

    void DrawLabels(SKCanvas canvas, int zoom, int scale, double f, double offU, double offV, Box view, List<Way> ways, MapPalette palette)
    {
        using var text = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f * scale, Color = palette.Halo, StrokeJoin = SKStrokeJoin.Round };
        using var font = new SKFont(_face) { Subpixel = true, Edging = SKFontEdging.Antialias };

        void Draw(string s, float x, float y, SKColor color)
        {
            text.Color = color;
            // The halo goes first, as its stroke would otherwise cover the letters.
            canvas.DrawText(s, x, y, SKTextAlign.Center, font, halo);
            canvas.DrawText(s, x, y, SKTextAlign.Center, font, text);
        }

        // road names along their ways
        var roadZoom = new Dictionary<WayKind, int> { [WayKind.Primary] = 15, [WayKind.Road] = 16, [WayKind.Bridge] = 17, [WayKind.Path] = 17 };
        font.Size = 11.5f * scale;
        foreach (var w in ways)
        {
            // Kinds without an entry in roadZoom, such as service ways, stay unnamed.
            if (string.IsNullOrEmpty(w.Source.Name) || !roadZoom.TryGetValue(w.Source.Kind, out var minZoom) || zoom < minZoom) continue;
            var spacing = 520.0 * scale;
            var textWidth = font.MeasureText(w.Source.Name);
            var walked = 0.0;
            // Distances are measured from the start of the way, not from the tile's edge, so
            // neighbouring tiles place the same name at the same spot and its halves meet.
            var next = spacing / 2;
            for (var i = 0; i + 3 < w.Pts.Length; i += 2)
            {
                double x0 = w.Pts[i] * f - offU, y0 = w.Pts[i + 1] * f - offV, x1 = w.Pts[i + 2] * f - offU, y1 = w.Pts[i + 3] * f - offV;
                var len = Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
                // With segments of 200 and 400 pixels at scale 1, the first name falls at 260, in
                // the second segment at t = (260 - 200) / 400 = 0.15. A zero-length segment never
                // enters, because next is already beyond walked.
                while (next <= walked + len)
                {
                    // A name needs a straight segment a tenth longer than itself. On a shorter one
                    // this place is given up, and next still moves on by a full spacing.
                    if (len > textWidth * 1.1)
                    {
                        var t = (next - walked) / len;
                        var angle = Math.Atan2(y1 - y0, x1 - x0) * 180 / Math.PI;
                        // Keeps names from standing on their heads: a segment at 150 degrees is
                        // labelled at -30.
                        if (angle > 90) angle -= 180;
                        if (angle < -90) angle += 180;
                        canvas.Save();
                        canvas.Translate((float)(x0 + (x1 - x0) * t), (float)(y0 + (y1 - y0) * t));
                        canvas.RotateDegrees((float)angle);
                        // The text is drawn from its baseline, so it is lowered by about a third
                        // of its size to sit centred on the way.
                        Draw(w.Source.Name, 0, font.Size * 0.36f, palette.Text);
                        canvas.Restore();
                    }
                    next += spacing;
                }
                walked += len;
            }
        }

        foreach (var l in _labels)
        {
            // Only the anchor point is tested; the margin in view admits labels whose text reaches
            // in from outside.
            if (zoom < l.Source.MinZoom || !view.Hits(new Box(l.U, l.V, l.U, l.V))) continue;
            var x = (float)(l.U * f - offU);
            var y = (float)(l.V * f - offV);
            switch (l.Source.Kind)
            {
                case LabelKind.Place:
                    font.Size = 16f * scale;
                    Draw(l.Source.Text, x, y, palette.Text);
                    break;
                case LabelKind.Water:
                    font.Size = 13f * scale;
                    Draw(l.Source.Text, x, y, palette.WaterText);
                    break;
                case LabelKind.Park:
                    font.Size = 13f * scale;
                    Draw(l.Source.Text, x, y, palette.ParkText);
                    break;
                default:
                    font.Size = 12f * scale;
                    // The fill paint serves for both circles, the wider halo disc first; Draw then
                    // sets its colour again for the text.
                    text.Color = palette.Halo;
                    canvas.DrawCircle(x, y, 5f * scale, text);
                    text.Color = palette.PoiDot;
                    canvas.DrawCircle(x, y, 3.6f * scale, text);
                    Draw(l.Source.Text, x, y + 17f * scale, palette.Text);
                    break;
            }
        }
    }

    /// <summary>
    /// The face is the only native object kept between renders, so no Render may be running or
    /// follow.
    /// </summary>
    public void Dispose() => _face.Dispose();
}
