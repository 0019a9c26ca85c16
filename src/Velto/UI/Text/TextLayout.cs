/*
 * Turns a string into glyph quads placed inside a rectangle, in layout units with y up. Layout
 * decodes the text to code points, fetches glyphs and advances through the thread's GlyphCache,
 * has BreakLines split the runes into spans, then aligns the visible lines and emits their quads.
 * Runes, advances and glyphs are parallel arrays sharing one index. They live in a per-thread
 * Scratch, so each call overwrites what the last one left there.
 */
using System.Numerics;
using System.Text;

namespace Velto.UI;

/// <summary>One glyph quad of laid-out text: local corners (y up) and its atlas page rectangle in pixels.</summary>
public readonly record struct TextQuad(int Page, Vector2 Min, Vector2 Max, int AtlasX, int AtlasY, int AtlasWidth, int AtlasHeight);

public sealed class TextSettings
{
    /// <summary>
    /// Read when the settings object is made, so a later change of Font.Default leaves existing
    /// settings as they are.
    /// </summary>
    public Font Font = Font.Default;
    public int FontSize = 14;
    /// <summary>Screen pixels per layout unit; glyphs are rasterised at FontSize × PixelScale.</summary>
    public float PixelScale = 1f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    public float LineSpacing = 1f;
}

/// <summary>Result of laying out a text: its quads, line count and the size the text wants.</summary>
public sealed class TextLayoutResult
{
    public readonly List<TextQuad> Quads = new();
    public int LineCount { get; internal set; }
    public int VisibleLineCount { get; internal set; }
    /// <summary>
    /// Widest line after breaking, without trailing spaces. Under Wrap it depends on the width
    /// given; lay out with Overflow to get the unwrapped width.
    /// </summary>
    public float PreferredWidth { get; internal set; }
    public float PreferredHeight { get; internal set; }
}

/// <summary>Breaks text into lines (at spaces, or between CJK characters), aligns it and produces glyph quads.</summary>
public static class TextLayout
{
    const string NoBreakBefore = ",.!?;:)]}%，。、；：！？）」』】〉》…";
    const string NoBreakAfter = "([{「『【〈《";

    readonly struct LineSpan(int start, int end, float width)
    {
        public readonly int Start = start, End = end;
        public readonly float Width = width;
    }

    /// <summary>One thread's working arrays, kept between layouts so that laying out text allocates nothing.</summary>
    sealed class Scratch
    {
        public int[] Runes = new int[64];
        public float[] Advances = new float[64];
        public GlyphInfo[] Glyphs = new GlyphInfo[64];
        public readonly List<LineSpan> Lines = new();
        public readonly GlyphCache Cache = new();

        public void Ensure(int n)
        {
            // Growing drops the old contents, so this must run before the arrays are filled or
            // sliced. From 64, a need of 65 gives 128 and a need of 300 gives 300.
            if (Runes.Length >= n) return;
            int size = Math.Max(n, Runes.Length * 2);
            Runes = new int[size];
            Advances = new float[size];
            Glyphs = new GlyphInfo[size];
        }
    }

    /// <summary>
    /// Created on first use in Layout, because a ThreadStatic initialiser would run on one thread
    /// only.
    /// </summary>
    [ThreadStatic] static Scratch? _scratch;

    public static TextLayoutResult Layout(string text, TextSettings s, float rectX, float rectY, float rectWidth, float rectHeight,
        GlyphAtlas? atlas = null, TextLayoutResult? into = null)
    {
        atlas ??= GlyphAtlas.Shared;
        var result = into ?? new TextLayoutResult();
        result.Quads.Clear();
        float scale = s.PixelScale > 0 ? s.PixelScale : 1f;
        // Size 15 at scale 1.25 is 18.75, rasterised at 19 px; inv (0.8) then brings advances and
        // offsets back to layout units.
        int px = Math.Max(1, (int)MathF.Round(s.FontSize * scale));
        float inv = 1f / scale;
        var scratch = _scratch ??= new Scratch();
        int n = ToRunes(text, scratch);
        var runes = scratch.Runes.AsSpan(0, n);
        var adv = scratch.Advances.AsSpan(0, n);
        var glyphs = scratch.Glyphs.AsSpan(0, n);
        // control characters have no picture: a tab stands as a space, the others take no room
        for (int i = 0; i < n; i++)
            if (runes[i] == '\t') runes[i] = ' ';
            else if (runes[i] != '\n' && IsControl(runes[i])) runes[i] = ZeroWidthSpace;
        for (int i = 0; i < n; i++)
        {
            if (runes[i] is '\n' or ZeroWidthSpace) { adv[i] = 0; glyphs[i] = default; continue; }
            glyphs[i] = scratch.Cache.Get(atlas, s.Font, runes[i], px);
            adv[i] = glyphs[i].Advance * inv;
        }

        var (ascent, descent, lineHeight) = s.Font.LineMetrics(s.FontSize);
        lineHeight *= s.LineSpacing;
        float wrapWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? rectWidth : float.PositiveInfinity;
        var lines = scratch.Lines;
        BreakLines(runes, adv, wrapWidth, lines);

        result.LineCount = lines.Count;
        float preferredW = 0;
        foreach (var l in lines) preferredW = Math.Max(preferredW, l.Width);
        result.PreferredWidth = preferredW;
        result.PreferredHeight = lines.Count == 0 ? 0 : (lines.Count - 1) * lineHeight + (ascent - descent);

        int visible = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            visible = 0;
            while (visible < lines.Count && visible * lineHeight + (ascent - descent) <= rectHeight + 0.01f) visible++;
        }
        result.VisibleLineCount = visible;
        if (visible == 0) return result;

