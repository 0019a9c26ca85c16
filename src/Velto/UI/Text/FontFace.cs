using StbTrueTypeSharp;

namespace Velto.UI;

/// <summary>One TrueType face, read with a managed rasteriser.</summary>
public sealed unsafe class FontFace
{
    readonly StbTrueType.stbtt_fontinfo _info;
    readonly byte[] _data;

    public string Name { get; }
    /// <summary>Ascent, descent (negative) and line gap in font units.</summary>
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }
    public int UnitsPerEm { get; }

    FontFace(string name, byte[] data, StbTrueType.stbtt_fontinfo info)
    {
        Name = name; _data = data; _info = info;
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
        Ascent = a; Descent = d; LineGap = g;
        UnitsPerEm = (int)MathF.Round(1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f));
    }

    public static FontFace Load(string path)
    {
        if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), 0);
        return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    /// <summary>Reads a face; <paramref name="index"/> picks a face inside a collection.</summary>
    public static FontFace FromBytes(string name, byte[] data, int index = 0)
    {
        int offset;
        fixed (byte* p = data) offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, index);
        if (offset < 0) throw new InvalidDataException($"Font '{name}' has no face {index}.");
        var info = StbTrueType.CreateFont(data, offset)
            ?? throw new InvalidDataException($"Font '{name}' is not a TrueType/OpenType face.");
        return new FontFace(name, data, info);
    }

    public int GlyphIndex(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Whether the glyph has no outline (draws nothing).</summary>
    public bool IsGlyphEmpty(int glyph) => StbTrueType.stbtt_IsGlyphEmpty(_info, glyph) != 0;

    /// <summary>Scale from font units to pixels for a line height of <paramref name="pixelSize"/> (ascent − descent).</summary>
    public float ScaleFor(float pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelSize);

    /// <summary>Advance width in font units.</summary>
    public int Advance(int glyph)
    {
        int adv, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &adv, &lsb);
        return adv;
    }

    public int Kerning(int glyph1, int glyph2) => StbTrueType.stbtt_GetGlyphKernAdvance(_info, glyph1, glyph2);

    /// <summary>Rasterises one glyph into 8-bit coverage; offsets are from the pen position, y down.</summary>
    public GlyphBitmap Rasterize(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new GlyphBitmap(0, 0, x0, y0, Array.Empty<byte>());
        var pixels = new byte[w * h];
        fixed (byte* p = pixels) StbTrueType.stbtt_MakeGlyphBitmap(_info, p, w, h, w, scale, scale, glyph);
        return new GlyphBitmap(w, h, x0, y0, pixels);
    }

    internal byte[] Data => _data;
}

/// <summary>8-bit coverage of one glyph, rows top to bottom.</summary>
public readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Pixels);
