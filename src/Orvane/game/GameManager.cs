/*
 * Holds the scene references and player state that the camera, map, chest, draw and catch code
 * share. Awake publishes the instance as gm, which static helpers such as Loading read, so they
 * cannot be called before it. OnEnable subscribes to GPS fixes before Start launches StartUp,
 * which asks for permissions and then starts the location service and GetToken, or shows a notice.
 * From then on a fix moves the player's dot and, while the chest handler is subscribed, refreshes
 * the distance to searchTarget.
 */
using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;
using Velto.XR;

/// <summary>The hub of the balloon hunt: scene references, start-up, notices, camera feed and player state.</summary>
public partial class GameManager : Behaviour
{
    public const string CAMERA_PERMISSION = "android.permission.CAMERA";
    public const string FINE_LOCATION_PERMISSION = "android.permission.ACCESS_FINE_LOCATION";

    /// <summary>The engine's manager; each engine (tests run several) has its own.</summary>
    public static GameManager gm
    {
        get => EngineLocal<SharedState>.Current.gm;
        set => EngineLocal<SharedState>.Current.gm = value;
    }

    /// <summary>
    /// For a chest farther away than this, DrawRoute centres the map on the chest instead of the
    /// route and leaves pixelRect as it was.
    /// </summary>
    public float limitFindPath = 50000;
    public Material? skybox;
    public CameraTexture? webcamTexture;
    public Material? background;
    public GameObject? noNet;
    public GameObject? noGps;
    public GameObject? noCam;
    public GameObject? pointObj;
    public Text? pointText;
    public GameObject? alert;
    public Text? alertText;
    public Teach? teach;
    public GameObject? webCamIsOnObj;
    public GameObject? webCamIsOffObj;
    public bool canClick = true;
    /// <summary>
    /// Bounds of the route in pixels: DrawRoute sets them, then FixableMapSlider measures them
    /// again after each zoom step to decide whether to go on.
    /// </summary>
    public Rect pixelRect;
    public Action<double, double> treasureChestUpdateInfo = SharedTreasureChestUpdateInfo;
    public int layerMask;
    public ARRaycastManager? arOrigin;
    public static TreasureChest? searchTarget
    {
        get => EngineLocal<SharedState>.Current.searchTarget;
        set => EngineLocal<SharedState>.Current.searchTarget = value;
    }
    public TreasureChest? _searchTarget;
    public RectTransform? rect;
    public Camera? uiCamera;
    public Animator? loading;
    public Button? StartButton;
    public RectTransform? currentPoint;
    public BallonItemList? handBookList;
    public GoogleMapView? mapView;
    public Canvas? uiCanvas;
    public Action? onHandBookUpdate;
    /// <summary>
    /// Empty means the catalogue has not arrived: AfterFirstMapImage then waits for
    /// onHandBookUpdate, and OnChestCard draws no balloon.
    /// </summary>
    public List<BallonItem.BallonJson> ballonJsons = new();
    public BallonItemList? bag;
    public BallonItemList? alchemyResult;
    public BallonModelList? ballonModelList;
    public BallonItem? selectItem;
    public const string PLAYER_RECORD_KEY = "Orvane_Ballon_PlayerRecord";
    public const string BALL_LIMIT_KEY = "BallLimitTime";
    /// <summary>
    /// GetBallon writes two numberings here: for model index 4 it adds ID 5 to collectBallonID but
    /// sets slot 4 of isBallonCollected.
    /// </summary>
    public PlayerRecord recordCache = new();
    public string? token { get; set; }
    public List<CollectedData>? collected { get; set; }
    public bool collectResultFinish;

    static readonly Action<double, double> SharedTreasureChestUpdateInfo = UpdateSearchTargetDistance;

