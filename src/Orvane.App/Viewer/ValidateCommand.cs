/*
 * Connects the command line to the tour validator: Create declares the argument and hands it to
 * Run, which reads the document, blocks until the checks finish, prints the problems and a
 * summary, and returns the exit code.
 */
using System.CommandLine;

namespace Orvane.App.Viewer;

/// <summary>"validate FILE": lists every problem of a panorama document and exits 1 when there is any.</summary>
public static class ValidateCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "The panorama document (JSON) to check." };
        var command = new Command("validate", "Check a panorama tour document: JSON, indices, reachable scenes, media.") { file };
        command.SetAction(r => Run(r.GetValue(file)!, Console.Out));
        return command;
    }

    public static int Run(string path, TextWriter output)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{path}: cannot be read: {e.Message}");
            return 1;
        }
        // The limit holds for each request; one that runs out is listed as a problem of its
        // medium.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(8) };
        // Relative media paths resolve against the document's own folder, not the current
        // directory.
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var problems = TourValidator.ValidateAsync(text, folder, TourValidator.HttpProbe(http)).GetAwaiter().GetResult();
        foreach (var p in problems) output.WriteLine($"{path}:{p}");
        output.WriteLine(problems.Count == 0 ? $"{path}: no problems" : $"{path}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
        return problems.Count == 0 ? 0 : 1;
    }
}
