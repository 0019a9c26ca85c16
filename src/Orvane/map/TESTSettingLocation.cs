/*
 * Copies GPS fixes into one reused Location and hands it to the anchored object, listening from
 * Start until OnDestroy.
 */
using Velto;
using Velto.Geo;

/// <summary>Test aid: keeps an anchored object at the phone's position.</summary>
public class TESTSettingLocation : Behaviour
{
    public PlaceAtLocation? location;
    public Location l = new(0, 0, 0);

    protected override void Start()
    {
        GPSLocation.onGPSUpdate += OnFix;
    }

    protected override void OnDestroy()
    {
        // Without this the event would keep calling OnFix on the destroyed component.
        GPSLocation.onGPSUpdate -= OnFix;
    }

    void OnFix(double latitude, double longitude)
    {
        Log.Info("update GPS");
        l.Latitude = latitude;
        l.Longitude = longitude;
        if (location == null) return;
        location.LocationOptions.LocationInput.Location = l;
        location.Location = l;
    }
}
