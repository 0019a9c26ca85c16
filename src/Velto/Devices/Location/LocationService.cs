namespace Velto;

public enum LocationServiceStatus
{
    Stopped = 0,
    Initializing = 1,
    Running = 2,
    Failed = 3,
}

/// <summary>One position fix. Latitude and longitude carry 32-bit precision, as a phone's service gives them.</summary>
public readonly record struct LocationInfo(
    float Latitude,
    float Longitude,
    float Altitude,
    float HorizontalAccuracy,
    float VerticalAccuracy,
    double Timestamp);

/// <summary>
/// The device location service. A provider supplies fixes (possibly from another thread);
/// <see cref="Update"/> is called once per frame with the real time so timed providers advance.
/// </summary>
public sealed class LocationService
{
    readonly object _gate = new();
    ILocationProvider _provider;
    LocationServiceStatus _status = LocationServiceStatus.Stopped;
    LocationInfo _last;
    LocationInfo _latest;
    string? _error;
    static readonly System.Diagnostics.Stopwatch Uptime = System.Diagnostics.Stopwatch.StartNew();

    public LocationService(ILocationProvider? provider = null)
    {
        _provider = provider ?? new FixedLocationProvider(0, 0);
    }

    bool? _enabledByUser;

    /// <summary>
    /// False when the user has refused location (<c>--deny location</c>): the answer of
    /// <see cref="EnabledProbe"/> unless set explicitly.
    /// </summary>
    public bool IsEnabledByUser
    {
        get => _enabledByUser ?? EnabledProbe?.Invoke() ?? true;
        set => _enabledByUser = value;
    }

    /// <summary>Asks the platform whether location is allowed; the engine's devices ask its permissions.</summary>
    public Func<bool>? EnabledProbe { get; set; }

    public float DesiredAccuracy { get; private set; } = 10;
    /// <summary>A fix replaces the last one only when it lies at least this many metres away (0: every fix).</summary>
    public float UpdateDistance { get; private set; } = 10;

    public ILocationProvider Provider => _provider;

    /// <summary>Monotonic real time in seconds that timed providers follow (the engine's real time).</summary>
    public Func<double> Clock { get; set; } = () => Uptime.Elapsed.TotalSeconds;

    public LocationServiceStatus Status { get { lock (_gate) return _status; } }

    public LocationInfo LastData { get { lock (_gate) return _last; } }

    /// <summary>
    /// The provider's newest fix, however near the last one: what a moving position marker follows
    /// between the fixes of <see cref="LastData"/>.
    /// </summary>
    public LocationInfo LatestData { get { lock (_gate) return _latest; } }

    /// <summary>Why the service failed, when it did.</summary>
    public string? Error { get { lock (_gate) return _error; } }

    /// <summary>Replaces the provider; a running service is stopped first.</summary>
    public void SetProvider(ILocationProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        Stop();
        _provider = provider;
    }

    public void Start(float desiredAccuracyInMeters = 10, float updateDistanceInMeters = 10)
    {
        DesiredAccuracy = desiredAccuracyInMeters;
        UpdateDistance = updateDistanceInMeters;
        lock (_gate)
        {
            if (_status is LocationServiceStatus.Initializing or LocationServiceStatus.Running) return;
            if (!IsEnabledByUser) return;
            _status = LocationServiceStatus.Initializing;
            _error = null;
        }
        try
        {
            _provider.Start(new LocationFeed(this, _provider), Clock());
        }
        catch (Exception e)
        {
            Report(_provider, null, e.Message);
        }
    }

    public void Stop()
    {
        bool wasActive;
        lock (_gate)
        {
            wasActive = _status is LocationServiceStatus.Initializing or LocationServiceStatus.Running;
            _status = LocationServiceStatus.Stopped;
        }
        if (wasActive) _provider.Stop();
    }

    /// <summary>Advances timed providers; called once per frame on the main thread.</summary>
    public void Update()
    {
        if (Status is LocationServiceStatus.Initializing or LocationServiceStatus.Running)
            _provider.Update(Clock());
    }

    static bool MovedAtLeast(LocationInfo a, LocationInfo b, double metres) =>
        Geo.Location.HorizontalDistance(new Geo.Location(a.Latitude, a.Longitude), new Geo.Location(b.Latitude, b.Longitude)) >= metres;

    internal void Report(ILocationProvider from, LocationInfo? fix, string? failure)
    {
        bool stop = false;
        lock (_gate)
        {
            if (!ReferenceEquals(from, _provider)) return;
            if (_status is not (LocationServiceStatus.Initializing or LocationServiceStatus.Running)) return;
            if (failure != null)
            {
                _status = LocationServiceStatus.Failed;
                _error = failure;
                stop = true;
            }
            else if (fix is { } f)
            {
                bool first = _status == LocationServiceStatus.Initializing;
                if (first || UpdateDistance <= 0 || MovedAtLeast(_last, f, UpdateDistance)) _last = f;
                _latest = f;
                _status = LocationServiceStatus.Running;
            }
        }
        if (stop)
        {
            Log.Warning("Location service failed: " + failure);
            try { from.Stop(); } catch (Exception e) { Log.Warning("Location provider stop: " + e.Message); }
        }
    }
}

/// <summary>Where a provider reports its fixes and failures; safe to call from any thread.</summary>
public sealed class LocationFeed
{
    readonly LocationService _service;
    readonly ILocationProvider _provider;

    internal LocationFeed(LocationService service, ILocationProvider provider)
    {
        _service = service;
        _provider = provider;
    }

    public void Publish(LocationInfo fix) => _service.Report(_provider, fix, null);

    public void Publish(double latitude, double longitude, double altitude = 0, double accuracy = 5, double? timestamp = null) =>
        Publish(new LocationInfo((float)latitude, (float)longitude, (float)altitude, (float)accuracy, (float)accuracy,
            timestamp ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0));

    public void Fail(string reason) => _service.Report(_provider, null, reason);
}

/// <summary>A source of position fixes for <see cref="LocationService"/>.</summary>
public interface ILocationProvider
{
    /// <summary>Begins delivering fixes into <paramref name="feed"/>; <paramref name="now"/> is the current real time.</summary>
    void Start(LocationFeed feed, double now);

    /// <summary>Called every frame on the main thread while the service is active.</summary>
    void Update(double now);

    void Stop();
}
