/*
 * Checks line breaking, truncation, control characters and alignment of laid-out text. Most tests
 * pass a string, settings and a box to TextLayout and read line counts and glyph quads from the
 * result, without an engine. The font coverage test creates an engine instead, because it looks at
 * the default font. The box starts at (0, 0) with y pointing up, so lower lines have smaller y.
 */
using Velto.UI;

namespace Velto.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// Names its font explicitly so the layouts do not depend on a current engine. Tests override
    /// just the setting they are about.
    /// </summary>
    static TextSettings Settings(TextAnchor a = TextAnchor.UpperLeft, HorizontalWrapMode h = HorizontalWrapMode.Wrap,
        VerticalWrapMode v = VerticalWrapMode.Overflow) =>
        new() { Font = TestFonts.Chinese, FontSize = 20, Alignment = a, HorizontalOverflow = h, VerticalOverflow = v };

    [Theory]
    [InlineData('A')]
    [InlineData('z')]
    [InlineData('7')]
    [InlineData('熱')]
    [InlineData('氣')]
    [InlineData('球')]
    [InlineData('，')]
    public void Default_font_with_chinese_faces_covers_latin_digits_and_traditional_chinese(char c)
    {
        // The default font belongs to the current engine, so the faces are passed in its options
        // and the engine lives until the test ends.
        using var engine = Engine.Create(EngineOptions.ForTests() with { UiFontPaths = TestFonts.ChinesePaths });
        Assert.True(Font.Default.HasCharacter(c));
    }

    /// <summary>
    /// The second and third texts contain no spaces, so they fit only if a line may also break
    /// between characters or inside a word.
    /// </summary>
    [Theory]
    [InlineData("hello wide world of balloons over the field", 120)]
    [InlineData("熱氣球嘉年華在臺東鹿野高台盛大舉行歡迎光臨", 100)]
    [InlineData("Supercalifragilisticexpialidocious", 60)]
    public void Wrapped_lines_fit_the_width(string text, float width)
    {
        var r = TextLayout.Layout(text, Settings(), 0, 0, width, 1000, new GlyphAtlas());
        Assert.True(r.LineCount > 1);
        Assert.All(r.Quads, q => Assert.True(q.Max.X <= width + 2, $"glyph ends at {q.Max.X}"));
    }

    [Fact]
    public void Overflow_keeps_one_line_and_newlines_still_break()
    {
        var s = Settings(h: HorizontalWrapMode.Overflow);
        // The width of 40 is ignored in overflow mode, while each explicit newline still starts a
        // line.
        Assert.Equal(1, TextLayout.Layout("a long line that would wrap", s, 0, 0, 40, 100, new GlyphAtlas()).LineCount);
        Assert.Equal(3, TextLayout.Layout("one\ntwo\nthree", s, 0, 0, 40, 100, new GlyphAtlas()).LineCount);
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit()
    {
        var atlas = new GlyphAtlas();
        // Four lines at size 20 cannot fit a height of 50. Overflow shows them all, while
        // truncation may keep at most two, the exact count depending on the font's line height.
        var over = TextLayout.Layout("a\nb\nc\nd", Settings(), 0, 0, 100, 50, atlas);
        var cut = TextLayout.Layout("a\nb\nc\nd", Settings(v: VerticalWrapMode.Truncate), 0, 0, 100, 50, atlas);
        Assert.Equal(4, over.VisibleLineCount);
        Assert.InRange(cut.VisibleLineCount, 1, 2);
        Assert.All(cut.Quads, q => Assert.True(q.Min.Y >= -2));
    }

    [Theory]
    [InlineData("a\tb", "a b")]     // a tab stands as a space
    [InlineData("a\u0007b", "ab")]  // other control characters take no room
    [InlineData("a\u0085b", "ab")]
    public void Control_characters_draw_no_missing_glyph_box(string text, string lookalike)
    {
        var atlas = new GlyphAtlas();
        var r = TextLayout.Layout(text, Settings(h: HorizontalWrapMode.Overflow), 0, 0, 500, 100, atlas);
        var expected = TextLayout.Layout(lookalike, Settings(h: HorizontalWrapMode.Overflow), 0, 0, 500, 100, atlas);
        // Comparing whole quads also catches a control character that draws nothing but shifts the
        // letter after it.
        Assert.Equal(expected.Quads, r.Quads);
        Assert.Equal(expected.PreferredWidth, r.PreferredWidth, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 2)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.LowerRight, 2, 0)]
    [InlineData(TextAnchor.UpperRight, 2, 2)]
    [InlineData(TextAnchor.LowerLeft, 0, 0)]
    public void Alignment_puts_the_text_in_its_ninth(TextAnchor anchor, int col, int row)
    {
        // The 300 by 300 box divides into cells of 100. The centre of the text's bounds picks the
        // cell, and row 0 is at the bottom, so UpperLeft expects row 2.
        var r = TextLayout.Layout("Hi", Settings(anchor), 0, 0, 300, 300, new GlyphAtlas());
        float cx = (r.Quads.Min(q => q.Min.X) + r.Quads.Max(q => q.Max.X)) / 2;
        float cy = (r.Quads.Min(q => q.Min.Y) + r.Quads.Max(q => q.Max.Y)) / 2;
        Assert.Equal(col, (int)(cx / 100));
        Assert.Equal(row, (int)(cy / 100));
    }
}
