namespace Velto.UI;

/// <summary>Where one rasterised glyph sits in the atlas, and how to place it (pixels, y down from the baseline).</summary>
public readonly record struct GlyphInfo(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>One 8-bit coverage page of the atlas. <see cref="Version"/> grows on every write.</summary>
public sealed class AtlasPage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; internal set; }
    /// <summary>Rows written since the last <see cref="TakeDirtyRows"/> (inclusive start, exclusive end).</summary>
    int _dirtyTop = int.MaxValue, _dirtyBottom;

    internal int ShelfY, ShelfX, ShelfHeight;

    internal AtlasPage(int width, int height)
    {
        Width = width; Height = height;
        Pixels = new byte[width * height];
    }

    internal void MarkDirty(int y, int h)
    {
        _dirtyTop = Math.Min(_dirtyTop, y);
        _dirtyBottom = Math.Max(_dirtyBottom, y + h);
        Version++;
    }

    /// <summary>The band of rows changed since last asked, for a partial texture upload; empty when clean.</summary>
    public (int top, int bottom) TakeDirtyRows()
    {
        if (_dirtyTop >= _dirtyBottom) return (0, 0);
        var r = (_dirtyTop, _dirtyBottom);
        _dirtyTop = int.MaxValue; _dirtyBottom = 0;
        return r;
    }
}

/// <summary>
/// Glyphs rasterised on demand and packed on shelves into fixed-size pages; a full page
/// opens a new one, so any text that arrives at run time can be drawn. Safe to share between threads.
/// </summary>
public sealed class GlyphAtlas
{
    const int Padding = 1;
    readonly Dictionary<(FontFace face, int glyph, int size), GlyphInfo> _glyphs = new();
    readonly List<AtlasPage> _pages = new();

    public static GlyphAtlas Shared { get; } = new();

    public int PageSize { get; }
    public IReadOnlyList<AtlasPage> Pages => _pages;
    public int GlyphCount => _glyphs.Count;
    public long MemoryBytes => (long)_pages.Count * PageSize * PageSize;
    /// <summary>Grows on every new glyph; renderers compare it to know when to upload.</summary>
    public int Version { get; private set; }

    public GlyphAtlas(int pageSize = 1024)
    {
        if (pageSize < 64) throw new ArgumentOutOfRangeException(nameof(pageSize));
        PageSize = pageSize;
    }

    /// <summary>The glyph of a character at a pixel size, rasterised now if it is new.</summary>
    public GlyphInfo Get(Font font, int codepoint, int pixelSize)
    {
        var (faceIndex, glyph) = font.Resolve(codepoint);
        return Get(font.Faces[faceIndex], glyph, pixelSize);
    }

    public GlyphInfo Get(FontFace face, int glyph, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, PageSize / 2);
        lock (_glyphs) return GetLocked(face, glyph, pixelSize);
    }

    GlyphInfo GetLocked(FontFace face, int glyph, int pixelSize)
    {
        var key = (face, glyph, pixelSize);
        if (_glyphs.TryGetValue(key, out var info)) return info;
        float scale = face.ScaleFor(pixelSize);
        var bmp = face.Rasterize(glyph, scale);
        float advance = face.Advance(glyph) * scale;
        info = bmp.Width == 0
            ? new GlyphInfo(-1, 0, 0, 0, 0, 0, 0, advance)
            : Place(bmp, advance);
        _glyphs[key] = info;
        Version++;
        return info;
    }

    GlyphInfo Place(GlyphBitmap bmp, float advance)
    {
        int w = Math.Min(bmp.Width, PageSize - 2 * Padding), h = Math.Min(bmp.Height, PageSize - 2 * Padding);
        int x, y;
        if (_pages.Count == 0) AddFirstPage();
        if (!TryReserve(_pages[^1], w, h, out x, out y))
        {
            _pages.Add(new AtlasPage(PageSize, PageSize));
            TryReserve(_pages[^1], w, h, out x, out y);
        }
        int pageIndex = _pages.Count - 1;
        var page = _pages[pageIndex];
        for (int row = 0; row < h; row++)
            Array.Copy(bmp.Pixels, row * bmp.Width, page.Pixels, (y + row) * PageSize + x, w);
        page.MarkDirty(y, h);
        return new GlyphInfo(pageIndex, x, y, w, h, bmp.OffsetX, bmp.OffsetY, advance);
    }

    /// <summary>Page 0 starts with a small solid block, so untextured graphics can share the text's texture.</summary>
    void AddFirstPage()
    {
        var page = new AtlasPage(PageSize, PageSize);
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++) page.Pixels[y * PageSize + x] = 255;
        page.ShelfX = WhiteBlock;
        page.ShelfHeight = WhiteBlock;
        page.MarkDirty(0, WhiteBlock);
        _pages.Add(page);
    }

    const int WhiteBlock = 4;

    /// <summary>Texture coordinate (rows top to bottom) of a fully covered texel on page 0.</summary>
    public System.Numerics.Vector2 WhiteUv => new(WhiteBlock * 0.5f / PageSize, WhiteBlock * 0.5f / PageSize);

    /// <summary>Makes sure page 0 (with its solid block) exists.</summary>
    public void EnsureFirstPage()
    {
        lock (_glyphs) if (_pages.Count == 0) AddFirstPage();
    }

    bool TryReserve(AtlasPage page, int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (page.ShelfX + w + 2 * Padding > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h + 2 * Padding > PageSize) return false;
        x = page.ShelfX + Padding;
        y = page.ShelfY + Padding;
        page.ShelfX += w + Padding;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h + Padding);
        return true;
    }
}
