/*
 * Builds the three-dimensional side of a media scene: the sphere seen from inside, the player that
 * feeds it, the cameras, the input handlers and the template for scene points. Build creates them
 * in order of dependence and returns the references as a ViewerWorld, which the screen, labels and
 * keys then work with. The normal camera and the VR eyes hang under one pitch node, so a single
 * controller turns both. Components that need references are mostly added to inactive objects,
 * which are activated once those are filled in.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;
using Velto.XR;

namespace Orvane.App.Viewer;

/// <summary>What a media scene's world holds: sphere and player, camera rig with both input handlers, VR cameras, cross-point template.</summary>
public sealed class ViewerWorld
{
    /// <summary>
    /// Also carries the media controller and the mesh renderer whose material that controller
    /// changes.
    /// </summary>
    public required GameObject Sphere;
    public required MediaPlayController Player;
    /// <summary>The materials the controller puts on the sphere; they carry the view range.</summary>
    public required Material PhotoMaterial, VideoMaterial;
    public required CamController Cam;
    public required BrisvaleVRCam Vr;
    /// <summary>
    /// An inactive object meant for cloning, not a point of the scene itself.
    /// </summary>
    public required PanoramaScenePoint PointTemplate;
    /// <summary>
    /// Stands apart from the camera rig, so points placed under it keep their place while the
    /// viewer moves or turns.
    /// </summary>
    public required Transform PointsParent;
    public required JoystickInputHandler Joystick;
    public required ARInputHandler Ar;
}

public static class ViewerRigBuilder
{
    /// <summary>
    /// Tied to the far clip plane in AddViewerCamera: a larger sphere needs a farther plane.
    /// </summary>
    public const float SphereRadius = 50;

    public static ViewerWorld Build(AppSession session)
    {
        var sphere = new GameObject("Panorama Sphere");
        sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(SphereRadius, 128, 64);
        var renderer = sphere.AddComponent<MeshRenderer>();
        // A black texture fills the sphere until the controller puts the photo or video material
        // on it.
        renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { Name = "Waiting", MainTexture = Texture2D.BlackTexture };
        sphere.AddComponent<SphereRender>();
        var (player, photoMat, videoMat) = BuildPlayer(sphere, renderer);

        var rig = new GameObject("Camera Rig");
        // Two nodes split the movement: the controller gets the rig as its root and this child as
        // the camera transform. Whatever should follow the full view, such as both VR eyes,
        // belongs under this one.
        var pitch = new GameObject("Camera Pitch");
        pitch.Transform.SetParent(rig.Transform, false);
        var normal = new GameObject("Normal Camera") { Tag = "MainCamera" };
        normal.Transform.SetParent(pitch.Transform, false);
        var cam = AddViewerCamera(normal, 70);
        Effects.BloomCamera.Mark(cam);

        var vr = BuildVr(pitch.Transform, normal);

        var ar = BuildAr(session);
        var handlers = new GameObject("Input Handlers");
        // The handlers stay inactive until the AR references are set and the controller knows both
        // of them.
        handlers.SetActive(false);
        var joystick = handlers.AddComponent<JoystickInputHandler>();
        var arInput = handlers.AddComponent<ARInputHandler>();
        arInput._arSession = ar.Session;
        arInput._arTransform = ar.Camera;
        var controller = rig.AddComponent<CamController>();
        controller._camRoot = rig.Transform;
        controller._mainCamTransform = pitch.Transform;
        controller._mainCamera = cam;
        controller._joystickInput = joystick;
        controller._arInput = arInput;
        controller._vrCam = vr;
        controller._moveSpeed = 2;
        controller._rotateSpeed = 60;
        // Stays short of 90, where the view would point straight up or down and could tip over.
        controller._limitVerticalRotateAngle = 80;
        handlers.SetActive(true);

        var points = new GameObject("Cross Points");
        return new ViewerWorld
        {
            Sphere = sphere, Player = player, PhotoMaterial = photoMat, VideoMaterial = videoMat, Cam = controller, Vr = vr, PointTemplate = PointTemplate(),
            PointsParent = points.Transform, Joystick = joystick, Ar = arInput,
        };
    }

    /// <summary>The media controller on the sphere's object (the panorama centre), with its video player and targets.</summary>
    private static (MediaPlayController, Material, Material) BuildPlayer(GameObject sphere, MeshRenderer screen)
    {
        var playerGo = new GameObject("Video Player");
        // The player sits on an object of its own and opens nothing by itself; Wire hands it to
        // the controller on the sphere.
        var video = playerGo.AddComponent<VideoPlayer>();
        video.AutoOpen = false;
        // The sphere shows the player's frame texture itself: a copy of every 4K frame into a target of its own
        // costs a full-size pass a frame, so the video target is only a token one.
        var videoMat = new Material(Shader.Find(BuiltinShaders.Panorama)!) { Name = "video" };
        var apply = playerGo.AddComponent<ApplyToMaterial>();
        apply.Player = video;
        apply.Material = videoMat;
        // The photo material shows the photo's own texture (tiled beyond the GPU's limit): no full-size copy.
        var photoTarget = new RenderTexture(4, 4, 0) { Name = "photo target (unused)" };
        var videoTarget = new RenderTexture(4, 4, 0) { Name = "video target (unused)" };
        var photoMat = new Material(Shader.Find(BuiltinShaders.Panorama)!) { Name = "photo", MainTexture = photoTarget };
        var controller = sphere.AddComponent<MediaPlayController>();
        // The materials passed here are the same instances that Build returns, so a view range set
        // on them through ViewerWorld reaches what the sphere shows. The two 4 × 4 targets only
        // fill their parameters.
        controller.Wire(video, apply, photoTarget, videoTarget, photoMat, videoMat, screen);
        return (controller, photoMat, videoMat);
    }

    // Every camera inside the sphere: the sphere's radius well within reach, black where nothing is drawn.
    private static Camera AddViewerCamera(GameObject go, float fieldOfView)
    {
        var c = go.AddComponent<Camera>();
        c.FieldOfView = fieldOfView;
        c.NearClipPlane = 0.05f;
        // Inside a sphere of radius 50 no point of it is more than 100 away, so 200 leaves ample
        // reserve even when the viewer moves off centre.
        c.FarClipPlane = 200;
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = Color.Black;
        return c;
    }

    /// <summary>
    /// Makes two eye cameras, a texture for each and a last camera for the combined picture. It
    /// needs the normal camera's object too, so that BrisvaleVRCam can switch between the two
    /// groups.
    /// </summary>
    private static BrisvaleVRCam BuildVr(Transform pitch, GameObject normal)
    {
        var group = new GameObject("VR Cameras");
        group.Transform.SetParent(pitch, false);
        // Each eye gets half the screen: 1920 × 1080 gives 960 × 1080. The minimum of 64 keeps the
        // textures valid when the window reports a size of 0. The size is read once, here.
        int eyeW = Math.Max(64, Screen.Width / 2), eyeH = Math.Max(64, Screen.Height);
        Camera Eye(string name, float x, RenderTexture target)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(group.Transform, false);
            go.Transform.LocalPosition = new Vector3(x, 0, 0);
            var c = AddViewerCamera(go, 80);
            // Lower than the post camera's 5, so both eyes are drawn before the picture made from
            // them.
            c.Depth = -2;
            return c;
        }
        var texL = new RenderTexture(eyeW, eyeH, 24) { Name = "Left eye" };
        var texR = new RenderTexture(eyeW, eyeH, 24) { Name = "Right eye" };
        // The eyes stand 0.064 apart, evenly about the pitch node, so turning does not shift the
        // midpoint.
        var left = Eye("Left Eye", -0.032f, texL);
        var right = Eye("Right Eye", 0.032f, texR);
        var postGo = new GameObject("Post Camera");
        postGo.Transform.SetParent(group.Transform, false);
        var post = postGo.AddComponent<Camera>();
        // No layer is drawn by this camera; it only clears to black, so scene objects cannot
        // appear over the eye pictures.
        post.CullingMask = 0;
        post.ClearFlags = CameraClearFlags.SolidColor;
        post.BackgroundColor = Color.Black;
        post.Depth = 5;
        post.Orthographic = true;

        var unlit = Shader.Find(BuiltinShaders.UnlitTexture)!;
        var vrGo = new GameObject("VR");
        // The component lives outside the camera group, so it stays active while the group is off.
        vrGo.SetActive(false);
        var vr = vrGo.AddComponent<BrisvaleVRCam>();
        vr._leftCam = left; vr._rightCam = right; vr._postCam = post;
        vr._vrCamGroup = group; vr._normalCamGroup = normal;
        vr._renderTexL = texL; vr._renderTexR = texR;
        vr._matL = new Material(unlit) { Name = "Left eye" };
        vr._matR = new Material(unlit) { Name = "Right eye" };
        // Taking each half as 1 wide with its centre at 0.5, the figures below fit: 0.78 / 2 ×
        // 1.25 ≈ 0.49 stays under 0.5, and 1.55 / 2 × 1.25 ≈ 0.97 under 1. Check both when
        // changing size or bulge.
        vr._meshOffsetX = 0.5f; vr._meshOffsetY = 0;
        // The bulge (maxSpread ≈ 1.25) stays inside each half of the screen.
        vr._meshWidth = 0.78f; vr._meshHeight = 1.55f;
        vr._barrelSliceCountPerSide = 16; vr._barrelPow = 1.2f;
        vrGo.SetActive(true);
        // The scene starts in the normal view, with the eye cameras off.
        group.SetActive(false);
        return vr;
    }

    private static (ARSession Session, Transform Camera) BuildAr(AppSession session)
    {
        var ar = ARSystem.For(session.Engine);
        // Replaces the backend only where simulation is asked for and not yet in place, so opening
        // another scene keeps the running simulation.
        if (session.Options.Ar == ArMode.Simulated && ar.Backend is not SimulatedARBackend) ar.Backend = new SimulatedARBackend();
        var origin = new GameObject("AR Session Origin");
        // Only the tracked pose matters: the input handler receives this transform, and no Camera
        // is added here.
        var arCam = new GameObject("AR Camera", typeof(TrackedPoseDriver));
        arCam.Transform.SetParent(origin.Transform, false);
        var go = new GameObject("AR Session");
        // Inactive until Enabled is false; otherwise the session could start before availability
        // is checked.
        go.SetActive(false);
        var s = go.AddComponent<ARSession>();
        // The input handler's availability check switches it on where the device has AR.
        s.Enabled = false;
        go.SetActive(true);
        return (s, arCam.Transform);
    }

    /// <summary>A standing marker with the cross-point icon and a hint arrow above it; hidden, cloned per point.</summary>
    private static PanoramaScenePoint PointTemplate()
    {
        var go = new GameObject("Cross Point");
        // Stays inactive, unlike the other objects built this way, since the template itself must
        // not show.
        go.SetActive(false);
        var p = go.AddComponent<PanoramaScenePoint>();
        var marker = new GameObject("Marker");
        marker.Transform.SetParent(go.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0, -1.1f, 0);
        var spr = marker.AddComponent<SpriteRenderer>();
        spr.Sprite = Brisvale.UIControl.ViewerIcons.CrossPoint;
        marker.Transform.LocalScale = new Vector3(1.4f);
        var hint = new GameObject("Hint");
        hint.Transform.SetParent(go.Transform, false);
        // The Hint object holds the position and the arrow below it the scale, so moving or hiding
        // Hint carries the arrow along without touching its size. It stands 1.3 above the marker.
        hint.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(hint.Transform, false);
        arrow.Transform.LocalScale = new Vector3(0.7f);
        arrow.AddComponent<SpriteRenderer>().Sprite = Brisvale.UIControl.ViewerIcons.Expand;
        p._sprRenderer = spr;
        p.Hint = hint;
        return p;
    }
}
