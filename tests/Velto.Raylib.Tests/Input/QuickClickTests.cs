using System.Diagnostics;
using Velto.Raylib.Input;
using Velto.Raylib.Window;

namespace Velto.Raylib.Tests.Input;

/// <summary>A window theory that also drives the X server's pointer with xdotool.</summary>
public sealed class PointerWindowTheoryAttribute : TheoryAttribute
{
    public PointerWindowTheoryAttribute()
    {
        Skip = WindowDisplay.Unavailable
            ?? ((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) ? null : "xdotool is not installed");
    }
}

// Opens a window of its own, like the reopen tests.
public sealed class QuickClickTests
{
    /// <summary>
    /// Per poll: the presses (P) and releases (R) delivered since the last one, then "/" and whether the platform
    /// shows the button held ("held") or not ("-"); expected per frame: "D" pressed, "U" released, "H" held, "-" none.
    /// </summary>
    [Theory]
    [InlineData("PR/-", "DH")]                               // pressed and let go between two frames
    [InlineData("PR/-|/-|/-", "DH|U|-")]                     // ... released in the next frame
    [InlineData("P/held|/held|R/-", "DH|H|U")]               // held across frames
    [InlineData("P/held|RP/held|/held|R/-", "DH|U|DH|U")]    // let go and pressed again between two frames
    [InlineData("PRPR/-|/-|/-|/-|/-", "DH|U|DH|U|-")]        // a double click between two frames is two clicks
    [InlineData("/held|/-", "DH|U")]                         // nothing delivered: what the platform shows
    [InlineData("/-|/-", "-|-")]
    public void Presses_and_releases_reach_the_frames_one_change_at_a_time(string polls, string expected)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var s = InputState.Of(engine);
        var timeline = new ButtonTimeline();
        var seen = new List<string>();
        foreach (var poll in polls.Split('|'))
        {
            var (events, platform) = (poll.Split('/')[0], poll.Split('/')[1]);
            foreach (var e in events) timeline.Add(e == 'P');
            s.BeginFrame();
            s.SetMouseButton(0, timeline.Next(s.GetMouseButton(0), platform == "held"));
            var frame = (s.GetMouseButtonUp(0) ? "U" : "") + (s.GetMouseButtonDown(0) ? "D" : "") + (s.GetMouseButton(0) ? "H" : "");
            seen.Add(frame.Length == 0 ? "-" : frame);
        }
        Assert.Equal(expected, string.Join('|', seen));
    }

    [Fact]
    public void A_stalled_loop_does_not_replay_a_long_backlog_of_clicks()
    {
        var timeline = new ButtonTimeline();
        for (int i = 0; i < 100; i++) { timeline.Add(true); timeline.Add(false); }
        Assert.InRange(timeline.Pending, 1, ButtonTimeline.MaxPending);
    }

    /// <summary>
    /// Real clicks through the X server, pressed and let go while no frame runs, show as presses, taps and
    /// releases, one change a frame (the tap count of a touch, finger 0, in brackets).
    /// </summary>
    [PointerWindowTheory]
    [InlineData("click 1", "DH:Began1|U:Ended")]
    [InlineData("click --repeat 2 --delay 1 1", "DH:Began1|U:Ended|DH:Began2|U:Ended")]
    public void Clicks_between_two_frames_are_presses_then_releases(string clicks, string expected)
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
                // in a corner of the display, away from the windows other test runs centre on it
                Raylib_cs.Raylib.SetWindowPosition(0, 0);
                string? id = null;
                for (int i = 0; i < 200 && string.IsNullOrEmpty(id); i++)
                {
                    window.RunFrame();
                    id = Xdotool("search", "--onlyvisible", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                }
                if (id is null) { failure = "the window never showed on the X server"; return; }
                var s = InputState.Of(engine);
                // Another program's window on the shared display can still take a click: then nothing at all arrives
                // here, and the clicks are made again. A click too quick to be seen arrives as nothing every time.
                for (int attempt = 0; attempt < 3 && frames.All(f => f == ":none"); attempt++)
                {
                    if (attempt > 0) Thread.Sleep(400); // keeps a retried double click from joining the last one
                    frames.Clear();
                    Xdotool("windowraise", id);
                    // (--sync would wait for ever when the pointer is there already)
                    Xdotool("mousemove", "--window", id, "120", "80");
                    Thread.Sleep(50);
                    for (int i = 0; i < 3; i++) window.RunFrame();
                    // every press and release reaches the X server before the next frame polls
                    Xdotool(clicks.Split(' '));
                    Thread.Sleep(100);
                    for (int i = 0; i < 8; i++)
                    {
                        window.RunFrame();
                        var touch = s.Touches.Count > 0 ? s.Touches[0].Phase + (s.Touches[0].Phase == TouchPhase.Began ? s.Touches[0].TapCount.ToString() : "") : "none";
                        frames.Add($"{(s.GetMouseButtonDown(0) ? "D" : "")}{(s.GetMouseButton(0) ? "H" : "")}{(s.GetMouseButtonUp(0) ? "U" : "")}:{touch}");
                    }
                }
            }
            catch (Exception e) { failure = e.ToString(); }
        });
        thread.Start();
        thread.Join();
        Assert.True(failure is null, failure);
        // events reach raylib at the end of a frame, so the frame after the clicks may still see nothing
        var seen = frames.SkipWhile(f => f == ":none").ToList();
        var changes = expected.Split('|');
        Assert.Equal(changes, seen.Take(changes.Length));
        Assert.All(seen.Skip(changes.Length), f => Assert.Equal(":none", f));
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
