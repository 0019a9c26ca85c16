using System.Diagnostics;
using Velto.Raylib.Input;
using Velto.Raylib.Window;

namespace Velto.Raylib.Tests.Input;

/// <summary>A window fact that also drives the X server's pointer with xdotool.</summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute()
    {
        Skip = WindowDisplay.Unavailable
            ?? ((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) ? null : "xdotool is not installed");
    }
}

// Opens a window of its own, like the reopen tests.
public sealed class QuickClickTests
{
    /// <summary>
    /// Per poll: "held" or "-" (the button's state then), and how many presses came since the last poll;
    /// expected per frame: "D" pressed, "U" released, "H" held, "-" none.
    /// </summary>
    [Theory]
    [InlineData("- 1", "DH")]               // pressed and let go between two frames
    [InlineData("- 1|- 0", "DH|U")]         // ... released in the next frame
    [InlineData("held 1|held 0|- 0", "DH|H|U")]
    [InlineData("held 1|held 1|- 0", "DH|UDH|U")] // let go and pressed again between two frames
    [InlineData("- 2|- 0|- 0", "DH|U|-")]
    [InlineData("- 0|- 0", "-|-")]
    public void A_press_shorter_than_a_frame_is_seen_for_one_frame(string polls, string expected)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var s = InputState.Of(engine);
        var seen = new List<string>();
        foreach (var poll in polls.Split('|'))
        {
            var parts = poll.Split(' ');
            s.BeginFrame();
            QuickPress.Feed(s, 0, parts[0] == "held", int.Parse(parts[1]));
            var frame = (s.GetMouseButtonUp(0) ? "U" : "") + (s.GetMouseButtonDown(0) ? "D" : "") + (s.GetMouseButton(0) ? "H" : "");
            seen.Add(frame.Length == 0 ? "-" : frame);
        }
        Assert.Equal(expected, string.Join('|', seen));
    }

    /// <summary>A real click through the X server, pressed and let go while no frame runs, shows as a press, a tap and then a release.</summary>
    [PointerWindowFact]
    public void A_click_between_two_frames_is_a_press_then_a_release()
    {
        string? failure = null;
        var frames = new List<string>();
        var thread = new Thread(() =>
        {
            try
            {
                using var engine = Engine.Create(EngineOptions.ForTests());
                var title = "quick-click-" + Guid.NewGuid().ToString("N")[..8];
                using var window = RaylibWindow.TryOpen(engine, new WindowOptions(240, 160, title) { Audio = false }, out var error);
                if (window is null) { failure = error; return; }
                string? id = null;
                for (int i = 0; i < 200 && string.IsNullOrEmpty(id); i++)
                {
                    window.RunFrame();
                    id = Xdotool("search", "--onlyvisible", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                }
                if (id is null) { failure = "the window never showed on the X server"; return; }
                Xdotool("mousemove", "--window", id, "--sync", "120", "80");
                for (int i = 0; i < 3; i++) window.RunFrame();
                // both the press and the release reach the X server before the next frame polls
                Xdotool("click", "1");
                Thread.Sleep(100);
                var s = InputState.Of(engine);
                for (int i = 0; i < 4; i++)
                {
                    window.RunFrame();
                    var touch = s.Touches.Count > 0 ? s.Touches[0].Phase.ToString() : "none";
                    frames.Add($"{(s.GetMouseButtonDown(0) ? "D" : "")}{(s.GetMouseButton(0) ? "H" : "")}{(s.GetMouseButtonUp(0) ? "U" : "")}:{touch}");
                }
            }
            catch (Exception e) { failure = e.ToString(); }
        });
        thread.Start();
        thread.Join();
        Assert.True(failure is null, failure);
        // events reach raylib at the end of a frame, so the frame after the click may still see nothing
        Assert.Equal(["DH:Began", "U:Ended"], frames.SkipWhile(f => f == ":none").Take(2));
        Assert.All(frames.SkipWhile(f => f == ":none").Skip(2), f => Assert.Equal(":none", f));
    }

    static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit(10_000);
        return output.Result;
    }
}