    sealed class SharedState
    {
        public GameManager gm = null!;
        public TreasureChest? searchTarget;
    }

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        DontDestroyOnLoad(GameObject);
        gm = this;
        // Copied once, so assigning _searchTarget later does not change the target the static code
        // uses.
        searchTarget = _searchTarget;
        PlayerRecord.Init();
        // Must be read before the camera backdrop opens, because OpenWebCamAsync sets the scene's
        // skybox to null and closing the camera restores this one.
        skybox = RenderSettings.Skybox;
    }

    protected override void OnEnable()
    {
        // Subscribes its first-fix handler ahead of UpdatePlayerMarker, so the map is centred
        // before the marker asks it for a pixel point.
        InitGoogleMap();
        GPSLocation.onGPSUpdate += UpdatePlayerMarker;
    }

    protected override void Start()
    {
        StartCoroutine(StartUp());
    }

    protected override void OnApplicationQuit()
    {
        Devices.Location.Stop();
    }

    /// <summary>A manager that goes away closes its camera feed.</summary>
    protected override void OnDestroy()
    {
        webcamTexture?.Stop();
    }

    /// <summary>Permissions, then the location service and the backend chain, or a notice.</summary>
    IEnumerator StartUp()
    {
        var ask = new List<string>();
        foreach (var p in new[] { CAMERA_PERMISSION, FINE_LOCATION_PERMISSION })
            if (!Permissions.HasUserAuthorizedPermission(p)) ask.Add(p);
        Permissions.RequestUserPermissions(ask.ToArray());
        // The request is not awaited; the checks below run once, and a permission not granted by
        // then counts as missing.
        yield return new WaitForSeconds(1);
        // Camera comes first: with both permissions missing only noCam shows, and without the
        // camera the location service is not started even if location is granted.
        if (!Permissions.HasUserAuthorizedPermission(CAMERA_PERMISSION))
        {
            Show(noCam);
        }
        else if (Permissions.HasUserAuthorizedPermission(FINE_LOCATION_PERMISSION))
        {
            GPSLocation.instance?.StartGPS();
            StartCoroutine(GetToken());
        }
        else
        {
            Show(noGps);
        }
    }

    /// <summary>Shows or hides the busy indicator; chest taps are ignored while it shows.</summary>
    public static void Loading(bool enabled)
    {
        // A plain flag, not a counter: one Loading(false) ends the busy state however many
        // Loading(true) calls came before it.
        gm.canClick = !enabled;
        gm.loading?.SetBool("Loading", enabled);
    }

    public void ActiveNoGPS() => Show(noGps);

    /// <summary>Hands control back to the host app.</summary>
    public void AppQuit() => Application.Unload();

    public void AddARCameraStack()
    {
        if (uiCamera == null) return;
        var arCamera = FindArCamera();
        if (arCamera == null)
        {
            Log.Warning("AddARCameraStack: no AR camera in the scene");
            return;
        }
        // The Contains test lets this be called again without stacking the UI camera twice.
        if (!arCamera.CameraStack.Contains(uiCamera)) arCamera.CameraStack.Add(uiCamera);
    }

    /// <summary>The AR session's camera: tagged "ARCamera" or named "AR Camera".</summary>
    static Camera? FindArCamera()
    {
        foreach (var c in FindObjectsOfType<Camera>())
            if (c.GameObject.Tag == "ARCamera" || c.Name is "AR Camera" or "ARCamera") return c;
        return null;
    }

    public void ARScreenShotInit()
    {
        if (ballonModelList == null) return;
        // ARTouchToWorldPoint later changes only x and z, so the height of -1 set here survives
        // taps.
        ballonModelList.Transform.Position = new Vector3(0, -1, 6);
        ballonModelList.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
    }

    public static void SetBallonModelList(BallonModelList bl) => gm.ballonModelList = bl;

    void UpdatePlayerMarker(double latitude, double longitude)
    {
        if (currentPoint == null) return;
        // the dot follows the newest reading: the fixes the game acts on come only every 10 m
        (latitude, longitude) = NewestPosition(latitude, longitude);
        if (StaticMaps.Current is { } map) currentPoint.AnchoredPosition = map.GetPixelPoint(latitude, longitude);
    }

    /// <summary>The location service's newest reading while it runs, else the fix given.</summary>
    public static (double Latitude, double Longitude) NewestPosition(double latitude, double longitude)
    {
        var service = Devices.Location;
        // LatestData is read only while the service runs; in any other state the caller's own fix
        // comes back unchanged.
        if (service.Status != LocationServiceStatus.Running) return (latitude, longitude);
        var newest = service.LatestData;
        return (newest.Latitude, newest.Longitude);
    }

    static void UpdateSearchTargetDistance(double latitude, double longitude)
    {
        if (searchTarget == null) return;
        var here = GPSLocation.GetCurrentLocation();
        // Cloning keeps the other fields of the two locations equal and leaves here untouched;
        // writing the chest's position into here itself would make the distance zero. In location,
        // x is latitude and y is longitude.
        var there = here.Clone();
        there.Latitude = searchTarget.location.x;
        there.Longitude = searchTarget.location.y;
        searchTarget.distance = (float)Velto.Geo.Location.HorizontalDistance(here, there);
    }

    /// <summary>
    /// Adding and deleting both use the field's current value, so replacing treasureChestUpdateInfo
    /// between the two calls would leave the old handler subscribed.
    /// </summary>
    public void AddTreasureChestUpdateInfoEvent() => GPSLocation.onGPSUpdate += treasureChestUpdateInfo;
    public void DeleteTreasureChestUpdateInfoEvent() => GPSLocation.onGPSUpdate -= treasureChestUpdateInfo;

    internal static void Show(GameObject? panel) => panel?.SetActive(true);
}
