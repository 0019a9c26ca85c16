using Velto;

namespace Orvane.App.Scenes;

/// <summary>Build index 0: where every run starts and the home button returns.</summary>
public static class EntryScene
{
    public const string Name = "Entry";

    public static void Build(Scene scene, AppSession session)
    {
        if (session.EntrySceneAnswered) RestoreHomeWindow(session.Options);
        // a half sphere chosen for one scanned video must not carry over to the next viewer opened from here
        SelectPage.Instance?.ClearChoice();
        var go = new GameObject("EntryPoint");
        go.AddComponent<EntryPoint>().Session = session;
        // Asks the host which scene to enter; the desktop answers the host-entered rows from "--scene".
        _ = new GameObject(nameof(Brisvale.Testing.MobileBranchMgr), typeof(Brisvale.Testing.MobileBranchMgr));
        // A run that opens another scene at once does not build the start page first (a third of a second of a
        // cold start); coming back builds it then.
        if (OpensAnotherSceneFirst(session))
        {
            session.Engine.Log.Info("version:" + AppIdentity.Version);
            return;
        }
        LauncherPage.Build(scene, session);
        Home.VersionLabel.Attach();
    }

    /// <summary>
    /// This first entry leaves for the scene "--scene" names: one this build has, other than this one, that the
    /// entry point opens or the desktop host enters. An external host ("--host-stdin") chooses the scenes it
    /// enters itself, and may leave the player here.
    /// </summary>
    internal static bool OpensAnotherSceneFirst(AppSession session)
    {
        if (session.EntrySceneAnswered || SceneLookup.Find(session.Options, session.Engine.Scenes) is not { } next) return false;
        if (next.BuildIndex == SceneCatalog.EntryIndex) return false;
        bool hostEntered = session.Options.SceneIndex is { } index && SceneCatalog.Find(index) is { HostEntered: true };
        return !hostEntered || !session.Options.HostStdin;
    }

    /// <summary>Coming back from a scene that turned the window (the hunt is portrait) lays it out as the run began.</summary>
    private static void RestoreHomeWindow(AppOptions options)
    {
        var home = options.Window ?? Host.WindowHost.DefaultSize;
        if (Screen.Width != home.Width || Screen.Height != home.Height) Screen.SetResolution(home.Width, home.Height);
        DeviceOrientationManager.Resync();
        DeviceOrientationManager.CurrentOrientation = home.Width >= home.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }
}

/// <summary>Answers "--scene" on the first frame of the first entry; later entries stay here.</summary>
public sealed class EntryPoint : Behaviour
{
    internal AppSession? Session;

    protected override void Start()
    {
        var session = Session;
        if (session is null || session.EntrySceneAnswered) return;
        session.EntrySceneAnswered = true;
        var options = session.Options;
        if (options.SceneIndex is { } index)
        {
            // the host answers its own scenes (through the branch manager)
            if (index != SceneCatalog.EntryIndex && SceneCatalog.Find(index) is not { HostEntered: true }) session.Engine.Scenes.LoadScene(index);
        }
        else if (SceneLookup.Find(options, session.Engine.Scenes) is { } scene) session.Engine.Scenes.LoadScene(scene.Name);
    }
}
