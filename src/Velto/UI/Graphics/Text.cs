/*
 * Turns a string into textured quads, one per glyph, for the UI mesh. Property setters store a
 * value and mark the vertices dirty; OnPopulateMesh then gathers the settings, has TextLayout
 * place the glyphs in the rectangle and emits four vertices and two triangles for each quad. The
 * pixel scale used is remembered, and NeedsRebuild compares it with the current one. The preferred
 * sizes run the same layout separately, at scale 1 and without the atlas, so measuring leaves the
 * build state alone.
 */
using System.Numerics;

namespace Velto.UI;

/// <summary>
/// A text drawn from the shared glyph atlas; any character the font faces cover is rasterised
/// the first time it is shown. Sizes are in canvas units; glyphs are rasterised at screen resolution.
/// </summary>
public class Text : Graphic
{
    [SerializeField] string _value = "";
    [SerializeField] Font? _font;
    [SerializeField] int _fontSize = 14;
    [SerializeField] TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    [SerializeField] float _lineSpacing = 1f;
    [NonSerialized] TextLayoutResult? _layout;
    /// <summary>
    /// Pixel scale of the last build that laid out text. It starts at 0, which PixelScale never
    /// returns, so NeedsRebuild holds until a build stores a real scale.
    /// </summary>
    [NonSerialized] float _builtScale;
    /// <summary>
    /// Reused from build to build by OnPopulateMesh only; Measure takes a fresh object because it
    /// overrides the overflow modes.
    /// </summary>
    [NonSerialized] TextSettings? _settings;

    /// <summary>The text shown.</summary>
    public string Value { get => _value; set { value ??= ""; if (_value != value) { _value = value; SetVerticesDirty(); } } }
    public Font Font { get => _font ??= Font.Default; set { _font = value; SetVerticesDirty(); } }
    public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = Math.Max(1, value); SetVerticesDirty(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => _hOverflow; set { _hOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => _vOverflow; set { _vOverflow = value; SetVerticesDirty(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }

    public override bool UsesGlyphAtlas => true;

    /// <summary>Width the text would take without wrapping limits.</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).PreferredWidth;
    /// <summary>
    /// Depends on the rectangle's current width, since wrapping at that width decides the number of
    /// lines.
    /// </summary>
    public float PreferredHeight => Measure(RectTransform.Rect.Width).PreferredHeight;

    TextLayoutResult Measure(float width)
    {
        var s = Settings(1f);
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        if (float.IsPositiveInfinity(width)) s.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // An infinite width becomes 1e9, which keeps the layout's arithmetic finite.
        return TextLayout.Layout(_value, s, 0, 0, float.IsPositiveInfinity(width) ? 1e9f : width, 1e9f);
    }

    TextSettings Settings(float pixelScale, TextSettings? into = null)
    {
        var s = into ?? new TextSettings();
        s.Font = Font; s.FontSize = _fontSize; s.PixelScale = pixelScale; s.Alignment = _alignment;
        s.HorizontalOverflow = _hOverflow; s.VerticalOverflow = _vOverflow; s.LineSpacing = _lineSpacing;
        return s;
    }

    float PixelScale()
    {
        var c = Canvas?.RootCanvas;
        if (c is null || c.RenderMode == RenderMode.WorldSpace) return 1f;
        var s = Transform.LossyScale;
        // screen pixels per local unit, from the overlay's pixel space
        float k = c.RenderMode == RenderMode.ScreenSpaceOverlay ? MathF.Abs(s.Y) : c.ScaleFactor;
        // A scale of 0.01 or less, as on an object shrunk to nothing, falls back to 1 so the
        // layout never gets a zero scale.
        return k > 0.01f ? k : 1f;
    }

    /// <summary>Rebuilds when the screen scale changes so glyphs stay crisp.</summary>
    protected override bool NeedsRebuild() => MathF.Abs(PixelScale() - _builtScale) > 0.01f;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_value.Length == 0) return;
        var r = RectTransform.Rect;
        _builtScale = PixelScale();
        _settings = Settings(_builtScale, _settings);
        _layout = TextLayout.Layout(_value, _settings, r.X, r.Y, r.Width, r.Height, GlyphAtlas.Shared, _layout);
        var atlas = GlyphAtlas.Shared;
        float inv = 1f / atlas.PageSize;
        Vector4 color = Color;
        foreach (var q in _layout.Quads)
        {
            int i = vh.CurrentVertCount;
            float u0 = q.AtlasX * inv, u1 = (q.AtlasX + q.AtlasWidth) * inv;
            // With a page size of 1024, AtlasY 256 and height 32 give v0 = 0.25 and v1 = 0.28125.
            // The glyph's top edge is v0, so the Max.Y vertices take v0 and the Min.Y ones v1.
            float v0 = q.AtlasY * inv, v1 = (q.AtlasY + q.AtlasHeight) * inv; // atlas rows run top to bottom
            vh.AddVert(new UIVertex(new Vector3(q.Min.X, q.Min.Y, 0), color, default) { Uv0 = new Vector4(u0, v1, q.Page, 0) });
            vh.AddVert(new UIVertex(new Vector3(q.Min.X, q.Max.Y, 0), color, default) { Uv0 = new Vector4(u0, v0, q.Page, 0) });
            vh.AddVert(new UIVertex(new Vector3(q.Max.X, q.Max.Y, 0), color, default) { Uv0 = new Vector4(u1, v0, q.Page, 0) });
            vh.AddVert(new UIVertex(new Vector3(q.Max.X, q.Min.Y, 0), color, default) { Uv0 = new Vector4(u1, v1, q.Page, 0) });
            // Corners run lower-left, upper-left, upper-right, lower-right from i; both triangles
            // share the diagonal i to i + 2 and wind the same way.
            vh.AddTriangle(i, i + 1, i + 2);
            vh.AddTriangle(i + 2, i + 3, i);
        }
    }
}
