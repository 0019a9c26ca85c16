/*
 * Lays out each home card's line with the app's own fonts at several canvas scales and requires a
 * single line. Text widths depend on the font and on pixel rounding, so each scale is a case of
 * its own.
 */
using Orvane.App.Home;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Home;

public sealed class HomeCardTextTests
{
    public static TheoryData<string, float> LinesAndScales()
    {
        var data = new TheoryData<string, float>();
        // the canvas's scale at 1024×576, 1280×720, a 1671×940 fitted window, 1920×1080, 2560×1440 and 3840×2160
        foreach (var e in HomeExperiences.All)
            foreach (var scale in new[] { 0.8f, 1f, 1.3055f, 1.5f, 2f, 3f })
                data.Add(e.Line, scale);
        return data;
    }

    /// <summary>A card's line is one line on every display: wrapped, its last character stood alone.</summary>
    [Theory]
    [MemberData(nameof(LinesAndScales))]
    public void A_card_line_fits_on_one_line(string text, float scale)
    {
        using var engine = Engine.Create(EngineOptions.ForTests() with { UiFontPaths = AppIdentity.UiFontPaths });
        var s = new TextSettings
        {
            Font = Font.Default, FontSize = HomePage.LineFontSize, PixelScale = scale,
            HorizontalOverflow = HorizontalWrapMode.Wrap, VerticalOverflow = VerticalWrapMode.Overflow,
        };
        // Wrapping is on, so text wider than LineWidth shows up as a second line. The width stays
        // the same at each scale because the scale goes in through PixelScale.
        var layout = TextLayout.Layout(text, s, 0, 0, HomePage.LineWidth, 1000);
        Assert.True(layout.LineCount == 1, $"\"{text}\" takes {layout.LineCount} lines at scale {scale} ({layout.PreferredWidth} of {HomePage.LineWidth} wide)");
    }
}
