/*
 * Carries a panorama document from a menu button into the demo scene it opens. JsonDemoBtn puts
 * its text in StaticJsonStorage and loads the scene; JsonDemoParser picks the text up in Start and
 * passes it to JsonParser360Plus, which fills the manager. The parser also serves as the panel's
 * scene loader, so the panel can lead back to the home scene.
 */
using Brisvale.PanoramicMapping;
using Brisvale.UIControl;
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>A menu button that stores its panorama document and opens the demo scene.</summary>
public class JsonDemoBtn : Behaviour
{
    public Button? _btn;
    public int _targetSceneIndex;
    public string _jsonStr = "";

    protected override void OnEnable() => _btn?.OnClick.AddListener(SwitchSceneAndStoreJson);
    protected override void OnDisable() => _btn?.OnClick.RemoveListener(SwitchSceneAndStoreJson);

    public void SwitchSceneAndStoreJson()
    {
        // Must come before LoadScene, since the new scene's JsonDemoParser reads the storage in
        // its Start.
        StaticJsonStorage.JsonString = _jsonStr;
        SceneManager.LoadScene(_targetSceneIndex);
    }
}

/// <summary>A demo scene's loader: the stored document (or its own) goes to the manager.</summary>
public class JsonDemoParser : Behaviour, ISceneLoader
{
    public PanoramaNewMgr? _mgr;
    public PanoramaMediaControlPanel? _panel;
    public int _homeSceneIndex;
    public float _walkableRange = 6;
    public string JsonStr = "";

    protected override void Start()
    {
        _panel?.SetSceneLoader(this);
        // A stored document wins over the one set on this component, which serves when the scene
        // is opened without a stored text. Reading does not clear the storage.
        if (!string.IsNullOrEmpty(StaticJsonStorage.JsonString)) JsonStr = StaticJsonStorage.JsonString;
        Log.Info("Json content \n" + JsonStr);
        if (_mgr is not null) JsonParser360Plus.SetJsonDataToMgr(JsonStr, _mgr, _walkableRange);
    }

    public void _SetJsonDataToMgr(string jsonData)
    {
        if (_mgr is not null) JsonParser360Plus.SetJsonDataToMgr(jsonData, _mgr, _walkableRange);
    }

    public void BackToHome() => SceneManager.LoadScene(_homeSceneIndex);

    public static System.Numerics.Vector3 _GetPolarPos(float angle, float distance) => JsonParser360Plus.GetPolarPos(angle, distance);

    /// <summary>The older conversion: every scene a video, the effects flag set before the hand-over.</summary>
    public static void SetJsonDataToMgr(PanoramaNewMgr mgr, string jsonData, float walkableRange)
    {
        JsonDataFor360Plus? doc;
        // Blank and unparsable text both end as null and leave the manager as it was, without the
        // warnings that JsonParser360Plus.Parse logs.
        try { doc = string.IsNullOrWhiteSpace(jsonData) ? null : JsonRecord.FromJson<JsonDataFor360Plus>(jsonData); }
        catch (JsonRecordException) { doc = null; }
        if (doc is null) return;
        var scenes = JsonParser360Plus.ToScenes(doc, walkableRange, keepMediaType: false);
        // A broken connection rejects the whole document before the manager's flag or data is
        // touched.
        if (scenes is null) return;
        mgr.IsSpecialEffectsAllowed = doc.IsSpecialEffectsAllowed;
        mgr.SetPanoramaMgrData(new PanoramaMgrData { Data = scenes, Textures = new() });
    }
}
