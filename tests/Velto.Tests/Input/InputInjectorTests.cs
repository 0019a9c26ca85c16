/*
 * Checks that injected keys and fingers reach game code as real input would, with no platform
 * backend present. Calls on the injector queue changes, frames run by the Runner play them out,
 * and the tests read the result through an InputProbe or a button's click count. Changes to one
 * key or finger are spread over successive frames, so a test must run enough frames before it
 * looks.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.Input;

public sealed class InputInjectorTests : EngineTest
{
    /// <summary>Records what <see cref="Velto.Input"/> shows each frame.</summary>
    sealed class InputProbe : Behaviour
    {
        public readonly List<string> Frames = new();
        protected override void Update()
        {
            // The parts are added in a fixed order, keys before touches, and the expected strings
            // depend on it. A frame without input still adds an entry, so the list index is the
            // frame number.
            var parts = new List<string>();
            if (Velto.Input.GetKeyDown(KeyCode.Escape)) parts.Add("esc down");
            if (Velto.Input.GetKey(KeyCode.Escape)) parts.Add("esc held");
            if (Velto.Input.GetKeyUp(KeyCode.Escape)) parts.Add("esc up");
            foreach (var t in Velto.Input.Touches) parts.Add($"{t.FingerId} {t.Phase} {t.Position.X},{t.Position.Y}");
            Frames.Add(string.Join("; ", parts));
        }
    }

    [Fact]
    public void Injected_keys_and_fingers_take_one_change_a_frame_without_any_backend()
    {
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        Runner.RunFrames(1);
        var injector = InputInjector.Of(Engine);
        // Five changes are queued at once, but the key and the finger advance side by side. Frame
        // two has the press and Began, frame three the release and Moved, and frame four Ended at
        // the last position.
        injector.PressKey(KeyCode.Escape);
        injector.ReleaseKey(KeyCode.Escape);
        injector.TouchDown(0, new Vector2(10, 20));
        injector.TouchMove(0, new Vector2(30, 20));
        injector.TouchUp(0);
        Runner.RunFrames(5);
        Assert.Equal(new[]
        {
            "",
            "esc down; esc held; 0 Began 10,20",
            "esc up; 0 Moved 30,20",
            "0 Ended 30,20",
            "",
            "",
        }, probe.Frames);
        Assert.True(injector.IsIdle);
    }

    [Fact]
    public void An_injected_key_over_a_held_platform_key_makes_no_extra_edges()
    {
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        var state = InputState.Of(Engine);
        // Plays the part of a platform backend: it opens the input frame, then reports the key as
        // the platform sees it.
        void Poll(bool esc) { state.BeginFrame(); state.SetKey(KeyCode.Escape, esc); }
        bool platform = true;
        Engine.BeforeFrame += () => Poll(platform);
        var injector = InputInjector.Of(Engine);
        Runner.RunFrames(1);
        injector.PressKey(KeyCode.Escape);
        Runner.RunFrames(1);
        platform = false;
        Runner.RunFrames(1);
        injector.ReleaseKey(KeyCode.Escape);
        Runner.RunFrames(1);
        // The key counts as held while either source holds it. The injected press adds no second
        // down edge, letting go on the platform gives no up edge, and the up comes when the last
        // holder releases.
        Assert.Equal(new[] { "esc down; esc held", "esc held", "esc held", "esc up" }, probe.Frames);
    }

    [Fact]
    public void An_injected_tap_clicks_a_button_through_the_default_pointer_source()
    {
        UIScreen.SizeOverride = new Vector2(400, 300);
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var go = new GameObject("Button", typeof(RectTransform));
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<Image>();
        var rt = go.GetComponent<RectTransform>()!;
        // Both anchors at one half put the button at the centre of the 400 by 300 canvas, (200,
        // 150), which is where the first tap lands.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(100, 50);
        int clicks = 0;
        go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Runner.RunFrames(1);
        InputInjector.Of(Engine).Tap(new Vector2(200, 150));
        // A tap is a press and a release, which cannot share a frame, so one frame would be too
        // few for the click.
        Runner.RunFrames(3);
        Assert.Equal(1, clicks);
        // This point is 180 units left of the centre, out of reach of a button 100 wide, so the
        // count must stay at 1.
        InputInjector.Of(Engine).Tap(new Vector2(20, 20));
        Runner.RunFrames(3);
        Assert.Equal(1, clicks);
    }
}
