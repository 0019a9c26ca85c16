/*
 * Checks that a window which skips unchanged frames draws a still screen once, draws again when
 * something changes, and draws continuously while rendering is held on. Each scenario opens its
 * own engine and window on a thread of its own, and passes results or failure text back for the
 * test thread to assert after Join. StillThenChange is the shared path: it builds a caption, runs
 * still frames, applies the caller's change, and compares the pictures from before and after.
 * CaptionChanger and CaptionRoutine make that change from inside the engine's frame loop.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Velto.Raylib.Window;
using Velto.UI;
using Image = Velto.UI.Image;

namespace Velto.Raylib.Tests.Window;

/// <summary>Changes a caption when told to from its Update.</summary>
public sealed class CaptionChanger : Behaviour
{
    /// <summary>
    /// AddComponent returns before the test can set the fields, so until then null and -1 keep
    /// Update from doing anything.
    /// </summary>
    public Text? Caption;
    public int AtFrame = -1;

    protected override void Update()
    {
        if (Time.FrameCount == AtFrame && Caption is not null) Caption.Value = "moved";
    }
}

/// <summary>Changes a caption from a coroutine after a number of frames.</summary>
public sealed class CaptionRoutine : Behaviour
{
    public Text? Caption;
    public int Frames;

    /// <summary>
    /// Caption and Frames must be set first, as Run uses the caption without a null check.
    /// </summary>
    public void Go() => StartCoroutine(Run());

    IEnumerator Run()
    {
        // Each null yield waits one frame, so with Frames at 3 the text changes when the coroutine
        // resumes after its third yield.
        for (int i = 0; i < Frames; i++) yield return null;
        Caption!.Value = "moved";
    }
}

// Opens a window of its own, like the reopen tests.
public sealed class IdleFrameTests
{
    /// <summary>
    /// Both drawn counts run from the window's opening, so DrawnAfter includes the still phase: one
    /// first draw and one for the change make 2. CaptionChanged compares pixels, while ChangeDrawn
    /// only says that a draw took place.
    /// </summary>
    sealed record Run(long DrawnWhileStill, int FramesRun, bool ChangeDrawn, bool CaptionChanged, long DrawnAfter);

    /// <summary>
    /// A caption on a still screen in a window that skips unchanged frames: runs frames for
    /// <paramref name="still"/> of wall time, then makes a change (through <paramref name="change"/>, which
    /// returns how many more frames it needs to land) and runs that many.
    /// </summary>
    static Run StillThenChange(TimeSpan still, Func<Engine, Text, int> change)
    {
        string? failure = null;
        Run? result = null;
        var thread = new Thread(() =>
        {
            // An exception leaving this thread would end the test process, so it is turned into
            // text and asserted on the test thread. That also covers assertions made inside the
            // change callback.
            try
            {
                using var engine = Engine.Create(EngineOptions.ForTests());
                using var window = RaylibWindow.TryOpen(engine, new WindowOptions(200, 120, "idle") { Audio = false }, out var error);
                if (window is null) { failure = error; return; }
                window.Graphics.SkipUnchangedFrames = true;
                engine.Time.TargetFrameRate = 60;
                var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
                var back = UIFactory.CreateStretchedRect("back", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                back.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.4f);
                var caption = UIFactory.CreateText("caption", canvas.Transform, "still", 40, Color.White);
                caption.RectTransform.SizeDelta = new Vector2(180, 100);
                caption.Alignment = TextAnchor.MiddleCenter;

                byte[]? before = null, after = null;
                var clock = Stopwatch.StartNew();
                int frames = 0;
                // At least two frames run however short the still time is: one to be drawn and one
                // that can be skipped.
                while (clock.Elapsed < still || frames < 2)
                {
                    // Skipped frames leave the bytes alone, so this ends up holding the last
                    // picture really drawn.
                    window.RunFrame(() => { if (window.Graphics.DrewLastFrame) before = Read(window); });
                    frames++;
                }
                // Taken before the change, so that draws it causes are not counted as still ones.
                long drawnWhileStill = window.Graphics.FramesDrawn;
                int more = change(engine, caption);
                bool drawn = false;
                for (int i = 0; i < more; i++)
                    window.RunFrame(() => { if (window.Graphics.DrewLastFrame) { drawn = true; after = Read(window); } });
                // If either phase drew nothing its picture is null, and the result is false rather
                // than an exception.
                bool changed = before is not null && after is not null && !before.AsSpan().SequenceEqual(after);
                result = new Run(drawnWhileStill, frames, drawn, changed, window.Graphics.FramesDrawn);
            }
            catch (Exception e) { failure = e.ToString(); }
        });
        thread.Start();
        thread.Join();
        Assert.True(failure is null, failure);
        return result!;
    }

    /// <summary>
    /// Called from within a frame's callback on the window's thread, when a picture has just been
    /// drawn.
    /// </summary>
    static byte[] Read(RaylibWindow w) => w.Graphics.ReadPixels(null, 0, 0, Screen.Width, Screen.Height);

    [WindowFact]
    public void A_still_screen_draws_its_first_frame_only_and_a_change_shows_in_the_next_frame()
    {
        var run = StillThenChange(TimeSpan.FromSeconds(2), (_, caption) => { caption.Value = "moved"; return 1; });
        // Two seconds at 60 frames a second is about 120 frames; the low limit tolerates a slow
        // machine but shows that frames ran without being drawn.
        Assert.True(run.FramesRun > 30, $"the loop kept running frames ({run.FramesRun})");
        Assert.Equal(1, run.DrawnWhileStill);
        Assert.True(run.ChangeDrawn, "the frame after the change was drawn");
        Assert.True(run.CaptionChanged, "it shows the new caption");
        Assert.Equal(2, run.DrawnAfter);
    }

    /// <summary>
    /// These strings select the cases of the switch below. The last has no case of its own and runs
    /// as the default, as would any new string added without one.
    /// </summary>
    public static TheoryData<string> Sources => new() { "update", "coroutine", "posted from another thread", "request from another thread" };

    /// <summary>Whatever makes the change, it is drawn in the frame it is made in (the screen was still before).</summary>
    [WindowTheory]
    [MemberData(nameof(Sources))]
    public void A_change_from_any_source_is_drawn(string source)
    {
        var run = StillThenChange(TimeSpan.FromMilliseconds(200), (engine, caption) =>
        {
            switch (source)
            {
                case "update":
                    var changer = caption.GameObject.AddComponent<CaptionChanger>();
                    changer.Caption = caption;
                    // The change is due three frames on and four are run, which leaves one to
                    // spare.
                    changer.AtFrame = engine.Time.FrameCount + 3;
                    return 4;
                case "coroutine":
                    var routine = caption.GameObject.AddComponent<CaptionRoutine>();
                    routine.Caption = caption;
                    routine.Frames = 3;
                    routine.Go();
                    return 4;
                case "posted from another thread":
                    // as a web reply or a host message arrives
                    var t = new Thread(() => engine.MainThread.Post(() => caption.Value = "moved"));
                    // Joining ensures that the change is queued before the next frame starts, so
                    // one frame is enough.
                    t.Start(); t.Join();
                    return 1;
                default:
                    // a device callback that filled something the engine does not watch: the change
                    // itself asks for nothing (made as if while drawing), the callback's request does
                    engine.Frames.BeginDraw();
                    caption.Value = "moved";
                    engine.Frames.EndDraw();
                    // Shows that the caption's own change left no redraw pending; otherwise the
                    // draw below would prove nothing about the request.
                    Assert.False(engine.Frames.Pending);
                    var r = new Thread(() => Redraw.Request(engine));
                    r.Start(); r.Join();
                    return 1;
            }
        });
        Assert.Equal(1, run.DrawnWhileStill);
        Assert.True(run.ChangeDrawn, $"{source}: the change was drawn");
        Assert.True(run.CaptionChanged, $"{source}: it shows");
    }

    [WindowFact]
    public void Something_kept_rendering_draws_every_frame_until_released()
    {
        string? failure = null;
        long whileHeld = 0, afterRelease = 0;
        var thread = new Thread(() =>
        {
            try
            {
                using var engine = Engine.Create(EngineOptions.ForTests());
                using var window = RaylibWindow.TryOpen(engine, new WindowOptions(160, 90, "keep") { Audio = false }, out var error);
                if (window is null) { failure = error; return; }
                window.Graphics.SkipUnchangedFrames = true;
                // Lets the window's first draw pass, so that the counts below are differences from
                // a settled state.
                for (int i = 0; i < 5; i++) window.RunFrame();
                long start = window.Graphics.FramesDrawn;
                var hold = Redraw.KeepRendering(engine, "spinner");
                for (int i = 0; i < 10; i++) window.RunFrame();
                whileHeld = window.Graphics.FramesDrawn - start;
                hold.Dispose();
                // This frame is left out of the count, so a last draw caused by the release itself
                // is allowed.
                window.RunFrame();
                start = window.Graphics.FramesDrawn;
                for (int i = 0; i < 10; i++) window.RunFrame();
                afterRelease = window.Graphics.FramesDrawn - start;
            }
            catch (Exception e) { failure = e.ToString(); }
        });
        thread.Start();
        thread.Join();
        Assert.True(failure is null, failure);
        Assert.Equal(10, whileHeld);
        Assert.Equal(0, afterRelease);
    }
}
