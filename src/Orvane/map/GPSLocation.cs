/*
 * Polls the device location service in a coroutine and passes each reading to the subscribers of
 * onGPSUpdate. Awake only publishes the instance; nothing is read until StartGPS is called.
 * UpdateGPS then waits for the service to initialise, copies its data into location and broadcasts
 * it, and reports to GameManager when positions cannot be had. The instance and the subscribers
 * are held per engine in SharedState.
 */
using System.Collections;
using Velto;
using Velto.Geo;

/// <summary>Starts the device location service and broadcasts the latest fix through <see cref="onGPSUpdate"/>.</summary>
public class GPSLocation : Behaviour
{
    public static GPSLocation? instance
    {
        get => EngineLocal<SharedState>.Current.instance;
        set => EngineLocal<SharedState>.Current.instance = value;
    }

    /// <summary>Every fix as (latitude, longitude); each engine has its own subscribers.</summary>
    public static Action<double, double>? onGPSUpdate
    {
        get => EngineLocal<SharedState>.Current.onGPSUpdate;
        set => EngineLocal<SharedState>.Current.onGPSUpdate = value;
    }

    sealed class SharedState
    {
        public GPSLocation? instance;
        public Action<double, double>? onGPSUpdate;
    }

    public Location location = new(0, 0, 0);
    public int updateRate = 30;
    public bool isInit;

    public double Latitude
    {
        get => location.Latitude;
        set => location.Latitude = value;
    }

    public double Longitude
    {
        get => location.Longitude;
        set => location.Longitude = value;
    }

    protected override void Awake()
    {
        instance = this;
    }

    /// <summary>
    /// Needs a GPSLocation that has been through Awake, otherwise it throws; before the first fix
    /// the position is the initial 0, 0.
    /// </summary>
    public static Location GetCurrentLocation() => instance!.location;

    public void StartGPS()
    {
        // The flag is set before the coroutine starts, so a repeated call cannot start a second
        // polling loop.
        if (isInit) return;
        isInit = true;
        StartCoroutine(UpdateGPS());
    }

    public IEnumerator UpdateGPS()
    {
        var service = Devices.Location;
        service.Start(10, 10);
        // Ten waits of half a second: initialising gets about five seconds.
        int maxWait = 10;
        while (service.Status == LocationServiceStatus.Initializing && maxWait > 0)
        {
            yield return new WaitForSeconds(0.5f);
            maxWait--;
        }
        if (maxWait < 1)
        {
            GameManager.gm?.ActiveNoGPS();
            yield break;
        }
        // Checked on each round, so switching location off ends the loop and, like a failed
        // service, leads to ActiveNoGPS below.
        while (service.IsEnabledByUser)
        {
            if (service.Status == LocationServiceStatus.Failed)
            {
                Log.Error("Unable to determine device location");
                break;
            }
            // The reading is not compared with the previous one, so subscribers also receive an
            // unchanged position again.
            var fix = service.LastData;
            Latitude = fix.Latitude;
            Longitude = fix.Longitude;
            onGPSUpdate?.Invoke(Latitude, Longitude);
            // The default rate of 30 gives a pause of about 33 ms; updateRate must be above zero.
            yield return new WaitForSecondsRealtime(1f / updateRate);
        }
        GameManager.gm?.ActiveNoGPS();
    }

    /// <summary>Broadcasts the stored position forever without asking the service.</summary>
    public IEnumerator GetCurrentPoint()
    {
        while (true)
        {
            onGPSUpdate?.Invoke(Latitude, Longitude);
            yield return new WaitForSecondsRealtime(1f / updateRate);
        }
    }

    protected override void OnApplicationQuit()
    {
        Devices.Location.Stop();
    }
}
