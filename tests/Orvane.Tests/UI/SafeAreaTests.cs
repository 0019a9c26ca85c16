/*
 * Checks how safe-area margins in pixels become insets in canvas units, and when two components
 * apply them. The first test covers the conversion alone, and the others put MySafeArea or
 * MobileSafeArea on real rectangles and run frames. MySafeArea works once, on its first frame, so
 * the screen and its safe area must be set before that. MobileSafeArea writes again whenever its
 * height setting changes.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.Tests.UI;

public class SafeAreaTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    public SafeAreaTests() => _runner = new HeadlessRunner(_engine);
    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(80, 0, 2340, 1920, 65.64f, 0)]
    [InlineData(0, 0, 2340, 1920, 0, 0)]
    [InlineData(80, 105, 2340, 1920, 65.64f, 86.15f)]
    [InlineData(30, 40, 720, 720, 30, 40)]
    public void Margins_become_reference_units_of_the_canvas_height(float bottomPx, float topPx, float height, float reference, float bottom, float top)
    {
        // Y counts from the bottom, so the rectangle starts at the bottom margin and the top
        // margin is what remains above it.
        var safe = new Rect(0, bottomPx, 1080, height - bottomPx - topPx);
        var (b, t) = MySafeArea.VerticalUnits(safe, height, reference);
        Assert.Equal(bottom, b, 0.01f);
        Assert.Equal(top, t, 0.01f);
    }

    (RectTransform Rect, MySafeArea Area) Frame(Vector2 reference)
    {
        var canvas = UIFactory.CreateCanvas("ui", reference);
        var rt = UIFactory.CreateStretchedRect("Safe", canvas.Transform);
        // A left offset of 12 is set beforehand to show whether the component touches the sides.
        rt.OffsetMin = new Vector2(12, 0);
        return (rt, rt.GameObject.AddComponent<MySafeArea>());
    }

    [Fact]
    public void The_rectangle_is_inset_top_and_bottom_once_at_the_start_and_the_sides_are_left_alone()
    {
        Screen.SetResolution(1080, 2340);
        Screen.SafeArea = new Rect(40, 80, 1000, 2340 - 80 - 105);
        var (rt, area) = Frame(new Vector2(1080, 1920));
        _runner.RunFrames(1);
        Assert.Equal(65.64f, area.bottomUnits, 0.01f);
        Assert.Equal(new Vector2(12, 65.64f), rt.OffsetMin, new Vec2Near(0.01f));
        // An inset from the top is a negative offset; 105 pixels become -86.15.
        Assert.Equal(new Vector2(0, -86.15f), rt.OffsetMax, new Vec2Near(0.01f));
        // a turn later changes the safe area; it is not followed
        Screen.SafeArea = new Rect(0, 0, 1080, 2340);
        _runner.RunFrames(3);
        Assert.Equal(65.64f, rt.OffsetMin.Y, 0.01f);
    }

    [Fact]
    public void A_whole_screen_safe_area_leaves_no_inset_and_sides_follow_when_asked()
    {
        Screen.SetResolution(1280, 720);
        var (rt, _) = Frame(new Vector2(1280, 720));
        _runner.RunFrames(1);
        Assert.Equal(new Vector2(12, 0), rt.OffsetMin);
        Assert.Equal(Vector2.Zero, rt.OffsetMax);

        // Leaves 60 pixels on the left, 1280 - 60 - 1160 = 60 on the right, 20 at the bottom and
        // none at the top.
        Screen.SafeArea = new Rect(60, 20, 1280 - 120, 700);
        var (side, area) = Frame(new Vector2(1280, 720));
        // Setting this after AddComponent is early enough, because the inset is only made on the
        // first frame.
        area.sides = true;
        _runner.RunFrames(1);
        Assert.Equal(new Vector2(60, 20), side.OffsetMin, new Vec2Near(0.01f));
        Assert.Equal(new Vector2(-60, 0), side.OffsetMax, new Vec2Near(0.01f));
    }

    [Fact]
    public void A_bar_takes_its_safe_height_on_the_first_frame_and_again_only_when_it_changes()
    {
        var canvas = UIFactory.CreateCanvas("ui", new Vector2(1280, 720));
        var bar = UIFactory.CreateRect("Bar", canvas.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 50));
        bar.GameObject.SetActive(false);
        var m = bar.GameObject.AddComponent<MobileSafeArea>();
        m.safeHeight = 120;
        bar.GameObject.SetActive(true);
        _runner.RunFrames(1);
        Assert.Equal(new Vector2(0, 120), bar.SizeDelta);
        // A height changed from outside stays, which shows that the component does not write its
        // value on every frame.
        bar.SizeDelta = new Vector2(0, 70);
        _runner.RunFrames(2);
        Assert.Equal(70, bar.SizeDelta.Y);
        m.safeHeight = 90;
        _runner.RunFrames(1);
        Assert.Equal(90, bar.SizeDelta.Y);
    }

    /// <summary>
    /// Compares by straight-line distance, not axis by axis.
    /// </summary>
    sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
