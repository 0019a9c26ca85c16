using Velto.UI;

namespace Velto.Tests.UI;

/// <summary>
/// Faces of the machine's fonts for tests of Chinese text (the engine's own default is Latin only). Tests
/// without an engine of their own name this font, since the default is the one of whichever engine is current.
/// </summary>
internal static class TestFonts
{
    public static readonly IReadOnlyList<string> ChinesePaths =
    [
        "/usr/share/fonts/truetype/cwtex/cwheib.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    static readonly Lazy<Font> LazyChinese = new(() => Font.LoadFirstAvailable("Chinese", ChinesePaths));

    public static Font Chinese => LazyChinese.Value;
}
