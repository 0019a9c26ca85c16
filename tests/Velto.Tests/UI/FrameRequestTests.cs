/*
 * Checks when the engine's frame tracker reports that a new picture is needed. Changes raise a
 * request, BeginDraw returns whether one was waiting and uses it up, and EndDraw closes the frame.
 * Every BeginDraw must be paired with an EndDraw, because requests from the drawing thread in
 * between count as part of that frame. Tests therefore draw once to clear the requests left by
 * setup, act, and then look at the next BeginDraw or at Pending.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

/// <summary>Carries a value the engine does not watch; drawn only through what it writes.</summary>
public sealed class Gauge : Behaviour
{
    public float Level { get; set; }
}

/// <summary>
/// A window skips frames nothing asked for, so every change that alters the picture must ask:
/// one that does not would leave the screen stale.
/// </summary>
[Collection("UI")]
public class FrameRequestTests : UITestBase
{
    /// <summary>
    /// Handles to the objects a change may touch. Build fills in each field, which is why they can
    /// start as null! without a check at each use.
    /// </summary>
    sealed class Scene
    {
        public Image Image = null!;
        public Text Caption = null!;
        public CanvasGroup Group = null!;
        public Camera Camera = null!;
        public Material Material = null!;
        public Mesh Mesh = null!;
        public MeshRenderer Renderer = null!;
        public Texture2D Texture = null!;
        public LineRenderer Line = null!;
        public GameObject Prop = null!;
        public CanvasScaler Scaler = null!;
    }

    /// <summary>
    /// Each key names a test case and its action makes one kind of change to a freshly built scene.
    /// A new entry becomes a case by itself through ChangeNames. Its value should differ from what
    /// Build sets, as the caption does in going from 字 to 變, or the case may not change the
    /// picture.
    /// </summary>
    static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["transform"] = s => s.Prop.Transform.LocalPosition += Vector3.UnitX,
        ["rotation"] = s => s.Prop.Transform.LocalEulerAngles = new Vector3(0, 30, 0),
        ["scale"] = s => s.Prop.Transform.LocalScale = new Vector3(2),
        ["parent"] = s => s.Prop.Transform.SetParent(s.Camera.Transform),
        ["sibling order"] = s => s.Image.Transform.SetAsFirstSibling(),
        ["activation"] = s => s.Prop.SetActive(false),
        ["layer"] = s => s.Prop.Layer = 5,
        ["component added"] = s => s.Prop.AddComponent<Gauge>(),
        ["component disabled"] = s => s.Renderer.Enabled = false,
        ["component destroyed"] = s => VeltoObject.DestroyImmediate(s.Renderer),
        ["object destroyed"] = s => VeltoObject.DestroyImmediate(s.Prop),
        ["ui colour"] = s => s.Image.Color = new Color(1, 0, 0),
        ["ui tint"] = s => s.Image.TintColor = new Color(0.5f, 0.5f, 0.5f),
        ["ui sprite"] = s => s.Image.Sprite = UISprites.Circle(16),
        ["ui text"] = s => s.Caption.Value = "變",
        ["ui size"] = s => s.Image.RectTransform.SizeDelta = new Vector2(10, 10),
        ["ui anchors"] = s => s.Image.RectTransform.AnchorMax = Vector2.One,
        ["ui material"] = s => s.Image.Material = new UIMaterial(),
        ["canvas group alpha"] = s => s.Group.Alpha = 0.5f,
        ["canvas sorting order"] = s => s.Caption.Canvas!.SortingOrder = 3,
        ["camera field of view"] = s => s.Camera.FieldOfView = 30,
        ["camera background"] = s => s.Camera.BackgroundColor = new Color(1, 1, 0),
        ["camera projection"] = s => s.Camera.ProjectionMatrix = Matrix4x4.Identity,
        ["material colour"] = s => s.Material.Color = new Color(0, 1, 0),
        ["material texture"] = s => s.Material.MainTexture = s.Texture,
        ["mesh vertices"] = s => s.Mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        ["renderer material"] = s => s.Renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!),
        ["texture pixels"] = s => { s.Texture.SetPixel(0, 0, new Color(1, 0, 0)); s.Texture.Apply(); },
        ["texture pixels uploaded when drawn"] = s => s.Texture.SetPixel(1, 1, new Color(0, 1, 0)),
        ["camera or video frame"] = s => s.Texture.SetPixelData(2, 2, new byte[16]),
        ["line points"] = s => s.Line.SetPositions([Vector3.Zero, Vector3.One]),
        ["shader global"] = s => Shader.SetGlobalFloat("_Level", 0.5f),
        ["sky"] = s => RenderSettings.Skybox = s.Material,
        ["camera rendered by hand"] = s => s.Camera.Render(),
        ["blit"] = s => Graphics.Blit(s.Texture, null),
        ["mesh drawn at once"] = s => Graphics.DrawMeshNow(s.Mesh, s.Material, Matrix4x4.Identity),
        ["canvas scaler"] = s => s.Scaler.ReferenceResolution = new Vector2(400, 300),
        ["explicit request"] = _ => Redraw.Request(),
    };

    /// <summary>
    /// Only the keys are passed as test data. xUnit can serialise strings and list every case by
    /// name, which it cannot do with delegates, so the test looks its action up again.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    Scene Build()
    {
        var s = new Scene();
        s.Group = Canvas.GameObject.AddComponent<CanvasGroup>();
        s.Scaler = Canvas.GameObject.AddComponent<CanvasScaler>();
        s.Image = AddCentered<Image>(Canvas, "image", Vector2.Zero, new(100, 100));
        s.Caption = AddCentered<Text>(Canvas, "caption", Vector2.Zero, new(100, 100));
        s.Caption.Value = "字";
        s.Camera = new GameObject("camera").AddComponent<Camera>();
        s.Prop = new GameObject("prop");
        // The "mesh vertices" change swaps the last two of these points, so keep the two orders
        // different.
        s.Mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Triangles = [0, 1, 2] };
        s.Material = new Material(Shader.Find(BuiltinShaders.UnlitColor)!);
        s.Prop.AddComponent<MeshFilter>().SharedMesh = s.Mesh;
        s.Renderer = s.Prop.AddComponent<MeshRenderer>();
        s.Renderer.SharedMaterial = s.Material;
        s.Texture = new Texture2D(2, 2);
        s.Texture.Apply();
        s.Line = new GameObject("line").AddComponent<LineRenderer>();
        return s;
    }

    /// <summary>As a backend would: the frame drawn, with the list built inside it.</summary>
    bool DrawFrame(UIDrawList list)
    {
        // Taken before the list is built, so the answer covers only requests made since the last
        // frame. Requests that Build raises on this thread belong to this frame.
        bool asked = Engine.Frames.BeginDraw();
        try { list.Build(); }
        finally { Engine.Frames.EndDraw(); }
        return asked;
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_asks_for_the_next_frame_and_a_still_scene_does_not(string change)
    {
        var scene = Build();
        var list = new UIDrawList();
        // Running frames and drawing once lets the new scene settle and uses up the requests made
        // by building it. That draw's result is ignored; the assertion after one more frame sets
        // the quiet baseline.
        Runner.RunFrames(2);
        DrawFrame(list);
        Runner.RunFrames(1);
        Assert.False(DrawFrame(list), "nothing changed, nothing asked");
        Changes[change](scene);
        // No frame is run after the change, so the request has to come from the change itself and
        // not from a later update.
        Assert.True(DrawFrame(list), $"{change} asked for a frame");
        // The draw before this one used the request up, so a change that kept asking would fail
        // here.
        Assert.False(DrawFrame(list), "asked once, not for ever");
    }

    [Fact]
    public void Changes_made_while_drawing_are_in_that_frame_but_other_threads_still_ask()
    {
        var scene = Build();
        // Uses up the requests left by Build, so Pending afterwards depends only on the colour
        // change made inside the frame.
        Engine.Frames.BeginDraw();
        scene.Image.Color = new Color(0, 0, 1);
        Engine.Frames.EndDraw();
        Assert.False(Engine.Frames.Pending);

        Engine.Frames.BeginDraw();
        // The engine is passed explicitly because the request comes from another thread. Join
        // makes sure it arrives before EndDraw, while the frame is still open.
        var t = new Thread(() => Redraw.Request(Engine));
        t.Start(); t.Join();
        Engine.Frames.EndDraw();
        Assert.True(Engine.Frames.Pending, "a request from another thread while drawing is kept");
    }

    [Fact]
    public void Something_kept_rendering_asks_every_frame_until_released()
    {
        Engine.Frames.BeginDraw(); Engine.Frames.EndDraw();
        var hold = Redraw.KeepRendering(Engine, "video");
        Assert.Equal(["video"], Engine.Frames.KeptFor);
        // Nothing changes between these draws, so the hold alone must make each BeginDraw return
        // true.
        for (int i = 0; i < 3; i++) { Assert.True(Engine.Frames.BeginDraw()); Engine.Frames.EndDraw(); }
        hold.Dispose();
        // The release leaves one last frame to draw, and only the BeginDraw after that one returns
        // false.
        Assert.True(Engine.Frames.BeginDraw(), "the frame after the release is drawn");
        Engine.Frames.EndDraw();
        Assert.False(Engine.Frames.BeginDraw());
        Engine.Frames.EndDraw();
    }

    [Fact]
    public void A_playing_timeline_asks_while_it_moves_and_not_once_it_holds_its_end()
    {
        var go = new GameObject("timeline");
        var gauge = go.AddComponent<Gauge>();
        var player = go.AddComponent<TimelinePlayer>();
        // The curve rises from 0 to 1 over 0.1, short enough for the 30 frames run below to pass
        // its end. Gauge makes no request when Level is set, so the requests must come from
        // playback.
        player.Clip = new AnimationClip("t").SetCurve("", "Gauge.Level", AnimationCurve.Linear(0, 0, 0.1f, 1));
        player.Play();
        Runner.RunFrames(1);
        // Clears the requests from setup and the first step, so the next true answer can only come
        // from the single frame that follows.
        Engine.Frames.BeginDraw(); Engine.Frames.EndDraw();
        Runner.RunFrames(1);
        Assert.True(Engine.Frames.BeginDraw(), "moving");
        Engine.Frames.EndDraw();
        Runner.RunFrames(30);
        // Clears whatever the final movement asked for. The two frames after it run with the value
        // already at its end, and must ask for nothing.
        Engine.Frames.BeginDraw(); Engine.Frames.EndDraw();
        Runner.RunFrames(2);
        Assert.Equal(1f, gauge.Level, 3);
        Assert.False(Engine.Frames.BeginDraw(), "held at its end");
        Engine.Frames.EndDraw();
    }
}
