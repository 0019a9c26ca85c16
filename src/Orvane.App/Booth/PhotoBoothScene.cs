/*
 * Assembles the photo booth scene: cameras, AR session, balloon models, screen, input, sound and
 * photo saving, all created here and joined by assigning fields and listeners. PhotoBoothSceneMgr
 * receives most of the parts and runs the booth, while finished photos travel from the screenshot
 * manager or the gallery saver to BoothPhotos, which shows them on the screen. The camera and AR
 * providers are chosen before any object that depends on them is created.
 */
using System.Numerics;
using Brisvale.PhotoBooth;
using Orvane.App.Host;
using Orvane.App.Hunt;
using Velto;
using Velto.XR;

namespace Orvane.App.Booth;

/// <summary>Build index 3: the AR photo booth.</summary>
public static class PhotoBoothScene
{
    public const int BuildIndex = 3;
    public const string Name = "PhotoBooth";
    /// <summary>The pictures folder's sub-folder the booth's photos go to.</summary>
    public const string PhotoFolder = "Orvane";
    public const float FarPlane = 1000;

    public static void Build(Scene scene, AppSession session)
    {
        // a phone's shape unless "--window" chose one; the booth works either way up
        if (session.Options.Window is null)
        {
            Screen.SetResolution(Scenes.HuntScene.PortraitWindow.Width, Scenes.HuntScene.PortraitWindow.Height);
            DeviceOrientationManager.CurrentOrientation = ScreenOrientation.Portrait;
        }
        // Has to come before the feed is opened: ArFeedBackdrop picks its back camera from the
        // device list set up here. On later visits in the same run the call does nothing.
        session.SetUpCameras();
        SetUpAr(session);
        RenderSettings.Skybox = null;

        var origin = NewCamera("Main Camera");
        origin.GameObject.Tag = "MainCamera";
        var arCam = NewCamera("AR Camera");
        arCam.GameObject.AddComponent<ARCamera>();
        arCam.GameObject.AddComponent<TrackedPoseDriver>();
        arCam.GameObject.AddComponent<ArFeedBackdrop>();
        origin.Enabled = false; // the booth's fallback switches to it when the device has no AR
        var arSession = new GameObject("AR Session").AddComponent<ARSession>();
        // Left off here and handed to the manager, so building the scene does not itself decide
        // that AR runs.
        arSession.Enabled = false;

        // The models arrive inactive and in the order of BoothBalloons.Choices, the same order as
        // the screen's buttons, so model i belongs to button i.
        var (models, sheet, _) = BoothBalloons.Build();
        var screen = BoothScreen.Build(sheet);

        var feedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { Name = "MobileCam" };
        var holder = new GameObject("CamMeshHolder");
        var filter = holder.AddComponent<MeshFilter>();
        // The mesh and the manager's _mobileCamMat share this one material, so a texture the
        // manager sets on it appears on the mesh. Giving either its own copy would cut the feed
        // off.
        holder.AddComponent<MeshRenderer>().SharedMaterial = feedMaterial;
        var drawerGo = new GameObject("DrawCamMesh");
        // Kept inactive while its fields are assigned, so that the component starts only once it
        // has its camera, reference and mesh filter. The manager below is treated the same way.
        drawerGo.SetActive(false);
        var drawer = drawerGo.AddComponent<DrawCamMesh>();
        drawer._viewCam = origin;
        drawer._camRef = new GameObject("CamRef").Transform;
        drawer._offsetScale = 0.95f;
        drawer._camMeshFilter = filter;
        drawerGo.SetActive(true);

        var handlerGo = new GameObject("DragInputHandler");
        var handler = handlerGo.AddComponent<DragInputHandler>();
        handler._viewCam = arCam;
        handler._minDistance = 3;
        handler._maxDistance = 30;
        handler._scaleSpeed = 0.06f;
        handler._touchesDistanceThreshold = 12;
        handler._draggingThreshold = 12;
        handler._longPressTime = 0.7f;
        handler._startLoadingTime = 0.15f;
        // The default offset of 9 must stay between the limits of 3 and 30 above, just as the
        // loading time of 0.15 must stay below the long press of 0.7.
        handler._objDefaultOffset = 9;
        handler._movingImg = screen.Moving;
        handler._loadingImg = screen.Ring;

        var shutter = new GameObject("Shutter Audio").AddComponent<AudioSource>();
        shutter.Clip = AudioClip.FromBytes(ShutterSound.Wav(), ".wav", "shutter");
        // BoothPhotos is given this same folder further down, so its failure notice names the
        // place where the photo was really meant to go.
        var shots = new ScreenshotManager(session.Engine) { Folder = Path.Combine(PicturesFolder.Default(), PhotoFolder), FilePrefix = "booth" };

        var mgrGo = new GameObject("PhotoBoothSceneMgr");
        mgrGo.SetActive(false);
        var mgr = mgrGo.AddComponent<PhotoBoothSceneMgr>();
        // Only the bars and the hint are listed; a new control placed outside them would have to
        // be added here to be hidden for a photo.
        mgr._arrIgnoreWhileCapturing = [screen.TopBar, screen.BottomBar, screen.Canvas.Transform.Find("Hint")!.GameObject];
        mgr._screenshotMgr = shots;
        mgr._arrBalloonObj = models;
        mgr._arrBalloonBtn = screen.BalloonButtons;
        mgr._inputHandle = handler;
        mgr._whiteFlashImg = screen.Flash;
        mgr._camShutterAudio = shutter;
        mgr._arSession = arSession;
        mgr._notificationObj = screen.Notification;
        mgr._confirmBtn = screen.Confirm;
        mgr._mobileCamMat = feedMaterial;
        mgr._mobileCamDrawer = drawer;
        mgr._originCam = origin;
        mgr._arSessionCam = arCam;
        mgr._noCameraObj = screen.NoCamera;
        mgrGo.SetActive(true);

        var gallery = mgrGo.AddComponent<SaveImageToGallery>();
        gallery.loading = screen.Loading;
        var photos = mgrGo.AddComponent<PhotoLoader>();
        var results = mgrGo.AddComponent<BoothPhotos>();
        results.Wire(session.Engine, screen, photos, shots.Folder);
        shots.Captured += results.OnCaptured;
        // An assignment, not a subscription as with Captured above: a second receiver set here
        // would replace this one.
        gallery.onSaveResult = results.OnGallerySaved;

        screen.Shutter.OnClick.AddListener(mgr.StartCapture);
        screen.Album.OnClick.AddListener(gallery.Save);
        screen.Home.OnClick.AddListener(mgr.BackToHome);
        // Passes on whether a panel was closed. Esc therefore first closes an open viewer or
        // notice, one per press, and leaves the booth only when none is open.
        new GameObject("Back").AddComponent<BackRule>().OnBack = () => results.CloseTopmost();
        KeyHelp.Add([("左鍵", "點按（手指）"), ("按住不動", "移動熱氣球"), ("Ctrl＋拖曳", "兩指縮放"), ("J/L、I/K", "轉動裝置"), ("Esc", "回到首頁")], shownAtStart: false);
    }

    static Camera NewCamera(string name)
    {
        // Both cameras share one lens and background, so switching to the fallback camera does not
        // change the framing. The solid colour is what shows when no feed covers the view.
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClipPlane = FarPlane;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.08f, 0.09f, 0.12f, 1);
        return cam;
    }

    /// <summary>"--ar simulated": a desk AR session; otherwise a device without AR, as the booth's fallback expects.</summary>
    static void SetUpAr(AppSession session)
    {
        var ar = ARSystem.For(session.Engine);
        // An existing backend of the wanted kind is kept, with whatever state it has; one of
        // another kind left by an earlier scene is replaced. The braces matter: without them the
        // else would belong to the inner if, and the unsupported case would never be set up.
        if (session.Options.Ar == ArMode.Simulated) { if (ar.Backend is not SimulatedARBackend) ar.Backend = new SimulatedARBackend(); }
        else if (ar.Backend is not UnsupportedARBackend) ar.Backend = new UnsupportedARBackend();
    }
}
