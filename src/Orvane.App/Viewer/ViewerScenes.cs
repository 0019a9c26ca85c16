using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>The media scenes (rows of <see cref="Scenes.SceneCatalog"/>): the host-fed viewer (build index 1), the menu page's demo tours and single media.</summary>
public static class ViewerScenes
{
    public const int HostFedIndex = 1;
    public const string HostFedName = "PanoramaViewer";
    public const int MenuIndex = 10;
    public const string MenuName = "PanoramaMenu";
    public const int DemoIndex = 11;
    public const string DemoName = "PanoramaDemo";
    public const int DellmarIndex = 12;
    public const string DellmarName = ControlPanelMgrNames.Dellmar;
    public const int SingleIndex = 13;
    public const string SingleName = "PanoramaSingle";
    public const float WalkableRange = 6;

    public static void BuildMenu(Scene scene, AppSession session) => PanoramaMenuPage.Build(session);
    public static void BuildDemo(Scene scene, AppSession session) => BuildDemo(session, onePanel: false);
    public static void BuildDellmar(Scene scene, AppSession session) => BuildDemo(session, onePanel: true);

    /// <summary>The parts every media scene has; the loader is added by the caller.</summary>
    /// <param name="landscapeTutorial">The host-fed viewer's first-run tutorial (with its button to see it again) is built too.</param>
    public static (PanoramaNewMgr Mgr, ViewerWorld World, ViewerScreen Screen) BuildViewer(AppSession session, bool landscapeTutorial = false)
    {
        var world = ViewerRigBuilder.Build(session);
        var screen = ViewerPanelBuilder.Build(world.Joystick);
        var go = new GameObject("PanoramaNewMgr");
        go.SetActive(false);
        var mgr = go.AddComponent<PanoramaNewMgr>();
        mgr._mediaController = new MediaPlayControllerPlayer(world.Player);
        mgr._panoramaSphere = world.Sphere;
        mgr._camControll = world.Cam;
        mgr._panel = screen.Panels;
        mgr._scenePointPrefab = world.PointTemplate;
        mgr._scenePointTriggerRange = 1.2f;
        mgr._scenePointsParent = world.PointsParent;
        mgr._arrSpecialEffectUI = screen.SpecialEffects;
        mgr._arrBtnHideInVR = screen.HideInVr;
        mgr._isDataLoadFromSelectPage = true;
        go.SetActive(true);
        screen.Listener.GameObject.SetActive(true);
        ViewerKeys.Attach(mgr, world);
        ViewerTrouble.Attach(mgr, world.Player, screen.Panels);
        HalfSphereHeading.Attach(go, world.Cam, world.Sphere.GetComponent<SphereRender>());
        ViewerHint.Attach(screen.Canvas.Transform, mgr, world.Cam);
        ViewerLabels.Attach(session, world, screen);
        ViewerTutorials.Attach(mgr, world, screen, landscapeTutorial);
        return (mgr, world, screen);
    }

    /// <summary>The phone's back button (Esc) leaves VR first, then leaves the viewer the way its home button does.</summary>
    private static void BackLeaves(PanoramaNewMgr mgr, Brisvale.UIControl.ISceneLoader loader)
    {
        mgr.GameObject.AddComponent<Host.BackRule>().OnBack = () =>
        {
            if (mgr.IsVRMode) mgr.IsVRMode = false;
            else loader.BackToHome();
            return true;
        };
    }

    // Named as the host addresses it; inactive until its fields are set so its first frame sees them.
    private static T AddParser<T>(Action<T> setFields) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var parser = go.AddComponent<T>();
        setFields(parser);
        go.SetActive(true);
        return parser;
    }

    public static void BuildHostFed(Scene scene, AppSession session)
    {
        var (mgr, _, screen) = BuildViewer(session, landscapeTutorial: true);
        var parser = AddParser<MobileMediaParser>(p =>
        {
            p._mgr = mgr;
            p._panel = screen.Panels;
            p._walkableRange = WalkableRange;
        });
        BackLeaves(mgr, parser);
        TourWatcher.AttachIfWatching(session, parser, mgr);
    }

    /// <param name="onePanel">
    /// DellmarVideo2's panel manager only rescales the canvas when the screen turns and never swaps panels,
    /// so that scene keeps just the simple panel; with both left on, the drawer showed through beneath it.
    /// </param>
    private static void BuildDemo(AppSession session, bool onePanel)
    {
        var (mgr, _, screen) = BuildViewer(session);
        if (onePanel) screen.Landscape.GameObject.SetActive(false);
        var parser = AddParser<JsonDemoParser>(p =>
        {
            p._mgr = mgr;
            p._panel = screen.Panels;
            p._homeSceneIndex = MenuIndex;
            p._walkableRange = WalkableRange;
            p.JsonStr = SampleTour.Document(session.Engine);
        });
        BackLeaves(mgr, parser);
    }

    /// <summary>One medium chosen on the menu page, shown over the view range chosen with it.</summary>
    public static void BuildSingle(Scene scene, AppSession session)
    {
        var (mgr, world, screen) = BuildViewer(session);
        var go = new GameObject("SelectedMedia");
        go.SetActive(false);
        var loader = go.AddComponent<SelectedMediaLoader>();
        loader._mgr = mgr;
        loader._materials = [world.PhotoMaterial, world.VideoMaterial];
        loader._panel = screen.Panels;
        loader._walkableRange = WalkableRange;
        go.SetActive(true);
        BackLeaves(mgr, loader);
    }
}

internal static class ControlPanelMgrNames
{
    public const string Dellmar = Brisvale.UIControl.ControlPanelMgr.MatchSwitchingScene;
}

/// <summary>Opens the medium the menu page chose (its key kept by the selection page) as a one-scene graph.</summary>
public sealed class SelectedMediaLoader : Behaviour, Brisvale.UIControl.ISceneLoader
{
    public PanoramaNewMgr? _mgr;
    public Brisvale.UIControl.PanoramaMediaControlPanel? _panel;
    public float _walkableRange = 6;
    public Material[] _materials = [];

    protected override void Start()
    {
        _panel?.SetSceneLoader(this);
        // The controller swaps the sphere's material, so the chosen share goes on the ones it swaps in.
        float view = SelectPage.Instance?.ViewRange ?? 1;
        foreach (var m in _materials) m.SetFloat("_ViewX", view);
        var key = SelectPage.Instance?.VideoKey;
        if (string.IsNullOrEmpty(key) || _mgr is null)
        {
            Log.Warning("No medium was chosen on the menu page: nothing to play");
            ViewerNotice.Show("沒有選擇要播放的媒體", NoMediumHint, "回選單", BackToHome);
            return;
        }
        var ext = Path.GetExtension(key).ToLowerInvariant();
        var type = ext is ".jpg" or ".jpeg" or ".png" ? PanoramicMediaType.Photo : PanoramicMediaType.Video;
        _mgr.SetPanoramaMgrData(new PanoramaMgrData
        {
            Data = [new PanoramaSceneData { SceneKey = key, MediaType = type, WalkableRange = _walkableRange }],
            Textures = new(),
        });
    }

    public const string NoMediumHint = "這一頁播放在全景影音導覽選單上選好的照片或影片。請回到選單，點一張照片或一段影片。";

    public void BackToHome() => SceneManager.LoadScene(ViewerScenes.MenuIndex);
}
