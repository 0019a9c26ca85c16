/*
 * Checks map zooming and panning on a headless engine with a 1000 by 1000 screen, using one scene
 * built in the constructor. Pinch tests set touches, call the view's drag handlers directly and
 * read the slider. Pan tests send events to the scroll view instead, and run a frame after setting
 * the touches because the first finger count is recorded per frame. xUnit builds a new instance
 * for each test case and disposes it afterwards, so each case starts with its own engine and
 * callback list.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Map;

public class MapViewTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly MultiTouchScrollRect _scroll;
    readonly GoogleMapView _view;
    readonly Slider _slider;
    readonly PointerEventData _event = new();
    readonly List<string> _callbacks = new();

    public MapViewTests()
    {
        _runner = new HeadlessRunner(_engine);
        Screen.SetSizeFromHost(_engine, 1000, 1000);
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1000, 1000), 0.5f);
        var panel = UIFactory.CreateStretchedRect("Map", canvas.RectTransform.Transform, null, null, new Vector2(0, 180), Vector2.Zero);
        // The scroll view is added before the map view on the same panel. The test never links the
        // two, yet the view ends up listening on `_scroll.onDrag`, so it finds the component by
        // itself.
        _scroll = panel.GameObject.AddComponent<MultiTouchScrollRect>();
        _scroll.Content = UIFactory.CreateRect("Content", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2000, 2000));
        _slider = UIFactory.CreateSlider("Zoom", canvas.RectTransform.Transform, new Vector2(0, -400), new Vector2(600, 60));
        _slider.MinValue = 12;
        _slider.MaxValue = 18;
        _slider.WholeNumbers = true;
        _slider.Value = 16;
        _view = panel.GameObject.AddComponent<GoogleMapView>();
        _view.slider = _slider;
        _scroll.onBeginDrag += _ => _callbacks.Add("begin");
        _scroll.onDrag += _ => _callbacks.Add("drag");
        _scroll.onEndDrag += _ => _callbacks.Add("end");
    }

    /// <summary>Puts fingers down (finger i at positions[i]) and runs a frame so the gesture sees them.</summary>
    void Fingers(params Vector2[] positions)
    {
        // Only replaces the touch list; a caller that depends on the per-frame finger count must
        // call `Frame` afterwards. Without arguments the list is empty, which means all fingers
        // are lifted.
        InputState.Of(_engine).SetTouches(positions.Select((p, i) => new Touch { FingerId = i, Position = p, Phase = TouchPhase.Moved }));
    }

    /// <summary>Two fingers about the screen centre, <paramref name="share"/> of the width apart.</summary>
    void Spread(float share) => Fingers(new Vector2(500 - share * 500, 500), new Vector2(500 + share * 500, 500));

    void Frame() => _runner.RunFrames(1);

    /// <summary>
    /// The drag calls made at `from` fix the baseline, and the last one measures against it. The
    /// results fit floor(12 × (to − from)) added to the start: 0.3 to 0.5 gives 2.4, so two levels
    /// up; 0.3 to 0.25 gives −0.6, so one down; 17 with 0.3 to 0.6 would reach 20 without the
    /// slider's limit of 18.
    /// </summary>
    [Theory]
    [InlineData(16f, 0.3f, 0.3f, 16f)]
    [InlineData(16f, 0.3f, 0.4f, 17f)] // 1/12 longer: one level
    [InlineData(16f, 0.3f, 0.5f, 18f)]
    [InlineData(16f, 0.3f, 0.25f, 15f)] // floor: any shrinking is at least one level down
    [InlineData(17f, 0.3f, 0.6f, 18f)] // clamped by the slider
    public void A_pinch_moves_the_slider_by_whole_steps(float start, float from, float to, float expected)
    {
        _slider.Value = start;
        Spread(from);
        _view.OnBeginDrag(_event);
        _view.OnDrag(_event);
        Spread(to);
        _view.OnDrag(_event);
        Assert.Equal(expected, _slider.Value);
    }

    [Fact]
    public void Pinching_in_at_the_minimum_retakes_the_baseline_so_reversing_zooms_in_at_once()
    {
        _slider.Value = 12;
        Spread(0.3f);
        _view.OnBeginDrag(_event);
        _view.OnDrag(_event);
        // The slider cannot go below 12, but the baseline still moves to 0.2. Returning to 0.3
        // therefore counts as 1.2 levels in; measured from the old 0.3 it would count as none.
        Spread(0.2f);
        _view.OnDrag(_event);
        Assert.Equal(12, _slider.Value);
        Assert.Equal(0.2f, _view.startVector.Length(), 4);
        Spread(0.3f);
        _view.OnDrag(_event);
        Assert.Equal(13, _slider.Value);
    }

    [Fact]
    public void A_new_pinch_while_the_count_is_still_two_continues_from_the_last_baseline()
    {
        Spread(0.3f);
        _view.OnBeginDrag(_event);
        _view.OnDrag(_event);
        Spread(0.4f);
        _view.OnDrag(_event);
        Assert.Equal(17, _slider.Value);
        _view.OnEndDrag(_event);
        // Fingers lifted and put down closer together: the baseline is still 0.3 and value 16.
        Spread(0.2f);
        // Beginning again does not reset the baseline: 12 × (0.2 − 0.3) = −1.2 floors to −2, and
        // 16 − 2 = 14.
        _view.OnBeginDrag(_event);
        _view.OnDrag(_event);
        Assert.Equal(14, _slider.Value);
    }

    [Fact]
    public void One_finger_drags_do_not_zoom()
    {
        Fingers(new Vector2(100, 100));
        _view.OnBeginDrag(_event);
        _view.OnDrag(_event);
        Fingers(new Vector2(900, 900));
        _view.OnDrag(_event);
        Assert.Equal(16, _slider.Value);
    }

    public static IEnumerable<object[]> Gestures =>
    [
        // device, fingers on the first frame, fingers at the drag, pans, position handed to the scroll view
        [DeviceType.Handheld, 2, 2, true, new Vector2(500, 500)],
        [DeviceType.Handheld, 1, 2, false, new Vector2(7, 7)], // a finger added to a running gesture freezes panning
        [DeviceType.Handheld, 1, 1, true, new Vector2(350, 500)],
        [DeviceType.Desktop, 1, 2, true, new Vector2(7, 7)], // the desktop pans with every event unchanged
        [DeviceType.Unknown, 1, 1, false, new Vector2(7, 7)],
    ];

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Panning_follows_the_gestures_first_finger_count_on_a_handheld(DeviceType device, int first, int atDrag, bool pans, Vector2 position)
    {
        _engine.Device.Type = device;
        var two = new[] { new Vector2(350, 500), new Vector2(650, 500) };
        Fingers(two[..first]);
        Frame();
        Assert.Equal(first, _scroll.initialTouchCount);
        Fingers(two[..atDrag]);
        Frame();
        Assert.Equal(first, _scroll.initialTouchCount); // fixed by the first frame with a finger
        // No finger is at this position, so the check below can tell an event left alone from one
        // rewritten to the mean of the touches.
        _event.Position = new Vector2(7, 7);
        _scroll.OnBeginDrag(_event);
        Assert.Equal(pans, _scroll.IsDragging);
        Assert.Equal(position, _event.Position);
        _scroll.OnDrag(_event);
        _scroll.OnEndDrag(_event);
        Assert.False(_scroll.IsDragging);
        // The same three callbacks are expected in every row, including those where panning is
        // refused, so listeners still run while the content is frozen.
        Assert.Equal(["begin", "drag", "end"], _callbacks);
        Fingers();
        Frame();
        Assert.Equal(0, _scroll.initialTouchCount);
    }

    [Fact]
    public void Two_fingers_pan_the_content_by_their_midpoint()
    {
        _engine.Device.Type = DeviceType.Handheld;
        Fingers(new Vector2(400, 500), new Vector2(600, 500));
        Frame();
        var start = _scroll.Content!.AnchoredPosition;
        _scroll.OnBeginDrag(_event);
        Fingers(new Vector2(400, 540), new Vector2(600, 580)); // midpoint 60 px up
        Frame();
        _scroll.OnDrag(_event);
        Assert.Equal(new Vector2(500, 560), _event.Position);
        Assert.Equal(start.Y + 60, _scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Ending_a_drag_always_takes_the_mean_position_on_a_handheld()
    {
        _engine.Device.Type = DeviceType.Handheld;
        Fingers(new Vector2(400, 500));
        Frame();
        // No frame runs after the second finger lands, so the recorded count is still one. The end
        // event gets the mean of both fingers all the same, with no begin needed first.
        Fingers(new Vector2(400, 500), new Vector2(600, 700));
        _scroll.OnEndDrag(_event);
        Assert.Equal(new Vector2(500, 600), _event.Position);
    }

    /// <summary>
    /// The factor is the distance to the target divided by 1000, capped at 1. From 180 to 360 is
    /// 180 units, so 0.18, and 180 + 0.18 × 180 = 212.4. `onZoom` fires for the new target and not
    /// again while it stays the same.
    /// </summary>
    [Theory]
    [InlineData(360f, 0.18f, 212.4f)] // 180 units: 0.18 of the way per frame
    [InlineData(1180f, 1f, 1180f)] // 1000 units or more: at once
    public void The_bottom_edge_eases_toward_its_target(float bottom, float step, float afterOneFrame)
    {
        int zooms = 0;
        _view.onZoom = () => zooms++;
        Frame();
        Assert.Equal(180, _view.rect!.OffsetMin.Y, 3);
        _view.bottom = bottom;
        Frame();
        Assert.Equal(step, _view.step, 4);
        Assert.Equal(afterOneFrame, _view.rect.OffsetMin.Y, 2);
        Assert.Equal(1, zooms);
        Frame();
        Assert.Equal(1, zooms);
        Assert.Equal(step, _view.step, 4); // equal targets leave the factor as it was
    }

    [Fact]
    public void Enabling_again_does_not_double_the_listeners()
    {
        _view.Enabled = false;
        _view.Enabled = true;
        // The constructor's own recorder also sits on `onDrag`, so only delegates that target the
        // view are counted; a second one would handle each drag twice.
        Assert.Single(_scroll.onDrag!.GetInvocationList(), d => ReferenceEquals(d.Target, _view));
    }

    public void Dispose() => _engine.Dispose();
}
