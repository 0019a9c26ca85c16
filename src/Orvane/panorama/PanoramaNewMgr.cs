/*
 * Runs the walk through a graph of panorama scenes, from choosing a scene to letting the viewer
 * move in it. ChangeScene records the scene, locks further changes by walking and has RefreshMedia
 * start its medium; the player's MediaPlayedSuccess event then leads to ResumeMovement, which
 * recentres the viewer, unlocks and places the cross points. Update holds the viewer inside the
 * walkable sphere, tests the points and refreshes the panel. _isSceneLocked ties these together,
 * and the cross-point properties write it too.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.UIControl;
using Velto;

namespace Brisvale.Testing;

/// <summary>
/// Owns the scene graph while the viewer runs: which scene is current, its medium, the walkable sphere,
/// the cross points, VR and joystick modes, and the panel through its four interfaces.
/// </summary>
public partial class PanoramaNewMgr : Behaviour, IMovementController, ICrossPointManager, IPanoramaMedia, ISceneLoader
{
    public PanoramaMgrData? Map;
    public PanoramaSceneData[]? Data;
    private PanoramaSceneData? _currentScene;
    private List<Texture2D>? _listTexFromMap;
    public IPanoramaMediaPlayer? _mediaController;
    public GameObject? _panoramaSphere;
    public CamController? _camControll;
    public PanoramaMediaControlPanel? _panel;
    public float _panelRefreshTime = 1;
    public float _maxMovableLoadingTime = 0.3f;
    public PanoramaScenePoint? _scenePointPrefab;
    public float _scenePointTriggerRange = 1;
    public Transform? _scenePointsParent;
    public bool _isScenePointsPosExtend;
    public bool _isDataLoadFromSelectPage;
    private readonly List<PanoramaScenePoint> _listScenePoint = new();
    public GameObject[] _arrSpecialEffectUI = [];
    public GameObject[] _arrBtnHideInVR = [];
    public Color _freshPointClr = new(1f, 0.55f, 0.15f);
    public Color[] _arrPointClr = [];
    public Color _walkedPointClr = new(0.45f, 0.8f, 1f);
    /// <summary>
    /// While true, neither walking nor ChangeScene by key switches scene; ChangeScene by index does
    /// not consult it.
    /// </summary>
    private bool _isSceneLocked;
    private bool _isScenePointShowing;
    private float _panelRefreshCtr;
    private bool _isWaitingForMediaPlay;
    private float _loadingTimeCtr;
    private bool _isSpecialEffectsAllowed = true;
    /// <summary>
    /// Indices into Data in order of first visit, each held once; they only mean something for the
    /// graph they were recorded in.
    /// </summary>
    private readonly List<int> _listIndexWalked = new();

    public bool IsTouchingWall { get; private set; }

    /// <summary>The scene being shown, or null before the first graph.</summary>
    public PanoramaSceneData? CurrentScene => _currentScene;
    public int CurrentSceneIndex => _currentScene is null || Data is null ? -1 : Array.IndexOf(Data, _currentScene);
    public IReadOnlyList<int> VisitedScenes => _listIndexWalked;
    public IReadOnlyList<PanoramaScenePoint> ScenePoints => _listScenePoint;
    public bool IsSceneLocked => _isSceneLocked;
    public bool IsWaitingForMediaPlay => _isWaitingForMediaPlay;
    /// <summary>Raised after a scene's medium has started and its cross points stand.</summary>
    public event Action<int>? SceneShown;
    /// <summary>Raised when a graph with no scene arrives (the old scene's points are gone).</summary>
    public event Action? GraphEmpty;

    private bool IsPhoto => _currentScene?.MediaType == PanoramicMediaType.Photo;

    protected override void Start()
    {
        // Subscribed before ChangeScene(0), since a player may report success inside that call and
        // the first scene would then miss its points.
        if (_mediaController is not null) _mediaController.MediaPlayedSuccess += ResumeMovement;
        if (!_isDataLoadFromSelectPage && Map is not null)
        {
            Data = Map.Data;
            _listTexFromMap = Map.Textures;
        }
        if (Data is { Length: > 0 }) ChangeScene(0);
        IsShowingCrossPoint = true;
        if (_panel is null) return;
        _panel.SetPanoramaMedia(this);
        _panel.SetMovementControl(this);
        _panel.SetCrossPointManager(this);
        _panel.InitUIEvents();
        RefreshPanel();
    }

    protected override void OnDestroy()
    {
        // Without this a player that outlives the manager would still call ResumeMovement on it.
        if (_mediaController is not null) _mediaController.MediaPlayedSuccess -= ResumeMovement;
    }

    private void RefreshPanel()
    {
        if (_panel is null) return;
        _panel.UpdateByMediaInfo(this);
        _panel.UpdateByControllerInfo(this);
        _panel.UpdateByCrossPointsInfo(this);
    }

    public void SetPanoramaMgrData(PanoramaMgrData? inputData)
    {
        Data = inputData?.Data;
        _listTexFromMap = inputData?.Textures;
        if (Data is not { Length: > 0 })
        {
            // Nothing to show: the old scene's points must not stay live (standing on one would try a
            // scene change every frame), and the page says why it is empty.
            // The current scene record stays as it was.
            Log.Warning("全景資料沒有場景");
            _isSceneLocked = true;
            foreach (var p in _listScenePoint) p.GameObject.SetActive(false);
            GraphEmpty?.Invoke();
            return;
        }
        // Old indices would colour the new graph's points as walked. Cleared before
        // ChangeScene(0), which records 0 again.
        _listIndexWalked.Clear();
        ChangeScene(0);
        IsJoystickMode = Data.Length < 2;
    }

    public void ChangeScene(int index)
    {
        Log.Info("切換至場景(index): " + index);
        // An index outside the graph is ignored before any state changes, so the current scene and
        // the lock stay as they are.
        if (Data is null || index < 0 || index >= Data.Length) return;
        _currentScene = Data[index];
        _isSceneLocked = true;
        _panel?.UpdateByCrossPointsInfo(this);
        _isWaitingForMediaPlay = true;
        _loadingTimeCtr = 0;
        // Recorded before the medium starts: a photo may report success at once, and the points it
        // places are coloured by the visits known then.
        if (!_listIndexWalked.Contains(index)) _listIndexWalked.Add(index);
        RefreshMedia(_currentScene);
    }

    /// <summary>
    /// Selects by exact, case-sensitive SceneKey; with duplicate keys the first scene wins, and an
    /// unknown key changes nothing.
    /// </summary>
    public void ChangeScene(string key)
    {
        Log.Info("試著換到場景" + key);
        if (_isSceneLocked || Data is null) return;
        for (int i = 0; i < Data.Length; i++)
            if (string.Equals(Data[i].SceneKey, key, StringComparison.Ordinal))
            {
                ChangeScene(i);
                return;
            }
    }

    public void ChangeToFirstScene() => ChangeScene(0);

    public void RefreshMedia(PanoramaSceneData scene)
    {
        if (_mediaController is null) return;
        switch (scene.MediaType)
        {
            case PanoramicMediaType.Photo:
                _mediaController.PlayMediaByPath(scene.SceneKey, PanoramicMediaType.Photo);
                break;
            case PanoramicMediaType.Video:
                // PrepareForSync comes first, so the player has been told of the sync when the new
                // video's path arrives.
                if (scene.SyncWithLastMedia) _mediaController.PrepareForSync();
                _mediaController.PlayMediaByPath(scene.SceneKey, PanoramicMediaType.Video);
                break;
        }
    }

    /// <summary>
    /// Handles the player's success event and so completes what ChangeScene began. The viewer goes
    /// back to the origin before the lock opens and the points move; left where it had walked, it
    /// could be standing on a point of the new scene and be sent on at once.
    /// </summary>
    public void ResumeMovement()
    {
        if (_camControll is not null)
        {
            _camControll.CamPos = Vector3.Zero;
            _camControll.EnableCamMovementInput(true);
        }
        _isSceneLocked = false;
        _panel?.UpdateByCrossPointsInfo(this);
        if (_panoramaSphere is not null) _panoramaSphere.Transform.LocalEulerAngles = new Vector3(0, _currentScene?.RotateAngle ?? 0, 0);
        if (_currentScene is not null) RefreshScenePoints(_currentScene);
        _isWaitingForMediaPlay = false;
        SceneShown?.Invoke(CurrentSceneIndex);
    }

    public Texture2D? GetTexByKey(string key) => _listTexFromMap?.FirstOrDefault(t => t.Name == key);

    protected override void Update()
    {
        // Clamp before the collision test, so points are measured from where the viewer is allowed
        // to stand.
        CheckWall();
        _panel?.UpdateByControllerInfo(this);
        if (!_isSceneLocked) CheckPointsCollision();
        SetPointsLookAtUser();
        if (_panelRefreshCtr >= _panelRefreshTime)
        {
            RefreshPanel();
            _panelRefreshCtr = 0;
        }
        else _panelRefreshCtr += Time.DeltaTime;
        // A grace period: input stays on for the first 0.3 s of loading by default, so a quick
        // medium does not interrupt movement. With the counter at 0.25, a 0.1 s frame takes it to
        // 0.35 and switches input off; the next frame fails the <= test, so the counter stops
        // there. ResumeMovement switches input on again.
        if (_isWaitingForMediaPlay && _loadingTimeCtr <= _maxMovableLoadingTime)
        {
            _loadingTimeCtr += Time.DeltaTime;
            if (_loadingTimeCtr >= _maxMovableLoadingTime) _camControll?.EnableCamMovementInput(false);
        }
    }

    /// <summary>
    /// Pulls the viewer back onto the sphere of radius WalkableRange around the origin, height
    /// included. With a range of 6, (6, 0, 8) is 10 away and becomes (3.6, 0, 4.8); exactly 6 away
    /// does not count as touching. With no scene the range is 0 and any offset snaps back to the
    /// origin.
    /// </summary>
    private void CheckWall()
    {
        IsTouchingWall = false;
        if (_camControll is null) return;
        float range = _currentScene?.WalkableRange ?? 0;
        var pos = _camControll.CamPos;
        float d = pos.Length();
        if (d <= range) return;
        IsTouchingWall = true;
        _camControll.CamPos = _currentScene is null || d == 0 ? Vector3.Zero : pos / d * range;
    }

    public void ResetTransform()
    {
        if (_camControll is null) return;
        _camControll.CamPos = Vector3.Zero;
        _camControll.ResetHorizontalLevel();
    }

    public bool IsJoystickMode
    {
        get => _camControll?.IsJoystickMode ?? false;
        set
        {
            if (_camControll is not null) _camControll.IsJoystickMode = value;
            _panel?.UpdateByControllerInfo(this);
        }
    }

    /// <summary>
    /// Hiding the hints also locks walking into points, and showing them unlocks it. The flag is
    /// kept so RefreshScenePoints can apply it to points placed later.
    /// </summary>
    public bool IsShowingCrossPoint
    {
        get => _isScenePointShowing;
        set
        {
            foreach (var p in _listScenePoint) p.EnableHint(value);
            _isScenePointShowing = value;
            _isSceneLocked = !value;
            _panel?.UpdateByCrossPointsInfo(this);
        }
    }

    /// <summary>
    /// Changes the lock alone: the hints stay as they are, shown or hidden.
    /// </summary>
    public bool IsCrossPointEnable
    {
        get => !_isSceneLocked;
        set
        {
            _isSceneLocked = !value;
            _panel?.UpdateByCrossPointsInfo(this);
        }
    }

    // With no scene yet the panel sees a still photo: playing, length 1, at 0.
    public bool IsPlaying
    {
        get => _currentScene is null || IsPhoto || (_mediaController?.IsVideoPlaying ?? true);
        set
        {
            if (_currentScene is null || IsPhoto || _mediaController is null) return;
            if (value) _mediaController.Resume();
            else _mediaController.PauseMedia();
        }
    }

    public PanoramicMediaType MediaType => _currentScene?.MediaType ?? PanoramicMediaType.Photo;

    public float TotalMediaTime => _currentScene is null || IsPhoto || _mediaController is null ? 1 : _mediaController.GetVideoTotalTime();

    public float CurrentMediaTime => _currentScene is null || IsPhoto || _mediaController is null ? 0 : _mediaController.GetVideoCurrentTime();

    public void SetMediaProgress(float progress)
    {
        if (_currentScene is null || IsPhoto) return;
        _mediaController?.SetVideoProgress(progress);
    }

    /// <summary>
    /// Entering VR hides the effect UI and the listed buttons and turns joystick mode off. Leaving
    /// shows them again, the effects only if allowed, but does not bring joystick mode back.
    /// </summary>
    public bool IsVRMode
    {
        get => _camControll?.IsVRMode ?? false;
        set
        {
            if (_camControll is not null) _camControll.IsVRMode = value;
            foreach (var o in _arrSpecialEffectUI) o?.SetActive(_isSpecialEffectsAllowed && !value);
            foreach (var o in _arrBtnHideInVR) o?.SetActive(!value);
            if (value) IsJoystickMode = false;
            // the split line and the VR button's colour follow now, not at the next refresh a second later
            _panel?.UpdateByMediaInfo(this);
        }
    }

    public bool IsVRModeEnable => true;

    public bool IsSpecialEffectsAllowed
    {
        get => _isSpecialEffectsAllowed;
        set
        {
            // Stored even in VR, where the objects stay hidden; the IsVRMode setter reads it on
            // leaving.
            _isSpecialEffectsAllowed = value;
            bool vr = _camControll?.IsVRMode ?? false;
            foreach (var o in _arrSpecialEffectUI) o?.SetActive(value && !vr);
        }
    }

    /// <summary>
    /// 0 without a scene, the same radius CheckWall uses.
    /// </summary>
    public float CurrentMaxWalkableRadius => _currentScene?.WalkableRange ?? 0;

    public void BackToHome() => SceneManager.LoadScene(0);
}
