namespace Velto.UI.Bench;

/// <summary>The faces the measured texts need: Traditional Chinese first, a Latin fallback (the engine's own default is Latin only).</summary>
internal static class BenchFonts
{
    public static readonly IReadOnlyList<string> ChinesePaths =
    [
        "/usr/share/fonts/truetype/cwtex/cwheib.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];
}
