/*
 * Tests the photo booth's scene manager: the camera feed's quad, the screenshot sequence, the
 * white flash and the choice of balloon. The mesh tests call a static method and need no engine.
 * The others share an engine, a manager and a flash image, with a fake screen capture that can
 * note what was visible when the frame was read. Capture and flash go on over several frames, so
 * those tests start them and then run frames before checking.
 */
using System.Numerics;
using Brisvale.PhotoBooth;
using Velto;
using Velto.UI;

namespace Orvane.Tests.PhotoBooth;

public class FeedQuadTests
{
    /// <summary>
    /// The entries follow the vertex order: bottom left, top left, bottom right, top right.
    /// Changing that order in the mesh means changing these tables too.
    /// </summary>
    static readonly Vector2[] Unrotated = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)];
    static readonly Vector2[] Ninety = [new(1, 0), new(0, 0), new(1, 1), new(0, 1)];
    static readonly Vector2[] OneEighty = [new(1, 1), new(1, 0), new(0, 1), new(0, 0)];
    static readonly Vector2[] TwoSeventy = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)];

    /// <summary>
    /// Covers angles outside one turn as well: 450 counts as 90, -90 as 270 and -180 as 180. An
    /// angle of 45, which is no quarter turn, gets the unrotated mapping.
    /// </summary>
    public static TheoryData<float, Vector2[]> Angles => new()
    {
        { 0, Unrotated }, { 360, Unrotated }, { 45, Unrotated },
        { 90, Ninety }, { 450, Ninety }, { 180, OneEighty }, { -180, OneEighty },
        { 270, TwoSeventy }, { -90, TwoSeventy },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_rotation_angle_picks_the_mapping_and_a_front_camera_mirrors_it(float angle, Vector2[] expected)
    {
        var mesh = PhotoBoothSceneMgr._GenerateSquareMesh(4, 2, angle, false);
        Assert.Equal(expected, mesh.Uv);
        // A width of 4 and a height of 2 are centred on the origin, giving ±2 and ±1. The rotation
        // changes the UVs and leaves the corners alone.
        Assert.Equal([new Vector3(-2, -1, 0), new(-2, 1, 0), new(2, -1, 0), new(2, 1, 0)], mesh.Vertices);
        var front = PhotoBoothSceneMgr._GenerateSquareMesh(4, 2, angle, true);
        // Mirroring swaps the left pair of UVs with the right pair, on top of whichever rotation
        // was picked.
        Assert.Equal([expected[2], expected[3], expected[0], expected[1]], front.Uv);
    }
}

public class PhotoBoothCaptureTests : IDisposable
{
    sealed class Frame : IScreenCapture
    {
        public string? UnavailableReason => null;
        public List<bool[]> ShownAtRead = new();
        public Func<bool[]>? Probe;
        public CapturedFrame? ReadFrame()
        {
            // The probe runs at the moment of the read, which is when hidden controls matter. One
            // list entry per read also shows how many shots were taken.
            if (Probe != null) ShownAtRead.Add(Probe());
            return new CapturedFrame(2, 2, new byte[16]);
        }
    }

    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly PhotoBoothSceneMgr _mgr;
    readonly Frame _frame = new();
    readonly Image _flash;

    public PhotoBoothCaptureTests()
    {
        _runner = new HeadlessRunner(_engine);
        // Installed in the engine's slot before a capture starts, so that the screenshot manager
        // reads from the fake.
        ScreenCaptureSlot.For(_engine).Capture = _frame;
        var canvas = UIFactory.CreateCanvas("c", new Vector2(1080, 1920));
        _flash = UIFactory.CreateImage("flash", canvas.Transform, Vector2.Zero, Vector2.One, Color.White);
        _flash.GameObject.SetActive(false);
        _mgr = new GameObject("mgr").AddComponent<PhotoBoothSceneMgr>();
        _mgr._screenshotMgr = new ScreenshotManager(_engine) { Folder = Path.Combine(_engine.Application.DataPath, "photos") };
        _mgr._whiteFlashImg = _flash;
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_capture_hides_the_controls_for_the_shot_and_restores_each_as_it_was()
    {
        var shown = new GameObject("buttons");
        var hidden = new GameObject("hidden panel");
        hidden.SetActive(false);
        var parent = new GameObject("closed parent");
        parent.SetActive(false);
        var child = new GameObject("child of a closed parent"); // its own flag set, inactive in the hierarchy
        child.Transform.SetParent(parent.Transform, false);
        _mgr._arrIgnoreWhileCapturing = [shown, hidden, child];
        // Asks for visibility in the hierarchy, because an object under a closed parent is not on
        // screen even if its own flag is set.
        _frame.Probe = () => [shown.ActiveInHierarchy, hidden.ActiveInHierarchy, child.ActiveInHierarchy];

        _mgr.StartCapture();
        _mgr.StartCapture(); // ignored: one is running (a second one would remember the controls as hidden)
        _runner.RunFrames(1);
        Assert.True(_mgr._screenshotMgr!.IsCapturing);
        _mgr.StartCapture();
        // The frame count is unlimited in practice, so the 60 s of real time is what ends a
        // capture that hangs.
        Assert.True(_runner.RunUntil(() => !_mgr._screenshotMgr.IsCapturing, int.MaxValue, TimeSpan.FromSeconds(60)));
        _runner.RunFrames(1);

        // Single proves that three calls to StartCapture led to one read, and that none of the
        // three objects was visible in it.
        Assert.Equal([false, false, false], Assert.Single(_frame.ShownAtRead));
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.False(child.ActiveSelf);
        Assert.True(_mgr._screenshotMgr.LastResult!.Success);
        Assert.True(_flash.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_frame_longer_than_the_fade_in_shows_full_white_after_one_frame_then_fades_and_hides()
    {
        ((ManualClock)_engine.Time.Clock).FrameStep = 0.2;
        var host = new GameObject("host").AddComponent<PhotoBoothSceneMgr>();
        host._whiteFlashImg = _flash;
        // The coroutine runs up to its first wait at once, so the image is already active, and
        // still fully transparent, before a frame passes.
        host.StartCoroutine(host._FlashCoroutine(0.15f, 0.4f));
        Assert.True(_flash.GameObject.ActiveSelf);
        Assert.Equal(0, _flash.Color.A);
        _runner.RunFrames(1);
        // A step of 0.2 s overshoots the fade-in of 0.15 s, and the flash must still reach full
        // white rather than skip past it.
        Assert.Equal(Color.White, _flash.Color);
        _runner.RunFrames(1);
        // The second frame is 0.2 s into the 0.4 s fade-out, so the alpha is about 0.5. Three more
        // frames take it past the end, where the image is hidden.
        Assert.InRange(_flash.Color.A, 0.4f, 0.6f);
        _runner.RunFrames(3);
        Assert.False(_flash.GameObject.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_balloon_shows_it_alone()
    {
        var models = Enumerable.Range(0, 4).Select(i => new GameObject("b" + i)).ToArray();
        _mgr._arrBalloonObj = models;
        _mgr.SetBalloonToObserve(2);
        Assert.Equal([false, false, true, false], models.Select(m => m.ActiveSelf));
        // There are four models, so 9 is out of range; the call must leave the earlier choice of 2
        // in place instead of throwing.
        _mgr.SetBalloonToObserve(9); // no such button: nothing changes
        Assert.Equal(2, _mgr.BalloonIndex);
    }
}
