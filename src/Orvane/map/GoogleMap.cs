using System.Collections;
using System.Globalization;
using Velto;
using Velto.UI;

/// <summary>
/// The hunt's street map: square static-map images around a centre, one cached per zoom level 12
/// to 18 so that zooming is instant; publishes the current level's image through
/// <see cref="onMapUpdate"/> and projects points onto it for the route overlay.
/// </summary>
public partial class GoogleMap : Behaviour, IStaticMap
{
    public enum MapType
    {
        RoadMap = 0,
        Satellite = 1,
        Terrain = 2,
        Hybrid = 3,
    }

    /// <summary>Where the Static and Directions APIs live when the scene names no other service.</summary>
    public const string DefaultServiceUrl = "https://maps.googleapis.com";
    public const string STATIC_MAP_PATH = "/maps/api/staticmap";

    sealed class Live
    {
        public GoogleMap? map;
    }

    /// <summary>The live map of the current engine.</summary>
    public static GoogleMap? data
    {
        get => EngineLocal<Live>.Current.map;
        set => EngineLocal<Live>.Current.map = value;
    }

    public TextureEvent onMapUpdate = new();
    public DVector2ListEvent onDirectionsUpdate = new();
    /// <summary>Raised when a route request gives up without any reply (no route event follows).</summary>
    public UIEvent onDirectionsFailed = new();
    public List<Texture?> maps = new();
    public List<bool> coroutineRuningKeys = new();
    public Polyline? pathRenderer;
    public string apiKey = "";
    public bool loadOnStart = true;
    public bool autoLocateCenter = true;
    public GoogleMapLocation centerLocation = new();
    public GoogleMapDirections mapDirections = new();
    public const int zoomMin = 12;
    public const int zoomMax = 18;
    public int zoom = 16;
    public int zoom_tmp = -1;
    public MapType mapType = MapType.RoadMap;
    public int size = 640;
    public bool doubleResolution = true;
    public List<GoogleMapPath> paths = new();
    public bool isStart;
    public Texture? currentTexture;
    public const int TILE_SIZE = 256; // a constant, so no engine can change it under another

    /// <summary>Scheme, host and optional path prefix of the map service (a static-map API in Google's form).</summary>
    public string serviceUrl = DefaultServiceUrl;

    const int Levels = zoomMax - zoomMin + 1;

    // Bumped by every refresh, so images of a superseded centre are not published or cached.
    int _generation;

    // A level that failed is fetched again only after a pause (1 s, doubling to 30 s), not every frame.
    public const float RetryFirstPause = 1f;
    public const float RetryMaxPause = 30f;
    readonly float[] _retryPause = new float[zoomMax - zoomMin + 1];
    readonly float[] _retryAt = new float[zoomMax - zoomMin + 1];

    public float Zoom
    {
        get => zoom;
        set => zoom = (int)value;
    }

    event Action<Texture?>? IStaticMap.MapUpdated
    {
        add { if (value != null) onMapUpdate.AddListener(value); }
        remove { if (value != null) onMapUpdate.RemoveListener(value); }
    }

    void IStaticMap.SetCenter(double latitude, double longitude)
    {
        centerLocation.latitude = latitude;
        centerLocation.longitude = longitude;
    }

    System.Numerics.Vector2 IStaticMap.GetPixelPoint(double latitude, double longitude) => GetPixelPoint(new DoubleVector2(latitude, longitude));

    /// <summary>
    /// Start-up happens at creation, so a refresh on enabling already finds its slots and its level.
    /// </summary>
    protected override void Awake()
    {
        data = this;
        StaticMaps.Current = this;
        if (string.IsNullOrEmpty(apiKey)) apiKey = GAS.config.googleMapApiKey;
        while (maps.Count < Levels) maps.Add(null);
        while (coroutineRuningKeys.Count < Levels) coroutineRuningKeys.Add(true);
        zoom_tmp = zoom;
    }

    protected override void OnEnable()
    {
        if (loadOnStart) Refresh();
    }

