/*
 * Checks how a font is chosen, first per engine and then per character. Font.Default follows
 * whichever engine is current, and engines that name the same files get the same Font object.
 * Resolve picks a face for one character and returns the face's index with the glyph, moving past
 * a face that would draw a visible character as nothing.
 */
using Velto.UI;

namespace Velto.Tests.UI;

public class FontTests
{
    [Fact]
    public void Each_engine_draws_with_the_faces_its_options_name()
    {
        using var latin = Engine.Create(EngineOptions.ForTests());
        var latinDefault = Font.Default;
        // Creating an engine also makes it current, so each default must be read before the next
        // engine is created.
        using var chinese = Engine.Create(EngineOptions.ForTests() with { UiFontPaths = TestFonts.ChinesePaths });
        var chineseDefault = Font.Default;

        Assert.Equal(2, chineseDefault.Faces.Count);
        Assert.True(chineseDefault.HasCharacter('熱'));
        Assert.Single(latinDefault.Faces);
        Assert.True(latinDefault.HasCharacter('A'));
        Assert.False(latinDefault.HasCharacter('熱'));

        latin.MakeCurrent();
        Assert.Same(latinDefault, Font.Default);
        var replaced = new Font("replaced", chineseDefault.Faces[1]);
        // The assignment changes the default of the current engine only. After the switch, the
        // other engine still returns the font it had.
        Font.Default = replaced;
        Assert.Same(replaced, Font.Default);
        chinese.MakeCurrent();
        Assert.Same(chineseDefault, Font.Default);
    }

    [Fact]
    public void Engines_naming_the_same_faces_share_one_loaded_font()
    {
        Font first, second;
        // The first engine is disposed before the second is created, so the loaded font has to
        // outlive the engine that asked for it.
        using (Engine.Create(EngineOptions.ForTests() with { UiFontPaths = TestFonts.ChinesePaths })) first = Font.Default;
        using (Engine.Create(EngineOptions.ForTests() with { UiFontPaths = TestFonts.ChinesePaths })) second = Font.Default;
        Assert.Same(first, second);
    }

    [Fact]
    public void No_face_found_names_every_path_tried()
    {
        var e = Assert.Throws<FileNotFoundException>(() => Font.LoadFirstAvailable("none", ["/nonexistent/a.ttf", "/nonexistent/b.ttf"]));
        Assert.Contains("/nonexistent/a.ttf", e.Message);
        Assert.Contains("/nonexistent/b.ttf", e.Message);
    }

    [Theory]
    [InlineData('°', 1)]   // the primary face maps it to an empty outline
    [InlineData('熱', 0)]
    [InlineData('A', 0)]
    [InlineData(' ', 0)]   // blank on purpose: no fallback hunted for
    [InlineData('\u3000', 0)]
    public void A_visible_character_the_primary_face_draws_empty_comes_from_a_face_that_draws_it(char c, int expectedFace)
    {
        var font = TestFonts.Chinese;
        Assert.Equal(2, font.Faces.Count);
        var (face, glyph) = font.Resolve(c);
        Assert.Equal(expectedFace, face);
        Assert.NotEqual(0, glyph);
        // Whitespace is exempt because its outline is rightly empty; a visible character must get
        // a face that has ink for it.
        if (!char.IsWhiteSpace(c)) Assert.False(font.Faces[face].IsGlyphEmpty(glyph));
    }
}
