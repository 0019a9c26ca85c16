using System.Numerics;
using Velto;
using Velto.UI;

namespace Brisvale.PanoramicMapping;

/// <summary>One name shown over the panorama: where it is seen from the centre, and how it looks.</summary>
public readonly record struct PanoramaLabel(string Text, Vector3 Direction, bool Highlight = false);

/// <summary>
/// Names drawn over the panorama where their places are seen. They stand on a camera canvas of their own (a label
/// camera fixed at the origin looking along +z, with the viewer camera's field of view): each frame the view turns,
/// every label moves to where its direction appears in the viewer's view. <see cref="UIGPUCulling"/> then hides
/// those outside it. Each label's culling box is wider than the label, so one coming in at an edge is shown
/// before it gets there, though results arrive some frames late (every fifth on the CPU path).
/// </summary>
public sealed class PanoramaLabelLayer : Behaviour
{
    public const float PLANE_DISTANCE = 10;
    /// <summary>The culling box's extra width on either side, as a share of the screen width.</summary>
    public const float EDGE_MARGIN = 0.12f;
    const float Away = -1e5f;

    public Camera? viewCamera;
    public Camera? labelCamera;
    public Canvas? canvas;
    public UIGPUCulling? culling;
    public readonly List<(RectTransform Box, Vector3 Direction)> labels = new();

    Quaternion _lastRotation;
    float _lastFov = -1;
    Vector2 _lastScreen;

    /// <param name="plates">False: the names stand without their dark plates (two graphics a label instead of three, for crowds).</param>
    public static PanoramaLabelLayer Build(Camera viewCamera, IReadOnlyList<PanoramaLabel> places, ComputeShader? kernel, bool cpuCulling, int fontSize = 22, bool plates = true)
    {
        var go = new GameObject("Panorama Labels");
        go.SetActive(false);
        var layer = go.AddComponent<PanoramaLabelLayer>();
        layer.viewCamera = viewCamera;

        var camGo = new GameObject("Label Camera");
        camGo.Transform.SetParent(go.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Nothing;
        cam.CullingMask = 0;
        cam.Depth = viewCamera.Depth + 1;
        cam.FieldOfView = viewCamera.FieldOfView;
        layer.labelCamera = cam;

        var canvasGo = new GameObject("Label Canvas", typeof(RectTransform));
        canvasGo.Transform.SetParent(go.Transform, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = PLANE_DISTANCE;
        layer.canvas = canvas;
        var culling = canvasGo.AddComponent<UIGPUCulling>();
        culling.cs = kernel;
        culling.alwaysUseCupCulling = cpuCulling;
        layer.culling = culling;

        var screen = UIScreen.Size;
        foreach (var place in places) layer.labels.Add((Label(canvas.Transform, place, fontSize, screen, plates), Vector3.Normalize(place.Direction)));
        go.SetActive(true);
        return layer;
    }

    // The place's point is the pin under the plate: the box's centre stands that far above it.
    const float PinHeight = 14;
    static readonly Color Plate = new(0.06f, 0.08f, 0.14f, 0.72f), Ink = Color.White, Gold = new(1f, 0.78f, 0.3f);

    static RectTransform Label(Transform parent, PanoramaLabel place, int fontSize, Vector2 screen, bool plates)
    {
        float width = fontSize * (place.Text.Length + 1.2f), height = fontSize * 1.7f;
        var box = UIFactory.CreateRect(place.Text, parent, Vector2.Zero, Vector2.Zero, new Vector2(Away), new Vector2(width + 2 * EDGE_MARGIN * screen.X, height + PinHeight));
        // the box is the culling element; its group fades the label with it
        // hidden until the first culling result shows those in view
        box.GameObject.AddComponent<UIGPUCullingElement>().Alpha = 0;
        Transform holder = box.Transform;
        if (plates)
        {
            var plate = UIFactory.CreateImage("Plate", box.Transform, new Vector2(0, PinHeight / 2), new Vector2(width, height), Plate);
            plate.RaycastTarget = false;
            holder = plate.Transform;
        }
        var text = UIFactory.CreateText("Name", holder, place.Text, fontSize, place.Highlight ? Gold : Ink);
        if (!plates) text.RectTransform.AnchoredPosition = new Vector2(0, PinHeight / 2);
        text.RaycastTarget = false;
        var pin = UIFactory.CreateImage("Pin", box.Transform, new Vector2(0, -(height + PinHeight) / 2 + 4), new Vector2(8, 8), place.Highlight ? Gold : Ink);
        pin.Sprite = UISprites.Circle();
        pin.RaycastTarget = false;
        return box;
    }

    /// <summary>Shows or hides every label (the layer's camera and canvas with them).</summary>
    public bool Shown
    {
        get => canvas?.GameObject.ActiveSelf ?? false;
        set
        {
            if (canvas is null || labelCamera is null) return;
            canvas.GameObject.SetActive(value);
            labelCamera.GameObject.SetActive(value);
            _lastFov = -1;
        }
    }

    protected override void Update() => Place();

    /// <summary>Moves the labels to where their directions appear in the view, when the view has changed.</summary>
    public void Place()
    {
        if (viewCamera is null || labelCamera is null || canvas is null || !Shown) return;
        bool viewing = viewCamera.IsActiveAndEnabled;
        if (labelCamera.Enabled != viewing) labelCamera.Enabled = viewing;
        if (!viewing) return;
        var rotation = viewCamera.Transform.Rotation;
        var screen = UIScreen.Size;
        float fov = viewCamera.FieldOfView;
        if (rotation == _lastRotation && fov == _lastFov && screen == _lastScreen) return;
        _lastRotation = rotation; _lastFov = fov; _lastScreen = screen;
        labelCamera.FieldOfView = fov;
        var size = screen / canvas.ScaleFactor;
        // directions only: the camera's turn and projection, without its position
        var view = viewCamera.WorldToCameraMatrix;
        view.Translation = Vector3.Zero;
        var toClip = view * viewCamera.ProjectionMatrix;
        foreach (var (box, direction) in labels)
        {
            var clip = Vector4.Transform(new Vector4(direction, 0), toClip);
            box.AnchoredPosition = clip.W > 1e-6f
                ? new Vector2((clip.X / clip.W + 1) * 0.5f * size.X, (clip.Y / clip.W + 1) * 0.5f * size.Y + box.SizeDelta.Y / 2 - 4)
                : new Vector2(Away);
        }
    }
}
