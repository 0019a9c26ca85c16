/*
 * Keeps the scene catalogue, the engine's registered scenes and the command line's help text in
 * step. The help is rendered to a string, its scene list is picked out by a pattern and compared
 * with what RegisterAll put into the engine.
 */
using System.CommandLine;
using System.Text.RegularExpressions;
using Orvane.App.Scenes;
using Velto;

namespace Orvane.App.Tests;

public sealed partial class SceneCatalogTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());

    public void Dispose() => _engine.Dispose();

    static string Help()
    {
        var output = new StringWriter();
        new AppCommandLine().Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        // the help wraps its lines: one space for each run of spaces and line breaks
        return Regex.Replace(output.ToString(), @"\s+", " ");
    }

    /// <summary>
    /// Matches entries such as "2 hunt (", capturing the index and the name.
    /// </summary>
    [GeneratedRegex(@"(\d+) ([\w-]+) \(")]
    private static partial Regex SceneEntry();

    [Fact]
    public void The_help_lists_exactly_the_registered_scenes()
    {
        SceneCatalog.RegisterAll(_engine.Scenes, new AppSession(new AppOptions { Headless = true }, _engine));
        var help = Help();
        // Cuts out the text between the two options, so --scene has to come before --headless in
        // the help.
        var scenePart = help[help.IndexOf("--scene", StringComparison.Ordinal)..help.IndexOf("--headless", StringComparison.Ordinal)];
        var listed = SceneEntry().Matches(scenePart).Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value));
        // Order counts too: the help must list the scenes in the order of the definitions.
        Assert.Equal(_engine.Scenes.Definitions.Select(d => (d.BuildIndex, d.Name)), listed);
    }

    [Fact]
    public void Every_row_has_its_own_index_name_and_description()
    {
        Assert.Equal(SceneCatalog.Rows.Count, SceneCatalog.Rows.Select(r => r.Index).Distinct().Count());
        // Lower-casing makes names that differ only in case count as duplicates.
        Assert.Equal(SceneCatalog.Rows.Count, SceneCatalog.Rows.Select(r => r.Name.ToLowerInvariant()).Distinct().Count());
        Assert.All(SceneCatalog.Rows, r => Assert.False(string.IsNullOrWhiteSpace(r.Description)));
        Assert.Equal(EntryScene.Name, SceneCatalog.Find(SceneCatalog.EntryIndex)?.Name);
    }
}
