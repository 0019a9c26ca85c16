/*
 * Checks that the glyph atlas caches, packs and reports its pixels correctly. Get returns where a
 * glyph sits on a page, rasterising it on first use, and TakeDirtyRows hands over the rows written
 * since the last call.
 */
using Velto.UI;

namespace Velto.Tests.UI;

public class GlyphAtlasTests
{
    [Fact]
    public void A_glyph_is_rasterised_once_per_size()
    {
        var atlas = new GlyphAtlas();
        var a = atlas.Get(TestFonts.Chinese, '熱', 32);
        int version = atlas.Version;
        Assert.Equal(a, atlas.Get(TestFonts.Chinese, '熱', 32));
        // An unchanged version shows that the second Get came from the cache and wrote nothing.
        Assert.Equal(version, atlas.Version);
        Assert.NotEqual(a, atlas.Get(TestFonts.Chinese, '熱', 16));
        Assert.True(a.Width > 10 && a.Height > 10);
        // the glyph's coverage actually landed on the page
        var page = atlas.Pages[a.Page];
        // Counts pixels above half coverage inside the glyph's rectangle; pixels are stored row by
        // row, hence y * Width + x.
        int ink = 0;
        for (int y = a.Y; y < a.Y + a.Height; y++)
            for (int x = a.X; x < a.X + a.Width; x++) ink += page.Pixels[y * page.Width + x] > 128 ? 1 : 0;
        Assert.True(ink > 20);
    }

    [Fact]
    public void A_full_page_opens_another_without_overlap()
    {
        var atlas = new GlyphAtlas(pageSize: 128);
        var placed = new List<GlyphInfo>();
        // At about 30 pixels each, some 16 glyphs fit a 128-pixel page, so 60 need several.
        for (int c = 0x4E00; c < 0x4E00 + 60; c++) placed.Add(atlas.Get(TestFonts.Chinese, c, 30));
        Assert.True(atlas.Pages.Count > 1);
        foreach (var g in placed)
        {
            Assert.InRange(g.X + g.Width, 0, 128);
            Assert.InRange(g.Y + g.Height, 0, 128);
            // Two rectangles overlap when each starts before the other ends on both axes; touching
            // edges are allowed.
            Assert.DoesNotContain(placed, o => o != g && o.Page == g.Page
                && o.X < g.X + g.Width && g.X < o.X + o.Width && o.Y < g.Y + g.Height && g.Y < o.Y + o.Height);
        }
    }

    [Fact]
    public void Dirty_rows_are_reported_once()
    {
        var atlas = new GlyphAtlas();
        var g = atlas.Get(TestFonts.Chinese, 'Q', 40);
        var (top, bottom) = atlas.Pages[g.Page].TakeDirtyRows();
        Assert.True(top <= g.Y && bottom >= g.Y + g.Height);
        // Taking the range also resets it, so a second call gets the empty range (0, 0).
        Assert.Equal((0, 0), atlas.Pages[g.Page].TakeDirtyRows());
    }
}
