using System.Text.RegularExpressions;
using Orvane.App.Viewer;
using Velto;

namespace Orvane.App.Tests.Viewer;

/// <summary>
/// The repository's tutorial walk-throughs played in a window: every tap finds its button to the end of both
/// tutorials and of the picture guide, and the saved frames show the holes the cut-outs make over real controls.
/// </summary>
[Collection("Window")]
public sealed class TutorialScriptTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("orvane-tutorial-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The demo script with its screenshots written into this test's folder.</summary>
    string Script(string name)
    {
        var text = File.ReadAllText(Path.Combine(SampleMedia.RepositoryRoot, "scripts", "demo", name));
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, Regex.Replace(text, "\"screenshot\": \"([^\"]+)\"", m => $"\"screenshot\": \"{Path.Combine(_dir, m.Groups[1].Value)}\""));
        return path;
    }

    int Play(string scene, string script) => Program.Run(new AppOptions
    {
        Scene = scene, Window = new WindowSize(1280, 720), DataDir = Path.Combine(_dir, "data"), InputScript = Script(script), Frames = 6000,
    });

    /// <summary>Mean brightness (0–255) of a square of pixels round a point given from the top-left.</summary>
    double Brightness(string shot, int x, int y, int half = 24)
    {
        var image = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(_dir, shot)));
        double sum = 0; int n = 0;
        for (int py = y - half; py <= y + half; py++)
            for (int px = x - half; px <= x + half; px++)
            {
                // decoded rows run bottom-up
                int i = ((image.Height - 1 - py) * image.Width + px) * 4;
                sum += (image.Rgba[i] + image.Rgba[i + 1] + image.Rgba[i + 2]) / 3.0;
                n++;
            }
        return sum / n;
    }

    [WindowFact]
    public void Both_viewer_tutorials_play_to_their_end_and_their_holes_show_the_controls_under_the_fog()
    {
        SampleMedia.Folder();
        Assert.Equal(0, Play("1", "viewer-tutorial.jsonl"));
        // help slide 5: holes over reset (740, 672) and VR (1220, 56); the cross-point switch beside reset stays fogged
        double reset = Brightness("help-5.png", 740, 672), points = Brightness("help-5.png", 300, 672);
        Assert.True(reset > points + 15, $"reset {reset:0}, fogged switch {points:0}");
        // after both: no fog left over the same switch
        Assert.True(Brightness("help-after.png", 300, 672) > points + 10);
    }

    [WindowFact]
    public void The_picture_guide_plays_from_the_menu_to_its_end_and_back()
    {
        Assert.Equal(0, Play(ViewerScenes.MenuName, "picture-guide.jsonl"));
        Assert.True(File.Exists(Path.Combine(_dir, "guide-5-finished.png")));
    }
}
