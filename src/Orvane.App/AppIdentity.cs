namespace Orvane.App;

/// <summary>What the app tells the engine about itself: its window title, data folder and UI fonts.</summary>
public static class AppIdentity
{
    public const string Title = "Orvane";

    /// <summary>"v1.0.0 (a77d6e9)": the build's version and, when it was built from a git tree, its commit.</summary>
    public static string Version { get; } = FormatVersion(typeof(AppIdentity).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
        .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0.0.0");

    public static string FormatVersion(string informational)
    {
        var parts = informational.Split('+', 2);
        return parts.Length == 2 && parts[1].Length >= 7 ? $"v{parts[0]} ({parts[1][..7]})" : "v" + parts[0];
    }

    /// <summary>The data folder's name under $XDG_DATA_HOME (or ~/.local/share).</summary>
    public const string DataFolder = "orvane";

    /// <summary>cwTeX Hei for the Traditional Chinese texts, DejaVu Sans for characters it lacks.</summary>
    public static readonly IReadOnlyList<string> UiFontPaths =
    [
        "/usr/share/fonts/truetype/cwtex/cwheib.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];
}
