/*
 * Connects the media scene with the host app. Start registers this object as the panel's scene
 * loader, tells the host its object name and forces landscape; media then arrive through
 * SetJsonData as a whole document or through SetVideoURL as a single video, and both end in the
 * manager. BackToHome runs the one-time unload, and OnDisable returns the screen to portrait. The
 * remaining methods build a sample document and print it or write it to disk.
 */
using System.Collections;
using Brisvale.PanoramicMapping;
using Brisvale.UIControl;
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>The host-fed media scene's loader: asks the host for media, feeds the manager, and ends the viewer on the way home.</summary>
public class MobileMediaParser : Behaviour, ISceneLoader
{
    public PanoramaNewMgr? _mgr;
    public PanoramaMediaControlPanel? _panel;
    public Button? _extraReturnBtn;
    public float _walkableRange = 6;
    public Text? _logTxt;
    private bool _isUnloading;

    /// <summary>The three media of the sample document (photo, video stream, video stream); set from configuration.</summary>
    public static string[] SampleMediaUrls
    {
        get => EngineLocal<SampleUrls>.Current.Urls;
        // _GenerateJsonData reads indexes 0 to 2, so any other length, and null as well, is
        // refused here with an exception and the earlier addresses stay in place.
        set => EngineLocal<SampleUrls>.Current.Urls = value is { Length: 3 } ? value : throw new ArgumentException("the sample document has three media", nameof(value));
    }

    private sealed class SampleUrls
    {
        public string[] Urls = ["http://127.0.0.1/media/pano-360-2048x1024.jpg", "http://127.0.0.1/media/hls/video-360/index.m3u8", "http://127.0.0.1/media/video-360-2048x1024.mp4"];
    }

    public bool IsUnloading => _isUnloading;

    protected override void Start()
    {
        _panel?.SetSceneLoader(this);
        // When the host call fails with InvalidOperationException, Start only logs it and goes on,
        // so the orientation is still set and the return button still works.
        try { HostBridge.CallActivity("sendMessageToVelto", GameObject.Name); }
        catch (InvalidOperationException e) { Log.Error("sendMessageToVelto: " + e.Message); }
        Log.Info("Parser Start 被呼叫，強制打橫");
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.LandscapeLeft);
        DeviceOrientationManager.AutoRotateScreen = false;
        _extraReturnBtn?.OnClick.AddListener(BackToHome);
    }

    protected override void OnEnable() => Log.Info("Parser的OnEnable被呼叫");

    protected override void OnDisable()
    {
        DeviceOrientationManager.AutoRotateScreen = true;
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.Portrait);
        // Comes last so that the screen ends in portrait with automatic rotation off.
        DeviceOrientationManager.AutoRotateScreen = false;
        Log.Info("Parser被關閉了");
    }

    protected override void OnApplicationPause(bool paused) => Log.Info("Parser OnApplicationPause: " + (paused ? "True" : "False"));
    protected override void OnApplicationFocus(bool focused) => Log.Info("Parser OnApplicationFocus: " + (focused ? "True" : "False"));

    public void SetJsonData(string jsonData)
    {
        if (_mgr is not null) JsonParser360Plus.SetJsonDataToMgr(jsonData, _mgr, _walkableRange);
    }

    /// <summary>
    /// Wraps the address in a document with one scene and an empty texture set, so a lone video
    /// takes the same way through the manager as a full document.
    /// </summary>
    public void SetVideoURL(string videoURL)
    {
        var scene = new PanoramaSceneData { MediaType = PanoramicMediaType.Video, SceneKey = videoURL, WalkableRange = _walkableRange };
        var data = new PanoramaMgrData { Data = [scene], Textures = new() };
        if (_logTxt is not null) _logTxt.Value = "從手機端取得的URL:" + videoURL;
        _mgr?.SetPanoramaMgrData(data);
    }

    public void GetAndroidURLOnClick()
    {
        try { HostBridge.CallActivity("sendVideoURLToVelto", GameObject.Name); }
        catch (InvalidOperationException e) { Log.Error("sendVideoURLToVelto: " + e.Message); }
    }

    public void BackToHome()
    {
        // The panel's home button and the extra return button both lead here; without this check a
        // second press would start a second Unload.
        if (_isUnloading) return;
        _isUnloading = true;
        StartCoroutine(Unload());
    }

    private IEnumerator Unload()
    {
        _isUnloading = true;
        Log.Info("釋放不再使用的資源");
        // Each yield holds back the next step: Application.Unload runs only after the unused
        // assets are released and another 0.1 s has passed.
        yield return Resources.UnloadUnusedAssets();
        Log.Info("Unload結束等待片刻");
        yield return new WaitForSeconds(0.1f);
        Application.Unload();
    }

    /// <summary>
    /// Builds three nodes, each linked to the other two by an angle in degrees and the index of its
    /// target in MediaNodes. The way back points in the opposite direction, 180 degrees off: node 0
    /// reaches node 1 at 30, so node 1 reaches node 0 at 30 - 180 = -150; likewise 90 and -90
    /// between nodes 2 and 1. Keep the pairs matched when changing an angle, and the indexes when
    /// changing the order.
    /// </summary>
    public static JsonDataFor360Plus _GenerateJsonData()
    {
        var urls = SampleMediaUrls;
        var a = new PanoramaConnectionNode(urls[0], 0, true) { MediaType = PanoramicMediaType.Photo };
        a.Connections.Add(new PolarConnection(30, 1));
        a.Connections.Add(new PolarConnection(-30, 2));
        var b = new PanoramaConnectionNode(urls[1], 0, true);
        b.Connections.Add(new PolarConnection(-150, 0));
        b.Connections.Add(new PolarConnection(-90, 2));
        var c = new PanoramaConnectionNode(urls[2], 0, true);
        c.Connections.Add(new PolarConnection(150, 0));
        c.Connections.Add(new PolarConnection(90, 1));
        return new JsonDataFor360Plus { IsSpecialEffectsAllowed = true, MediaNodes = [a, b, c] };
    }

    public static System.Numerics.Vector3 _GetPolarPos(float angle, float distance) => JsonParser360Plus.GetPolarPos(angle, distance);

    public void TryToPrintJson()
    {
        var doc = _GenerateJsonData();
        Log.Info("try to show Json string");
        Log.Info(JsonRecord.ToJson(doc, true));
    }

    /// <summary>
    /// Writes the same document twice; the two files differ only in the flag given to ToJson, true
    /// for T and false for F.
    /// </summary>
    public void TryToWriteJsonFile()
    {
        var doc = _GenerateJsonData();
        FileStore.WriteAllText("JsonTestFile/test T.json", JsonRecord.ToJson(doc, true));
        FileStore.WriteAllText("JsonTestFile/test F.json", JsonRecord.ToJson(doc, false));
    }
}
