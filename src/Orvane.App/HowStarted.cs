namespace Orvane.App;

/// <summary>
/// The command the user started the app with, for messages that tell them what to run next: run.sh says it
/// started the app (ORVANE_LAUNCHER, its own path as typed); otherwise the program as invoked.
/// </summary>
public static class HowStarted
{
    public const string LauncherVariable = "ORVANE_LAUNCHER";

    public static string Command => CommandFor(
        Environment.GetEnvironmentVariable(LauncherVariable), Environment.ProcessPath, typeof(HowStarted).Assembly.Location, Environment.CurrentDirectory);

    public static string HelpHint => $"Run {Command} --help for the options.";

    /// <summary>
    /// The launcher when one is named; else "dotnet ENTRY.dll" when the dotnet host runs the app's assembly, or
    /// the app's own executable. Paths under <paramref name="workingFolder"/> are given relative to it.
    /// </summary>
    public static string CommandFor(string? launcher, string? processPath, string assemblyPath, string workingFolder)
    {
        if (!string.IsNullOrWhiteSpace(launcher)) return launcher.Trim();
        bool viaDotnet = processPath is null || Path.GetFileNameWithoutExtension(processPath) == "dotnet";
        return viaDotnet ? "dotnet " + Shown(assemblyPath, workingFolder) : Shown(processPath!, workingFolder);
    }

    private static string Shown(string path, string workingFolder)
    {
        if (path.Length == 0) return "Orvane.App.dll";
        var relative = Path.GetRelativePath(workingFolder, path);
        var shown = relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path
            : relative.Contains('/') ? relative : "./" + relative;
        return shown.Contains(' ') ? $"'{shown}'" : shown;
    }
}
