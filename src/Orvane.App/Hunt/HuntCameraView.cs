/*
 * Builds the AR scene and the HUD of the camera view in code, and holds the behaviours that run in
 * them. Build hooks the scene objects into the GameManager and returns with world and HUD both
 * inactive, so showing them is up to the caller. A click on the tap layer goes to the GameManager,
 * and the shown balloon's "Play" trigger carries the verdict back to be counted. BalloonFlight and
 * BalloonDrift write the local position of the same object: flight adds to it in Update, then
 * drift in LateUpdate reads that as a move and sways around the new place.
 */
using System.Numerics;
using Velto;
using Velto.Geo;
using Velto.UI;
using Velto.XR;

namespace Orvane.App.Hunt;

/// <summary>
/// The camera view of the hunt: the balloon's target in the AR world (models, the chest on the
/// floor, the guide line, the floor marker and the geo-anchor) and its HUD (hearts, hits, prompts).
/// </summary>
public sealed class HuntCameraView
{
    /// <summary>
    /// A layer index, not a mask: Build shifts it into gm.layerMask as 1 &lt;&lt; 8 = 256, and
    /// HuntCatalogueArt puts it on the root of each tappable model, so taps find the balloons only
    /// while both use it.
    /// </summary>
    public const int BalloonLayer = 8;

    public GameObject World = null!;
    public GameObject Target = null!;
    public BallonModelList Models = null!;
    public BalloonFlight Flight = null!;
    public LineRenderer Line = null!;
    public GameObject Hud = null!;
    public RectTransform HeartRoot = null!;
    public RectTransform HeartItem = null!;
    public Text Title = null!;
    public Text Hits = null!;
    public Text Prompt = null!;
    public Button Action = null!;
    public Text ActionLabel = null!;
    public Button Back = null!;
    public CatchTapLayer Taps = null!;

    /// <summary>
    /// Later steps lean on earlier ones: the chest and the models need Target, the marker borrows
    /// the chest's material, and BuildHud comes last because it hands v.Models to the tap layer.
    /// </summary>
    public static HuntCameraView Build(GameManager gm, Transform canvas, Camera camera)
    {
        var v = new HuntCameraView();
        camera.GameObject.AddComponent<ARCamera>();
        camera.GameObject.AddComponent<TrackedPoseDriver>();
        _ = new GameObject("AR Session", typeof(ARSession));
        var origin = new GameObject("AR Session Origin").AddComponent<ARRaycastManager>();
        origin.camera = camera;
        gm.arOrigin = origin;
        gm.layerMask = 1 << BalloonLayer;

        v.World = new GameObject("CameraViewWorld");
        Effects.BloomCamera.Mark(camera, () => v.World.ActiveInHierarchy);
        v.Target = new GameObject("BalloonTarget");
        v.Target.Transform.SetParent(v.World.Transform, false);
        var models = new GameObject("BallonModelList");
        models.Transform.SetParent(v.Target.Transform, false);
        models.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        v.Models = models.AddComponent<BallonModelList>();
        models.AddComponent<BalloonDrift>();
        v.Flight = models.AddComponent<BalloonFlight>();
        gm.ballonModelList = v.Models;

        // the chest stands on the floor under the balloon; its meshes follow the target card's kind
        var chest = new GameObject("Chest");
        chest.Transform.SetParent(v.Target.Transform, false);
        chest.Transform.LocalPosition = new Vector3(0, -1, 0);
        var chestMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Name = "Chest" };
        var r1 = new GameObject("Box").AddComponent<SkinnedMeshRenderer>();
        var r2 = new GameObject("Lid").AddComponent<SkinnedMeshRenderer>();
        foreach (var r in new[] { r1, r2 })
        {
            r.Transform.SetParent(chest.Transform, false);
            r.SharedMaterial = chestMaterial;
        }
        if (gm._searchTarget != null)
        {
            gm._searchTarget.targetRender1 = r1;
            gm._searchTarget.targetRender2 = r2;
        }

        var lineGo = new GameObject("GuideLine");
        lineGo.Transform.SetParent(v.World.Transform, false);
        v.Line = lineGo.AddComponent<LineRenderer>();
        v.Line.UseWorldSpace = true;
        v.Line.WidthMultiplier = 0.25f;
        v.Line.StartColor = new Color(1f, 0.55f, 0.2f, 0.95f);
        v.Line.EndColor = new Color(1f, 0.85f, 0.3f, 0.6f);
        var lineMaterial = new Material(Shader.Find(BuiltinShaders.Line) ?? Shader.Find(BuiltinShaders.UnlitColor)!) { Name = "GuideLine" };
        lineMaterial.Color = new Color(1f, 0.6f, 0.2f, 0.9f);
        v.Line.SharedMaterial = lineMaterial;

