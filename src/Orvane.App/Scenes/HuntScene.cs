using Orvane.App.Hunt;
using Velto;

namespace Orvane.App.Scenes;

/// <summary>Build index 2: the balloon hunt.</summary>
public static class HuntScene
{
    public const int BuildIndex = 2;
    public const string Name = "BalloonHunt";

    /// <summary>The phone-shaped window the hunt opens in unless "--window" says otherwise.</summary>
    public static readonly WindowSize PortraitWindow = new(540, 960);

    /// <summary>The window a run opens with when it starts in the hunt and "--window" is not given.</summary>
    public static WindowSize? WindowFor(AppOptions options) =>
        options.Window is null && (options.SceneIndex == BuildIndex || string.Equals(options.SceneName, Name, StringComparison.OrdinalIgnoreCase))
            ? PortraitWindow
            : null;

    public static void Build(Scene scene, AppSession session)
    {
        if (session.Options.Window is null) Screen.SetResolution(PortraitWindow.Width, PortraitWindow.Height);
        DeviceOrientationManager.CurrentOrientation = ScreenOrientation.Portrait;
        // The backend starts off the frame: until it is up the hunt shows its busy indicator.
        if (session.Backend.State is { } ready) BuildHunt(session, ready);
        else HuntBackendWait.Show(session, backend => BuildHunt(session, backend));
    }

    static void BuildHunt(AppSession session, BackendState backend)
    {
        HuntServices.Prepare(session, backend);

        // A manager left from an earlier visit points at destroyed panels; the new scene brings its own,
        // and the old one's location handlers go with it.
        if (VeltoObject.IsAlive(GameManager.gm))
        {
            VeltoObject.DestroyImmediate(GameManager.gm.GameObject);
            GPSLocation.onGPSUpdate = null;
        }

        _ = new GameObject("GAS", typeof(GAS));
        if (!VeltoObject.IsAlive(Communication.Instance)) _ = new GameObject("Communication", typeof(Communication));
        _ = new GameObject("GPSLocation", typeof(GPSLocation));

        var go = new GameObject("GameManager");
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        string location = session.Options.Location?.Trim() ?? "";
        var (topBar, status, walkHint) = HuntSceneContent.Build(gm, location.Length == 0 || location.Equals("walk", StringComparison.OrdinalIgnoreCase));
        var (map, zoomRow) = HuntMapPanel.Build(gm, gm.uiCanvas!.RectTransform.Transform, HuntMapService.ServiceUrl(session.Options, session.Backend));
        map.apiKey = HuntMapService.ApiKey(map.apiKey);
        _ = new GameObject("DeviceTypeSwitch", typeof(DeviceTypeSwitch));
        _ = new GameObject("PointData", typeof(PointData));
        HuntPlayContent.Build(gm, new HuntChrome(topBar, status, walkHint, zoomRow));
        go.SetActive(true);
        HuntLeave.Watch(session.Engine, gm);
        Host.KeyHelp.Add([("方向鍵", "走動"), ("Shift", "走快十倍"), ("左鍵", "點按（手指）"), ("Esc", "回到首頁")], shownAtStart: false);
    }
}
