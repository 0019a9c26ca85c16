using System.Numerics;
using Orvane.App.Scenes;
using Orvane.App.Scripting;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests;

// Opens a window: one at a time with the other window tests.
[Collection("Window")]
public sealed class InputScriptRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("orvane-script-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, true);
    }

    const string OpenHunt = """{"at":0.3,"tap_text":"熱氣球尋寶","wait":10}""";
    const string StartHunt = """{"at":0.5,"tap_text":"開始尋寶","wait":30}""";
    // the start card is gone once its button was really pressed, so a second tap finds nothing
    const string StartAgain = """{"at":0.5,"tap_text":"開始尋寶","wait":0}""";
    const string Quit = """{"at":0.6,"quit":true}""";

    int RunScript(bool headless, params string[] lines)
    {
        var script = Path.Combine(_dir, "script.jsonl");
        File.WriteAllLines(script, lines);
        // the frame limit only guards against a script that never quits
        return Program.Run(new AppOptions
        {
            Headless = headless, DataDir = Path.Combine(_dir, "data"), InputScript = script, Frames = 6000,
            Location = "fixed:24.662,121.735", Camera = "none",
        });
    }

    string Log => File.ReadAllText(Path.Combine(_dir, "data", "logs", "velto.log"));

    void Drive_the_launcher_and_the_hunt_start_card(bool headless)
    {
        Assert.Equal(0, RunScript(headless, OpenHunt, StartHunt, Quit));
        Assert.Contains("tap_text \"熱氣球尋寶\" → ", Log);
        Assert.Contains("tap_text \"開始尋寶\" → StartButton", Log);
        Assert.Equal(InputScriptPlayer.UnmatchedExitCode, RunScript(headless, OpenHunt, StartHunt, StartAgain, Quit));
        Assert.Contains("tap_text \"開始尋寶\": no visible, interactable element", Log);
    }

    [Fact]
    public void Headless_script_drives_the_launcher_and_the_hunt_start_card() => Drive_the_launcher_and_the_hunt_start_card(true);

    [WindowFact]
    public void Windowed_script_drives_the_launcher_and_the_hunt_start_card() => Drive_the_launcher_and_the_hunt_start_card(false);

    [Fact]
    public void A_tap_in_reference_units_lands_where_the_canvas_puts_that_point()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        // a window twice the canvas's reference size: one reference unit is two pixels
        UIScreen.SizeOverride = new Vector2(2560, 1440);
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1280, 720), 0.5f);
        // a 100×60 button whose centre lies 200 units right of and 100 units above the middle: (840, 260) from the top-left
        var button = UIFactory.CreateButton("Target", canvas.Transform, "Target", new Vector2(200, 100), new Vector2(100, 60));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // an overlay of another reference size that only shows something does not set the units
        var overlay = UIFactory.CreateCanvas("Overlay", new Vector2(640, 360), 0.5f, sortingOrder: 100);
        UIFactory.CreateText("Note", overlay.Transform, "only shown", 20, Color.White);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(1);
        var player = new InputScriptPlayer(engine, [new TapAction(0, 1, new Vector2(840, 260)), new TapAction(0, 2, new Vector2(840, 200))], _ => { });
        Assert.True(runner.RunUntil(() => player.Finished, 200));
        runner.RunFrames(2);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_location_line_moves_the_simulated_walker_and_only_it(bool walking)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var service = Devices.For(engine).Location;
        service.SetProvider(walking ? new WalkLocationProvider(24.6, 121.7, () => Vector2.Zero) : new FixedLocationProvider(24.6, 121.7));
        service.Start(1, 0);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        var player = new InputScriptPlayer(engine, [new LocationAction(0, 1, 25.0, 121.5)], _ => { });
        runner.RunFrames(3);
        Assert.True(player.Finished);
        var fix = service.LastData;
        Assert.Equal(walking ? (25.0f, 121.5f) : (24.6f, 121.7f), (fix.Latitude, fix.Longitude));
        if (!walking) Assert.Contains(engine.Log.Memory.Entries, e => e.Message.Contains("is not the simulated walker"));
    }
}
