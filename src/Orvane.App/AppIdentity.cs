namespace Orvane.App;

/// <summary>What the app tells the engine about itself: its window title, data folder and UI fonts.</summary>
public static class AppIdentity
{
    public const string Title = "Orvane";

    /// <summary>The data folder's name under $XDG_DATA_HOME (or ~/.local/share).</summary>
    public const string DataFolder = "orvane";

    /// <summary>cwTeX Hei for the Traditional Chinese texts, DejaVu Sans for characters it lacks.</summary>
    public static readonly IReadOnlyList<string> UiFontPaths =
    [
        "/usr/share/fonts/truetype/cwtex/cwheib.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];
}