        var marker = new GameObject("PlacementIndicator");
        marker.Transform.SetParent(v.World.Transform, false);
        marker.AddComponent<MeshFilter>().SharedMesh = FlatRing();
        // The same material instance as the chest's box and lid, so recolouring it changes all
        // three.
        marker.AddComponent<MeshRenderer>().SharedMaterial = chestMaterial;
        var tap = v.World.AddComponent<ARTapToPlaceObject>();
        tap.placementIndicator = marker;
        tap.main = camera;
        marker.SetActive(false);

        var anchor = new GameObject("ChestAnchor");
        anchor.Transform.SetParent(v.World.Transform, false);
        anchor.AddComponent<PlaceAtLocation>();

        v.World.SetActive(false);
        BuildHud(v, gm, canvas);
        return v;
    }

    /// <summary>
    /// A ring between radius 0.4 and 0.5 made of 32 quads: 33 pairs of outer and inner vertices
    /// give 66 vertices and 192 indices. The last pair repeats the place of the first, which closes
    /// the circle, and starts no quad of its own.
    /// </summary>
    static Mesh FlatRing()
    {
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var tris = new List<int>();
        const int n = 32;
        var c = new Color(1, 1, 1, 0.8f);
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            verts.Add(new Vector3(MathF.Sin(a) * 0.5f, 0.01f, MathF.Cos(a) * 0.5f));
            verts.Add(new Vector3(MathF.Sin(a) * 0.4f, 0.01f, MathF.Cos(a) * 0.4f));
            colors.Add(c);
            colors.Add(c);
            if (i < n)
            {
                // b is the outer vertex of this pair, b + 1 the inner, b + 2 and b + 3 the next
                // pair. For i = 1 the triangles are 2, 3, 4 and 3, 5, 4, both wound the same way.
                int b = i * 2;
                tris.AddRange([b, b + 1, b + 2, b + 1, b + 3, b + 2]);
            }
        }
        var mesh = new Mesh { Name = "FloorMarker", Vertices = verts.ToArray(), Colors = colors.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Siblings made later lie on top, so the order of creation is the order of layers: Taps has to
    /// be the first child, or it would cover the buttons.
    /// </summary>
    static void BuildHud(HuntCameraView v, GameManager gm, Transform canvas)
    {
        var hud = UIFactory.CreateStretchedRect("CameraHud", canvas);
        v.Hud = hud.GameObject;
        // taps anywhere in the view go to the catch; it lies under the HUD's own controls
        var tapLayer = UIFactory.CreateStretchedRect("Taps", hud.Transform);
        UIFactory.AddImage(tapLayer, new Color(0, 0, 0, 0));
        v.Taps = tapLayer.GameObject.AddComponent<CatchTapLayer>();
        v.Taps.gm = gm;
        v.Taps.models = v.Models;

        var top = UIFactory.CreateStretchedRect("Top", hud.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -330), Vector2.Zero);
        UIFactory.AddImage(top, new Color(0, 0, 0, 0.45f));
        var titleBox = UIFactory.CreateStretchedRect("Title", top.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -130), new Vector2(-20, -20));
        v.Title = UIFactory.CreateText("Text", titleBox.Transform, "", 60, HuntUi.Paper);
        v.HeartRoot = UIFactory.CreateRect("Hearts", top.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-250, 110), new Vector2(500, 110));
        var heart = UIFactory.CreateRect("Heart", v.HeartRoot.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(96, 96));
        var heartImage = UIFactory.AddImage(heart, Color.White);
        heartImage.Sprite = HuntArt.Heart();
        heartImage.RaycastTarget = false;
        heart.GameObject.AddComponent<BaseVertexDataController>();
        // Measured centre to centre, so hearts 96 wide stand 14 apart. Four span 3 × 110 + 96 =
        // 426 of the row's 500; five would span 536 and stick out at both ends.
        v.HeartRoot.GameObject.AddComponent<RowByIndex>().step = 110;
        v.HeartItem = heart;
        heart.GameObject.SetActive(false); // the game builds the row
        var hitsBox = UIFactory.CreateRect("Hits", top.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 110), new Vector2(400, 100));
        v.Hits = UIFactory.CreateText("Text", hitsBox.Transform, "", 52, HuntUi.Paper);

        var promptBox = UIFactory.CreateStretchedRect("Prompt", hud.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 420), new Vector2(-40, 620));
        UIFactory.AddImage(promptBox, new Color(1, 1, 1, 0.85f));
        v.Prompt = UIFactory.CreateText("Text", promptBox.Transform, "", 46, HuntUi.Ink);
        v.Action = HuntUi.Button("Action", hud.Transform, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(560, 150), "", HuntUi.Accent, () => { });
        v.ActionLabel = v.Action.GameObject.GetComponentInChildren<Text>()!;
        // back and the camera switch share the bottom line: equal buttons, centred, with a gap between
        var bottomButton = new Vector2(400, 120);
        v.Back = HuntUi.Button("BackToMap", hud.Transform, new Vector2(0.5f, 0), new Vector2(-230, 120), bottomButton, "返回地圖", HuntUi.Ink, () => { });

        // the camera switch lives in this view: the backdrop matters only here
        foreach (var face in new[] { gm.webCamIsOnObj, gm.webCamIsOffObj })
        {
            if (face == null) continue;
            // Moves the manager's own object instead of making a copy, so gm's references stay
            // good and the switch now shows and hides with the HUD.
            face.Transform.SetParent(hud.Transform, false);
            var rt = face.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
            rt.SizeDelta = bottomButton;
            rt.AnchoredPosition = new Vector2(230, 120);
        }
        hud.GameObject.SetActive(false);
    }
}

