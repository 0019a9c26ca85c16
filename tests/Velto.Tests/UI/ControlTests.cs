/*
 * Drives toggles, sliders, scroll views, a joystick and buttons through simulated pointers and
 * checks both their state and the events they raise. Each test builds its controls on the shared
 * test canvas, then presses, moves or taps at positions that Screen converts from offsets around
 * the canvas centre. Pointer changes take effect when a frame runs, so each step is followed by
 * Frame or made by a helper such as Tap or DragPath. Scroll tests then run more frames to let
 * motion settle.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

[Collection("UI")]
public class ControlTests : UITestBase
{
    /// <summary>
    /// Logs each change with the toggle's name, so one list can show the events of several toggles.
    /// </summary>
    Toggle MakeToggle(string name, Vector2 pos, List<(string, bool)> log)
    {
        var img = AddCentered<Image>(Canvas, name, pos, new(80, 80));
        var t = img.GameObject.AddComponent<Toggle>();
        t.OnValueChanged.AddListener(v => log.Add((name, v)));
        return t;
    }

    [Fact]
    public void Toggle_fires_only_on_a_real_change()
    {
        var log = new List<(string, bool)>();
        var t = MakeToggle("t", Vector2.Zero, log);
        // Five steps yield two events: off to off is silent, on fires, on again is silent, the
        // WithoutNotify call switches off silently, and the tap switches on and fires.
        t.IsOn = false;
        t.IsOn = true;
        t.IsOn = true;
        t.SetIsOnWithoutNotify(false);
        Tap(Screen(0, 0));
        Assert.Equal(new[] { ("t", true), ("t", true) }, log);
        Assert.True(t.IsOn);
    }

    [Fact]
    public void Toggle_check_mark_shows_only_while_on()
    {
        var t = UIFactory.CreateToggle("t", Canvas.Transform, "x", Vector2.Zero, new(120, 40));
        // The check mark is hidden through the alpha of its tint, so look there and not at its
        // active state.
        Assert.Equal(0f, t.Graphic!.TintColor.A);
        t.IsOn = true;
        Assert.Equal(1f, t.Graphic.TintColor.A);
    }

    [Fact]
    public void Mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        var scroll = UIFactory.CreateScrollView("list", Canvas.Transform, Vector2.Zero, new(300, 400), 1000);
        scroll.MovementType = MovementType.Clamped;
        Pointers.Move(-1, Screen(0, 0));
        // This frame registers where the pointer hovers before the wheel turns.
        Frame();
        Pointers.Scroll = new Vector2(0, -3);
        Frame();
        // Three wheel steps down move the content up by 60, so one step is worth 20 units.
        Assert.Equal(60, scroll.Content!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_member_on()
    {
        var log = new List<(string, bool)>();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = MakeToggle("a", new(-100, 0), log);
        var b = MakeToggle("b", new(100, 0), log);
        // Joining the group comes first; switching a on afterwards is then already subject to its
        // rule.
        a.Group = group; b.Group = group;
        a.IsOn = true;
        Tap(Screen(100, 0));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Tap(Screen(100, 0)); // clicking the member that is on keeps it on
        b.IsOn = false;
        Assert.True(b.IsOn);
        // Sorting puts a's entries before b's, with a's "on" ahead of its "off". The check is
        // therefore which events occurred, not their order. The second tap and the refused b.IsOn
        // = false must have logged nothing.
        Assert.Equal(new[] { ("a", true), ("a", false), ("b", true) }, log.OrderBy(x => x.Item1).ThenBy(x => !x.Item2 && x.Item1 == "a" ? 1 : 0).ToArray());
        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("switched off")]
    [InlineData("on an inactive object")]
    public void A_group_that_is_gone_or_off_no_longer_holds_its_members(string how)
    {
        var log = new List<(string, bool)>();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = MakeToggle("a", new(-100, 0), log);
        var b = MakeToggle("b", new(100, 0), log);
        a.Group = group; b.Group = group;
        a.IsOn = true;
        switch (how)
        {
            case "destroyed": VeltoObject.DestroyImmediate(group.GameObject); break;
            case "switched off": group.Enabled = false; break;
            // Stands for "on an inactive object": the group itself remains enabled but its object
            // is not active.
            default: group.GameObject.SetActive(false); break;
        }
        // With a working group this would switch a off; here both may be on, and below both may be
        // off, which a group without AllowSwitchOff would refuse.
        b.IsOn = true;
        Assert.True(a.IsOn, "no group switches the other member off");
        a.IsOn = false;
        b.IsOn = false;
        Assert.Equal((false, false), (a.IsOn, b.IsOn));
        // Leaving the group must work even when the group object has already been destroyed.
        a.Group = null;
        Assert.Null(a.Group);
    }

    /// <summary>
    /// Builds the slider as a root image, a handle area stretched over it and a 20 by 20 handle
    /// inside. The slider positions the handle by its anchors, so the area's width is the distance
    /// the handle's anchor travels.
    /// </summary>
    static Slider MakeSlider(Component parent, Vector2 size, out RectTransform handle)
    {
        var root = AddCentered<Image>(parent, "slider", Vector2.Zero, size);
        var slider = root.GameObject.AddComponent<Slider>();
        var area = Add<RectTransform>(root, "handle area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        handle = Add<RectTransform>(area, "handle", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20));
        slider.HandleRect = handle;
        return slider;
    }

    [Theory]
    [InlineData(0f, 10f, false, 12.5f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(12f, 18f, true, 14.6f, 15f)]
    [InlineData(12f, 18f, true, 30f, 18f)]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(10f, 0f, false, 12f, 10f)]     // minimum above maximum: still within the two
    [InlineData(10f, 0f, true, 4.6f, 5f)]
    [InlineData(0.5f, 2.5f, true, 0.5f, 1f)]   // limits that are not whole: rounding stays inside
    [InlineData(0.5f, 2.5f, true, 2.5f, 2f)]
    [InlineData(2.5f, 0.5f, true, 0.6f, 1f)]
    public void Slider_clamps_and_rounds(float min, float max, bool whole, float set, float expected)
    {
        var slider = MakeSlider(Canvas, new(400, 40), out _);
        // The limits and rounding are set before the value, because the assignment below is what
        // gets clamped and rounded against them.
        slider.MinValue = min; slider.MaxValue = max; slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Slider_follows_drag_and_its_event_trigger_sees_down_and_up()
    {
        var slider = MakeSlider(Canvas, new(400, 40), out var handle);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        var trigger = slider.GameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.AddListener(EventTriggerType.PointerUp, _ => seen.Add($"up {slider.Value:0.00}"));
        trigger.AddListener(EventTriggerType.PointerDown, _ => seen.Add("down"));
        // the slider spans x −200..200 around the centre; drag from a quarter to three quarters
        DragPath(Screen(-100, 0), Screen(100, 0), steps: 4);
        // Position -100 is (-100 + 200) / 400 = 0.25 and 100 is 0.75. Seeing "up 0.75" means the
        // trigger's release handler runs when the final value is already in place.
        Assert.Equal(new[] { "down", "up 0.75" }, seen);
        Assert.Equal(0.75f, slider.Value, 3);
        // The first change is already 0.25, so the press jumps to the pointer before any dragging.
        Assert.Equal(0.25f, changes[0], 3);
        Assert.Equal(new Vector2(0.75f, 0), handle.AnchorMin);
        // dragging past the end clamps
        DragPath(Screen(0, 0), Screen(500, 0), steps: 2);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Grabbing_the_slider_handle_off_centre_does_not_move_the_value()
    {
        var slider = MakeSlider(Canvas, new(400, 40), out _);
        slider.Value = 0.5f; // the 20-wide handle spans x −10..10 around the centre
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        Pointers.Press(0, Screen(8, 0)); Frame();
        Assert.Equal(0.5f, slider.Value);
        Assert.Empty(changes);
        // The grab was 8 units right of the handle's centre and that offset is kept: moving from 8
        // to 48 is 40 of 400 units, so the value grows by 0.1 to 0.6.
        Pointers.Move(0, Screen(48, 0)); Frame();
        Assert.Equal(0.6f, slider.Value, 3);
        Pointers.Release(0); Frame();
        // a press beside the handle still jumps there
        Tap(Screen(-100, 0));
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Fact]
    public void Scroll_view_pulled_past_its_end_springs_back_inside()
    {
        var view = AddCentered<Image>(Canvas, "view", Vector2.Zero, new(300, 400));
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Add<RectTransform>(view, "content", new(0, 1), new(1, 1), Vector2.Zero, new(0, 1000));
        // With the pivot at the top edge, Y = 0 shows the start of the list and a larger Y shows
        // later content. The view is 400 high and the content 1000, so the resting range is 0 to
        // 600.
        content.Pivot = new(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var item = Add<Image>(content, "item", new(0, 1), new(1, 1), new(0, -50), new(0, 100));
        // The drag starts over a child that has its own click handling and must still reach the
        // ScrollRect above it.
        var (_, clicks) = (item.GameObject.AddComponent<Button>(), 0);

        // scroll up normally: content moves with the finger
        DragPath(Screen(0, -100), Screen(0, 100), steps: 5);
        Assert.InRange(content.AnchoredPosition.Y, 150, 250);
        Runner.RunFrames(120);
        float rest = content.AnchoredPosition.Y;
        Assert.InRange(rest, 150, 600.1f);

        // pull down past the top: elastic resistance, then it returns to the top
        content.AnchoredPosition = new(0, 100);
        // Clears any speed left from the first drag so that it cannot add to the pull being
        // measured.
        scroll.StopMovement();
        DragPath(Screen(0, 150), Screen(0, -250), steps: 8, release: false);
        float pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < 0, $"pulled to {pulled}");
        // The finger travels 400 down from 100, which would end at -300 without resistance.
        // Stopping above -250 shows that the content lags behind it.
        Assert.True(pulled > 100 - 400 + 50, $"elastic pull must lag the finger: {pulled}");
        Pointers.Release(0);
        Runner.RunFrames(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        // A normalised vertical position of 1 means the top, the opposite direction to the
        // content's Y.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Scroll_view_flick_glides_and_stops_at_its_bounds()
    {
        var view = AddCentered<Image>(Canvas, "view", Vector2.Zero, new(300, 400));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Clamped movement has no elastic overshoot, so the glide has to end within 0 to 600.
        scroll.MovementType = MovementType.Clamped;
        var content = Add<RectTransform>(view, "content", new(0, 1), new(1, 1), Vector2.Zero, new(0, 1000));
        content.Pivot = new(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        DragPath(Screen(0, -150), Screen(0, 150), steps: 3);
        float atRelease = content.AnchoredPosition.Y;
        Runner.RunFrames(3);
        Assert.True(content.AnchoredPosition.Y > atRelease, "inertia keeps it moving");
        Runner.RunFrames(300);
        Assert.InRange(content.AnchoredPosition.Y, 0, 600);
        // Compared exactly: the speed must be set to zero in the end, not merely fade towards it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Joystick_reports_pressed_and_a_unit_vector()
    {
        var pad = AddCentered<Image>(Canvas, "pad", new(-300, -100), new(200, 200));
        var stick = pad.GameObject.AddComponent<Joystick>();
        var knob = AddCentered<Image>(pad, "knob", Vector2.Zero, new(60, 60));
        stick.Handle = knob.RectTransform;
        Pointers.Press(0, Screen(-300, -100)); Frame();
        Assert.True(stick.IsPressed);
        Pointers.Move(0, Screen(-250, -100)); Frame();
        // The pad is 200 wide, so its radius is 100 and a pointer 50 right of the centre reads
        // 0.5.
        Assert.Equal(0.5f, stick.X, 3);
        Pointers.Move(0, Screen(-300, 200)); Frame();
        // The pointer is 300 above the centre, three times the radius. The vector is held to
        // length 1 and the knob stops 100 units out.
        Assert.Equal((0f, 1f), (MathF.Round(stick.X, 3), MathF.Round(stick.Y, 3)));
        Assert.Equal(new Vector2(0, 100), knob.RectTransform.AnchoredPosition);
        Pointers.Release(0); Frame();
        Assert.False(stick.IsPressed);
        // Releasing returns the vector to zero, so reading the stick without checking IsPressed
        // does not keep the old direction.
        Assert.Equal(Vector2.Zero, stick.InputVector);
    }

    [Fact]
    public void Disabled_button_does_not_click_and_tints_its_graphic()
    {
        var img = AddCentered<Image>(Canvas, "b", Vector2.Zero, new(100, 50));
        var b = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        Tap(Screen(0, 0));
        Assert.Equal(0, clicks);
        // The tint is compared after the tap, which has run frames in which the disabled colour
        // can be applied.
        Assert.Equal(b.Colors.Disabled, img.TintColor);
        b.Interactable = true;
        // The same tap now counts, which shows that the earlier zero came from Interactable and
        // not from missing the button.
        Tap(Screen(0, 0));
        Assert.Equal(1, clicks);
    }
}