        float blockHeight = (visible - 1) * lineHeight + (ascent - descent);
        // Relies on TextAnchor's order, three columns to a row: MiddleRight is 5, so col 2 and row
        // 1. Below, col * 0.5 takes none, half or all of the spare width.
        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        // The block's upper edge: a block 40 high centred in 100 starts at rectY + 70, leaving 30
        // above and below.
        float top = row switch
        {
            0 => rectY + rectHeight,
            1 => rectY + (rectHeight + blockHeight) * 0.5f,
            _ => rectY + blockHeight,
        };
        for (int li = 0; li < visible; li++)
        {
            var line = lines[li];
            float baseline = top - ascent - li * lineHeight;
            float x = rectX + (rectWidth - line.Width) * col * 0.5f;
            for (int i = line.Start; i < line.End; i++)
            {
                // Zero-width runes hold a default glyph whose Page is 0, not -1, so the page test
                // below would let an empty quad through.
                if (runes[i] is '\n' or ZeroWidthSpace) continue;
                var g = glyphs[i];
                if (g.Page >= 0)
                {
                    float gx = x + g.OffsetX * inv;
                    float gTop = baseline - g.OffsetY * inv;
                    result.Quads.Add(new TextQuad(g.Page,
                        new Vector2(gx, gTop - g.Height * inv), new Vector2(gx + g.Width * inv, gTop),
                        g.X, g.Y, g.Width, g.Height));
                }
                x += adv[i];
            }
        }
        return result;
    }

    /// <summary>The text's code points (carriage returns dropped) into the scratch runes; returns their count.</summary>
    static int ToRunes(string text, Scratch scratch)
    {
        scratch.Ensure(text.Length);
        var runes = scratch.Runes;
        int n = 0;
        foreach (var r in text.EnumerateRunes()) if (r.Value != '\r') runes[n++] = r.Value;
        return n;
    }

    const int ZeroWidthSpace = 0x200B;

    static bool IsControl(int c) => c < 0x20 || (c >= 0x7F && c < 0xA0);

    static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF)
        || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x20000 && c <= 0x3FFFF);

    /// <summary>
    /// Without the range check the cast would cut 0x1002C down to 0x2C, a comma.
    /// </summary>
    static bool Contains(string set, int c) => c < 0x10000 && set.IndexOf((char)c) >= 0;

    /// <summary>May a line break fall between runes a and b?</summary>
    static bool CanBreakBetween(int a, int b)
    {
        if (Contains(NoBreakBefore, b) || Contains(NoBreakAfter, a)) return false;
        if (a == ' ' || a == '\t' || a == '-') return true;
        return IsCjk(a) || IsCjk(b);
    }

    /// <summary>
    /// Fills a line until a rune overflows, then goes back to the last allowed break. With advances
    /// of 10 and maxWidth 30, "ab cd" overflows at 'c' and gives spans 0-3 and 3-5, both 20 wide.
    /// </summary>
    static void BreakLines(ReadOnlySpan<int> runes, ReadOnlySpan<float> adv, float maxWidth, List<LineSpan> lines)
    {
        lines.Clear();
        int start = 0;
        while (start <= runes.Length)
        {
            float w = 0;
            int i = start, breakAt = -1;
            bool hardBreak = false;
            for (; i < runes.Length; i++)
            {
                if (runes[i] == '\n') { hardBreak = true; break; }
                if (i > start && CanBreakBetween(runes[i - 1], runes[i])) breakAt = i;
                // Spaces may run past the edge, since trailing ones are not measured. The i >
                // start test keeps at least one rune on the line, so the loop advances even when
                // maxWidth is zero.
                if (w + adv[i] > maxWidth + 0.01f && i > start && runes[i] != ' ')
                {
                    // No allowed break on this line, so the word is split at the overflowing rune.
                    if (breakAt <= start) breakAt = i;
                    break;
                }
                w += adv[i];
            }
            if (hardBreak || i >= runes.Length)
            {
                lines.Add(new LineSpan(start, i, TrimmedWidth(runes, adv, start, i)));
                if (!hardBreak) break;
                start = i + 1;
                // A final newline opens an empty last line: "a\n" counts as two.
                if (start == runes.Length) { lines.Add(new LineSpan(start, start, 0)); break; }
                continue;
            }
            lines.Add(new LineSpan(start, breakAt, TrimmedWidth(runes, adv, start, breakAt)));
            start = breakAt;
            while (start < runes.Length && runes[start] == ' ') start++;
        }
        // The loop gives empty text one empty line; dropping it makes LineCount and
        // PreferredHeight 0.
        if (runes.Length == 0) lines.Clear();
    }

    static float TrimmedWidth(ReadOnlySpan<int> runes, ReadOnlySpan<float> adv, int start, int end)
    {
        while (end > start && runes[end - 1] == ' ') end--;
        float w = 0;
        for (int i = start; i < end; i++) w += adv[i];
        return w;
    }
}