/// <summary>Taps in the camera view: the manager's tap test; a tap that sets the balloon's "Play" is a hit, any other a miss.</summary>
public sealed class CatchTapLayer : Behaviour, IPointerClickHandler, IDragHandler
{
    public GameManager? gm;
    public BallonModelList? models;
    public bool playing;
    public int hits, misses;
    public event Action? Missed;

    /// <summary>
    /// A click that belongs to a drag is dropped, since OnDrag has already used it to turn the
    /// model. During play the verdict comes through the animator: RaycastObject is called for its
    /// effect, and a set "Play" trigger on the shown model means a hit.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (gm == null || eventData.IsDragging) return;
        if (!playing)
        {
            // before the game a tap on the floor moves the balloon there (with an AR session)
            gm.ARTouchToWorldPoint(eventData);
            return;
        }
        // Taken before the raycast, so the tap is judged on the balloon that was showing when it
        // came, even if the call changes which one is active. With none showing, the tap counts as
        // neither hit nor miss.
        var shown = Shown();
        gm.RaycastObject(eventData);
        if (shown == null) return;
        var animator = shown.GetComponent<Animator>();
        if (animator != null && animator.IsTriggerSet("Play"))
        {
            // Uses up the trigger; left set, it could make the next tap a hit wherever it landed.
            animator.ResetTrigger("Play");
            hits++;
        }
        else
        {
            misses++;
            Missed?.Invoke();
        }
    }

    public void OnDrag(PointerEventData eventData) => gm?.RotateModel(eventData);

    GameObject? Shown() => models?.childs.FirstOrDefault(c => c != null && c.ActiveSelf);
}

/// <summary>Lays its active children in a centred row by sibling index.</summary>
public sealed class RowByIndex : Behaviour
{
    public float step = 110;

    /// <summary>
    /// Runs each frame, so a child added, removed or hidden re-centres the row with no call.
    /// Children need a left-edge anchor for the sum to hold: with width 500, step 110 and three
    /// active, start is 250 − 110 = 140 and they stand at 140, 250 and 360.
    /// </summary>
    protected override void LateUpdate()
    {
        var active = Transform.Cast<Transform>().Where(t => t.GameObject.ActiveSelf).ToList();
        var rt = GetComponent<RectTransform>();
        float width = rt != null ? rt.Rect.Width : 0;
        float start = width / 2 - (active.Count - 1) * step / 2;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i].GameObject.GetComponent<RectTransform>();
            if (c == null) continue;
            var p = new Vector2(start + i * step, 0);
            if (c.AnchoredPosition != p) c.AnchoredPosition = p;
        }
    }
}

/// <summary>A lost balloon rises out of sight (the drift goes on around its rising place) until it is landed again.</summary>
public sealed class BalloonFlight : Behaviour
{
    public float climb = 1.2f; // metres a second
    public bool flying;

    public void FlyAway() => flying = true;

    /// <summary>
    /// Stops the climb and nothing more: the balloon stays at the height it reached until other
    /// code sets its position.
    /// </summary>
    public void Land() => flying = false;

    protected override void Update()
    {
        if (flying) Transform.LocalPosition += new Vector3(0, climb * Time.DeltaTime, 0);
    }
}

/// <summary>The balloon floats: a slow sway and bob around its place, small enough to stay under a centred tap.</summary>
public sealed class BalloonDrift : Behaviour
{
    public float sway = 0.5f, bob = 0.25f;
    Vector3? _home;
    Vector3 _written, _offset;

    /// <summary>
    /// A position given while the object was disabled becomes home as it stands, with no old offset
    /// taken off.
    /// </summary>
    protected override void OnEnable() => _home = null;

    protected override void LateUpdate()
    {
        // The old offset is taken off a moved position so that a relative move carries over to
        // home unchanged. With home y 0.6 and offset 0.1, 0.7 was written; flight adds 0.024, the
        // position reads 0.724, and home becomes 0.624.
        var now = Transform.LocalPosition;
        // moved by someone else since the last frame (a tap placing it on the floor): sway around the new place
        if (_home == null || now != _written) _home = now - (_home == null ? Vector3.Zero : _offset);
        float t = (float)Time.TimeAsDouble;
        // At 0.9 and 1.7 radians a second, a full sway takes about 7 seconds and a full bob about
        // 3.7, so the two drift in and out of step.
        _offset = new Vector3(MathF.Sin(t * 0.9f) * sway, MathF.Sin(t * 1.7f) * bob, 0);
        _written = _home.Value + _offset;
        Transform.LocalPosition = _written;
    }
}
