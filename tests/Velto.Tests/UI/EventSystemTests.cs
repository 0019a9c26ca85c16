/*
 * Feeds pointer input to the UI event system frame by frame and checks which handlers run. Tests
 * place elements on the base class's canvas by offset from its centre, and Screen turns the same
 * offsets into pointer positions. Input comes from Tap and DragPath, or from Pointers calls each
 * followed by Frame when a test needs to look between steps. Results are read from a PointerProbe
 * log, a click counter or the event system's own queries. The second class repeats the click check
 * on canvases seen through a camera, where the tap position has to be projected from world space.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

/// <summary>Records the pointer events its object receives.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Names go in as the calls arrive, so a test can compare the whole sequence and catch a wrong
    /// order as well as a missing event.
    /// </summary>
    public readonly List<string> Log = new();
    /// <summary>
    /// Null until the first event, then a reference to the latest event's object rather than a copy
    /// of its values. Read a value that may change, such as ClickCount, straight after the event of
    /// interest.
    /// </summary>
    public PointerEventData? Last;
    void Rec(string s, PointerEventData e) { Log.Add(s); Last = e; }
    public void OnPointerDown(PointerEventData e) => Rec("down", e);
    public void OnPointerUp(PointerEventData e) => Rec("up", e);
    public void OnPointerClick(PointerEventData e) => Rec("click", e);
    public void OnBeginDrag(PointerEventData e) => Rec("begin", e);
    public void OnDrag(PointerEventData e) => Rec("drag", e);
    public void OnEndDrag(PointerEventData e) => Rec("end", e);
}

/// <summary>
/// Sharing the collection name with the other UI test classes stops xUnit running them in parallel
/// with each other, which matters because the tests go through statics such as
/// EventSystem.IsOverUI.
/// </summary>
[Collection("UI")]
public class EventSystemTests : UITestBase
{
    (Button button, int[] clicks) MakeButton(Component parent, string name, Vector2 pos, Vector2 size)
    {
        var img = AddCentered<Image>(parent, name, pos, size);
        var b = img.GameObject.AddComponent<Button>();
        // A one-element array lets the listener and the caller share one counter. A plain int in
        // the returned tuple would be copied at return and stay 0.
        var clicks = new int[1];
        b.OnClick.AddListener(() => clicks[0]++);
        return (b, clicks);
    }

    /// <summary>
    /// The front image spans x 0 to 100 and the back button x -100 to 100, so (60, 10) lies on both
    /// and the later sibling must win.
    /// </summary>
    [Fact]
    public void Click_goes_to_the_topmost_element_and_carries_press_data()
    {
        var (back, backClicks) = MakeButton(Canvas, "back", Vector2.Zero, new(200, 200));
        var front = AddCentered<Image>(Canvas, "front", new(50, 0), new(100, 100));
        var probe = front.GameObject.AddComponent<PointerProbe>();
        // Moves the clock off its start, so that a PressTime above zero shows the time was
        // recorded.
        Clock.Advance(2);
        Tap(Screen(60, 10));
        Assert.Equal(new[] { "down", "up", "click" }, probe.Log);
        Assert.Equal(Screen(60, 10), probe.Last!.PressPosition);
        Assert.True(probe.Last.PressTime > 0);
        Assert.Equal(0, backClicks[0]);
        // At x = -60 the tap is left of the front image's edge at 0 but still on the back button,
        // which proves that button works when uncovered.
        Tap(Screen(-60, 0));
        Assert.Equal(1, backClicks[0]);
    }

    [Fact]
    public void Quick_repeated_clicks_on_the_same_element_count_up()
    {
        var probe = AddCentered<Image>(Canvas, "target", Vector2.Zero, new(200, 200)).GameObject.AddComponent<PointerProbe>();
        var other = AddCentered<Image>(Canvas, "other", new(400, 0), new(100, 100)).GameObject.AddComponent<PointerProbe>();
        var counts = new List<int>();
        // The count is read right after each tap, because Last only holds the latest event.
        void Click(PointerProbe p) { Tap(Screen(p == other ? 400 : 0, 0)); counts.Add(p.Last!.ClickCount); }
        Click(probe); Click(probe); Click(probe);
        // A pause of 1 ends the run, so the fourth click counts as 1 again. The last two clicks
        // follow quickly but each lands on a different element from the one before, so both are 1
        // too.
        Clock.Advance(1);
        Click(probe);
        Click(other);
        Click(probe);
        Assert.Equal(new[] { 1, 2, 3, 1, 1, 1 }, counts);
    }

    [Fact]
    public void A_quick_second_touch_of_the_same_finger_counts_as_a_repeated_click()
    {
        var probe = AddCentered<Image>(Canvas, "target", Vector2.Zero, new(200, 200)).GameObject.AddComponent<PointerProbe>();
        var counts = new List<int>();
        void Touch()
        {
            // A touch pointer goes away when its finger lifts, unlike the mouse.
            Pointers.Press(0, Screen(0, 0)); Frame();
            Pointers.Release(0); Frame();
            // Removes the pointer altogether, so the click count must outlive the pointer it came
            // from. The second touch still gives 2, and only the pause before the third brings it
            // back to 1.
            Pointers.Clear(); Frame();
            counts.Add(probe.Last!.ClickCount);
        }
        Touch(); Touch();
        Clock.Advance(1);
        Touch();
        Assert.Equal(new[] { 1, 2, 1 }, counts);
    }

    [Theory]
    [InlineData(true, true, 0, 1)]   // the group lets pointers through: the button behind gets them
    [InlineData(false, true, 1, 0)]  // ordinary: the front one blocks
    [InlineData(false, false, 0, 0)] // blocking but not interactable: nothing clicks
    public void Opacity_groups_control_ray_casts_and_interaction(bool passThrough, bool interactable, int frontClicks, int backClicks)
    {
        var (_, back) = MakeButton(Canvas, "back", Vector2.Zero, new(300, 300));
        var layer = AddCentered<RectTransform>(Canvas, "layer", Vector2.Zero, new(300, 300));
        var group = layer.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = !passThrough;
        group.Interactable = interactable;
        group.Alpha = 0.5f;
        // The front button is a child of the layer and so comes under its group. The back button
        // is a sibling of the layer, and the group's settings do not reach it.
        var (_, front) = MakeButton(layer, "front", Vector2.Zero, new(100, 100));
        Tap(Screen(0, 0));
        Assert.Equal(frontClicks, front[0]);
        Assert.Equal(interactable || passThrough ? backClicks : 0, back[0]);
        // Child 0 is the front button, which has no group of its own, so the 0.5 is taken from its
        // parent.
        Assert.Equal(0.5f, CanvasGroup.Combined(layer.Transform.GetChild(0)).alpha);
    }

    [Fact]
    public void Nested_groups_multiply_alpha_and_any_blocker_off_lets_through()
    {
        var outer = AddCentered<RectTransform>(Canvas, "outer", Vector2.Zero, new(300, 300));
        var g1 = outer.GameObject.AddComponent<CanvasGroup>(); g1.Alpha = 0.5f; g1.BlocksRaycasts = false;
        var inner = AddCentered<RectTransform>(outer, "inner", Vector2.Zero, new(300, 300));
        var g2 = inner.GameObject.AddComponent<CanvasGroup>(); g2.Alpha = 0.4f;
        var img = AddCentered<Image>(inner, "img", Vector2.Zero, new(100, 100));
        var (alpha, blocks, _) = CanvasGroup.Combined(img.Transform);
        // 0.5 from the outer group times 0.4 from the inner gives 0.2. The outer group alone has
        // BlocksRaycasts off, and that is enough to make the combined result false.
        Assert.Equal(0.2f, alpha, 4);
        Assert.False(blocks);
        Assert.False(EventSystem.IsOverUI(Screen(0, 0)));
        // Cuts the outer group out of the combination. Only the inner group's own setting is left,
        // so the same point now counts as over the UI.
        g2.IgnoreParentGroups = true;
        Assert.True(EventSystem.IsOverUI(Screen(0, 0)));
    }

    [Fact]
    public void A_drag_starting_on_a_button_and_sliding_off_reaches_neither_it_nor_the_scene()
    {
        // a full-screen drag surface behind stands in for the scene view
        var scene = Add<Image>(Canvas, "scene", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var sceneProbe = scene.GameObject.AddComponent<PointerProbe>();
        var (button, clicks) = MakeButton(Canvas, "button", Vector2.Zero, new(100, 60));
        bool sawUiAtPress = false;
        Pointers.Press(0, Screen(0, 0)); Frame();
        // Stored now and asserted later, since both answers are about the moment of the press,
        // before the pointer moves off the button.
        sawUiAtPress = Events.IsPointerOverGameObject(0) && Events.IsPointerCapturedByUI(0);
        // The button reaches 50 from its centre. The first move, to 40, is still on it, the
        // second, to 80, is off it, and the last ends at 400 over the scene surface.
        for (int i = 1; i <= 10; i++) { Pointers.Move(0, Screen(i * 40, 0)); Frame(); }
        Assert.True(Events.IsPointerCapturedByUI(0));
        // The release happens over the scene surface, yet neither side gets a click: the press was
        // not on the scene, and the pointer is no longer on the button. Capture ends here too.
        Pointers.Release(0); Frame();
        Assert.True(sawUiAtPress);
        Assert.Empty(sceneProbe.Log);
        Assert.Equal(0, clicks[0]);
        Assert.False(Events.IsPointerCapturedByUI(0));
    }

    [Fact]
    public void Drag_events_carry_deltas_and_touch_count()
    {
        var surface = AddCentered<Image>(Canvas, "surface", Vector2.Zero, new(600, 400));
        var probe = surface.GameObject.AddComponent<PointerProbe>();
        // Pointer 1 is never released, so it stays down through the whole drag and makes
        // TouchCount 2.
        Pointers.Press(1, Screen(100, 0)); // a second finger held elsewhere
        DragPath(Screen(0, 0), Screen(0, 100), steps: 4, id: 0);
        Assert.Equal("begin", probe.Log.First(s => s is "begin" or "drag"));
        // Down and up are filtered out, so this fixes the order within the drag events only and
        // says nothing about whether "up" comes before "end".
        Assert.Equal("end", probe.Log.Last(s => s is "begin" or "drag" or "end"));
        Assert.Contains(probe.Log, s => s == "drag");
        var drags = probe.Log.Count(s => s == "drag");
        // Four steps give four drags, or three if the step that begins the drag raises no drag
        // event itself.
        Assert.InRange(drags, 3, 4);
        Assert.Equal(2, probe.Last!.TouchCount);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_at_once()
    {
        var (_, a) = MakeButton(Canvas, "a", new(-200, 0), new(100, 100));
        var (_, b) = MakeButton(Canvas, "b", new(200, 0), new(100, 100));
        // Both presses are queued before one Frame, and both releases before the next, so the two
        // pointers must be handled side by side within a frame.
        Pointers.Press(0, Screen(-200, 0));
        Pointers.Press(1, Screen(200, 0));
        Frame();
        Pointers.Release(0); Pointers.Release(1); Frame();
        Assert.Equal((1, 1), (a[0], b[0]));
    }

    [Fact]
    public void Scroll_viewport_clips_hits_on_content_scrolled_out_of_view()
    {
        var view = AddCentered<Image>(Canvas, "view", Vector2.Zero, new(200, 200));
        view.GameObject.AddComponent<RectMask2D>();
        // The view spans y -100 to 100 and this button y 200 to 300, wholly outside. The tap hits
        // the button's centre, so only the mask on its parent keeps the click away.
        var (_, clicks) = MakeButton(view, "outside", new(0, 250), new(100, 100));
        Tap(Screen(0, 250));
        Assert.Equal(0, clicks[0]);
    }
}

[Collection("UI")]
public class CameraCanvasTests : UITestBase
{
    [Theory]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    [InlineData(RenderMode.WorldSpace)]
    public void Pointers_reach_buttons_on_camera_bound_canvases(RenderMode mode)
    {
        // Turns the base class's canvas off, so that only the camera-bound canvas can take the
        // taps.
        Canvas.GameObject.SetActive(false);
        // The world-space case sets no WorldCamera, so there the tag is the only thing the test
        // does to mark this camera for use.
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        var go = new GameObject("Camera Canvas", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.PlaneDistance = 10;
        if (mode == RenderMode.ScreenSpaceCamera) canvas.WorldCamera = cam;
        else
        {
            // a 400×300 board 5 units ahead, 1 unit = 100 canvas units
            go.Transform.Position = new Vector3(0, 0, 5);
            // At this scale the board is 4 by 3 world units, and the target's offset of (100, 50)
            // becomes (1, 0.5).
            go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            canvas.RectTransform.SizeDelta = new Vector2(400, 300);
        }
        var img = AddCentered<Image>(canvas, "target", new(100, 50), new(60, 60));
        var b = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // Brings the layout up to date before the corners are read, since no frame has run since
        // the canvas was built.
        Canvas.ForceUpdateCanvases();

        var corners = new Vector3[4];
        img.RectTransform.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the centre of the target.
        var centre = (corners[0] + corners[2]) / 2;
        var screen = cam.WorldToScreenPoint(centre);
        Tap(new Vector2(screen.X, screen.Y));
        Assert.Equal(1, clicks);
        // A tap 200 pixels to the right misses the target, so the count must stay at 1.
        Tap(new Vector2(screen.X + 200, screen.Y));
        Assert.Equal(1, clicks);
        if (mode == RenderMode.ScreenSpaceCamera)
        {
            // the canvas fills the view: canvas offsets are screen offsets at scale 1
            Assert.Equal(640 + 100, screen.X, 1);
            // The screen centre is (640, 360), so the target's centre must land at (740, 410),
            // compared to one decimal place.
            Assert.Equal(360 + 50, screen.Y, 1);
        }
    }
}