    /// <summary>Disabling stops the fetches in flight: their levels count as not loading, so they are fetched again.</summary>
    protected override void OnDisable()
    {
        _generation++;
        for (int i = 0; i < coroutineRuningKeys.Count; i++)
            if (maps[i] == null) coroutineRuningKeys[i] = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(data, this)) data = null;
        if (ReferenceEquals(StaticMaps.Current, this)) StaticMaps.Current = null;
    }

    /// <summary>Drops the cached images and fetches all seven levels again, the current one first.</summary>
    public void Refresh()
    {
        if (!IsLevel(zoom_tmp))
        {
            Log.Warning($"GoogleMap: zoom {zoom_tmp} is outside {zoomMin}..{zoomMax}; nothing to refresh");
            return;
        }
        _generation++;
        Array.Clear(_retryPause);
        Array.Clear(_retryAt);
        for (int i = 0; i < maps.Count; i++)
        {
            // The published image stays on screen until its successor arrives.
            if (maps[i] is { } old && !ReferenceEquals(old, currentTexture)) old.Dispose();
            maps[i] = null;
        }
        int current = zoom_tmp - zoomMin;
        Fetch(zoom_tmp);
        isStart = true;
        for (int i = 0; i < Levels; i++)
            if (i != current) Fetch(zoomMin + i);
    }

    /// <summary>Starts the fetch of one level; its completion clears that level's in-flight flag.</summary>
    void Fetch(int zm)
    {
        int slot = zm - zoomMin;
        coroutineRuningKeys[slot] = true;
        StartCoroutine(_Refresh(zm, () => coroutineRuningKeys[slot] = false));
    }

    public IEnumerator _Refresh(int zm, Action? onFinished)
    {
        int generation = _generation;
        string url = GetMapURL(zm);
        Log.Info(WithoutKey(url));
        var request = WebRequest.GetTexture(url);
        try
        {
            yield return request.SendWebRequest();
            if (generation != _generation) yield break; // a newer refresh owns the slot and its flag
            if (request.Succeeded && request.Image is { } image)
            {
                // only drawn: the GPU copy is enough (7 levels of 1280 × 1280 would hold 46 MB twice)
                var texture = Texture2D.FromImage(image, mipChain: true, markNonReadable: true);
                texture.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "Map", zm - zoomMin);
                maps[zm - zoomMin] = texture;
                _retryPause[zm - zoomMin] = 0;
                if (zoom_tmp == zm && IsLevel(zoom))
                {
                    Log.Info("Zoom " + zoom_tmp + " " + zm);
                    Publish(maps[zoom - zoomMin]);
                }
            }
            else
            {
                Log.Warning("Texture Load Error!!" + Scrub(request.Error ?? "not an image"));
                int slot = zm - zoomMin;
                _retryPause[slot] = _retryPause[slot] == 0 ? RetryFirstPause : Math.Min(_retryPause[slot] * 2, RetryMaxPause);
                _retryAt[slot] = Time.RealtimeSinceStartup + _retryPause[slot];
            }
            onFinished?.Invoke();
            // the decoded pictures are garbage once uploaded: once the levels are in, the heap may shrink again
            if (request.Succeeded && !coroutineRuningKeys.Contains(true)) Heap.GiveBack();
        }
        finally
        {
            request.Dispose();
        }
    }

    protected override void Update()
    {
        if (!isStart) return;
        if (zoom == zoom_tmp && currentTexture != null) return;
        zoom_tmp = zoom;
        if (!IsLevel(zoom)) return; // no slot; the slider keeps the zoom inside
        int s = zoom - zoomMin;
        if (maps[s] == null && !coroutineRuningKeys[s] && Time.RealtimeSinceStartup >= _retryAt[s])
            Fetch(zoom);
        else
            Publish(maps[s]);
        UpdatePathRenderer();
    }

    void Publish(Texture? image)
    {
        var previous = currentTexture;
        currentTexture = image;
        // the overlay is drawn against the shown image's centre and zoom: redrawn with every image
        UpdatePathRenderer();
        onMapUpdate.Invoke(image);
        // An image of a superseded refresh that is no longer shown nor cached goes.
        if (previous != null && !ReferenceEquals(previous, image) && !maps.Contains(previous)) previous.Dispose();
    }

    /// <summary>The overlay follows the route; an empty route is the single point at the centre.</summary>
    public void UpdatePathRenderer()
    {
        if (pathRenderer == null) return;
        var points = GetPixelPoints(mapDirections.pointList);
        if (points.Count == 0) points.Add(System.Numerics.Vector2.Zero);
        pathRenderer.SetPoints(points);
    }

    public double[] GetCenter() => [ParseBack(centerLocation.latitude), ParseBack(centerLocation.longitude)];

    static double ParseBack(double value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed)) return parsed;
        Log.Warning("center parse error");
        return 0;
    }

    public string GetMapURL(int zm)
    {
        var query = new System.Text.StringBuilder();
        if (!autoLocateCenter)
        {
            var c = GetCenter();
            string center = !string.IsNullOrEmpty(centerLocation.address)
                ? centerLocation.address
                : string.Format(CultureInfo.InvariantCulture, "{0},{1}", c[0], c[1]);
            query.Append("center=").Append(System.Net.WebUtility.UrlDecode(center));
            query.Append("&zoom=").Append(zm.ToString(CultureInfo.InvariantCulture));
        }
        query.Append("&size=").Append(System.Net.WebUtility.UrlDecode(string.Format(CultureInfo.InvariantCulture, "{0}x{0}", size)));
        query.Append("&scale=").Append(doubleResolution ? "2" : "1");
        query.Append("&maptype=").Append(mapType.ToString().ToLowerInvariant());
        query.Append("&sensor=true");
        return ServiceBase() + STATIC_MAP_PATH + "?" + query + "&key=" + apiKey;
    }

    string ServiceBase() => (string.IsNullOrEmpty(serviceUrl) ? DefaultServiceUrl : serviceUrl).TrimEnd('/');

    /// <summary>An address as it may be logged: the key's value left out.</summary>
    public static string WithoutKey(string url)
    {
        int at = url.LastIndexOf("&key=", StringComparison.Ordinal);
        return at < 0 ? url : url[..(at + 5)] + "…";
    }

    /// <summary>An error text without the key (a malformed address is quoted whole in it).</summary>
    string Scrub(string text) => apiKey.Length == 0 ? text : text.Replace(apiKey, "…", StringComparison.Ordinal);

    static bool IsLevel(int z) => z >= zoomMin && z <= zoomMax;
}
