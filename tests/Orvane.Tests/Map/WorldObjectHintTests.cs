/*
 * Checks where an on-screen marker for a world object is placed and when it shows. The constructor
 * builds a 60° main camera at the origin looking along +Z, a 1000-unit canvas and a centred
 * 100-unit marker, so positions run from −450 to 450: half the canvas less half the marker. Tests
 * move the target, run a frame so that the hint updates, then read the marker's position and its
 * group's alpha.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Map;

public class WorldObjectHintTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly WorldObjectHint _hint;
    readonly CanvasGroup _group;
    readonly Transform _target;

    public WorldObjectHintTests()
    {
        _runner = new HeadlessRunner(_engine);
        Screen.SetSizeFromHost(_engine, 1000, 1000);
        // The tag is what makes `Camera.Main` return this camera.
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.FieldOfView = 60;
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1000, 1000));
        var marker = UIFactory.CreateRect("Hint", canvas.RectTransform.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        _group = marker.GameObject.AddComponent<CanvasGroup>();
        _target = new GameObject("Target").Transform;
        _hint = marker.GameObject.AddComponent<WorldObjectHint>();
        _hint.target = _target;
    }

    (float X, float Y, float Alpha) At(Vector3 position)
    {
        _target.Position = position;
        _runner.RunFrames(1);
        var p = _hint.rectTransform!.AnchoredPosition;
        return (p.X, p.Y, _group.Alpha);
    }

    [Theory]
    [InlineData(0, 0, 10, -450, 0, 0)] // straight ahead: hidden, but still placed (x 0.5 counts as the left half)
    [InlineData(100, 0, 1, 450, 0, 1)] // ahead, far right
    [InlineData(-100, 0, 1, -450, 0, 1)] // ahead, far left
    [InlineData(5, 0, -10, 450, 0, 1)] // behind on the right: mirrored projection, still the right edge
    [InlineData(-5, 0, -10, -450, 0, 1)] // behind on the left
    [InlineData(100, 100, 1, 450, 450, 1)] // above the view: held inside by half the marker
    public void By_default_the_marker_shows_only_out_of_view_at_the_side_of_the_target(float x, float y, float z, float ex, float ey, float alpha)
    {
        var (px, py, a) = At(new Vector3(x, y, z));
        Assert.Equal(ex, px, 1);
        Assert.Equal(ey, py, 1);
        Assert.Equal(alpha, a);
    }

    [Fact]
    public void Without_the_out_of_view_rule_the_marker_follows_the_target_inside_the_screen()
    {
        // With the rule off, the marker takes the projected point itself, less 500 because its
        // anchor is the screen centre while screen points start at a corner. For (2, 1, 10) that
        // is about 173 right and 87 up. The limit of 450 still applies.
        _hint.onlyAppearWhenOutView = false;
        _group.Alpha = 1;
        var camera = Camera.Main!;
        var target = new Vector3(2, 1, 10);
        var screen = camera.WorldToScreenPoint(target);
        var (x, y, a) = At(target);
        Assert.Equal(screen.X - 500, x, 1);
        Assert.Equal(screen.Y - 500, y, 1);
        Assert.Equal(1, a);
        Assert.Equal(450, At(new Vector3(100, 0, 1)).X, 1);
    }

    /// <summary>
    /// Being in view is the narrower test: at depth 5 the camera sees about 2.9 units to each side,
    /// so x = 50 is in front but out of view. In front means strictly less than 90° from the
    /// camera's forward direction.
    /// </summary>
    [Fact]
    public void View_and_forward_tests()
    {
        var camera = Camera.Main!;
        Assert.True(_hint.IsInView(camera, new Vector3(0, 0, 5)));
        Assert.False(_hint.IsInView(camera, new Vector3(0, 0, -5)));
        Assert.False(_hint.IsInView(camera, new Vector3(50, 0, 5)));
        Assert.True(_hint.IsInForward(camera, new Vector3(50, 0, 5)));
        Assert.False(_hint.IsInForward(camera, new Vector3(5, 0, 0))); // exactly 90°
        Assert.False(_hint.IsInForward(camera, new Vector3(0, 0, -1)));
    }

    [Fact]
    public void Nothing_moves_without_a_target()
    {
        _hint.target = null;
        // `rectTransform` is already set before a frame has run; the odd position would be
        // overwritten if the hint still placed the marker.
        _hint.rectTransform!.AnchoredPosition = new Vector2(12, 34);
        _runner.RunFrames(1);
        Assert.Equal(new Vector2(12, 34), _hint.rectTransform.AnchoredPosition);
    }

    public void Dispose() => _engine.Dispose();
}
