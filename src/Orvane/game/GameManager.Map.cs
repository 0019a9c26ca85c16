using Velto;

public partial class GameManager
{
    /// <summary>
    /// The first fix centres the map; the busy indicator closes once both the first map image
    /// and the catalogue are there.
    /// </summary>
    public void InitGoogleMap()
    {
        Action? closeBusy = null;
        Action<double, double>? firstFix = null;
        Action<Texture?>? mapImage = null;
        closeBusy = () =>
        {
            Loading(false);
            onHandBookUpdate -= closeBusy;
        };
        mapImage = image =>
        {
            if (image == null) return;
            if (StaticMaps.Current is { } m) m.MapUpdated -= mapImage;
            AfterFirstMapImage(closeBusy);
            Log.Info("GoogleMap Updated!!");
        };
        firstFix = (latitude, longitude) =>
        {
            GPSLocation.onGPSUpdate -= firstFix;
            Loading(true);
            var map = StaticMaps.Current;
            if (map == null)
            {
                // No street map in this scene: only the catalogue holds the indicator.
                AfterFirstMapImage(closeBusy);
                return;
            }
            map.MapUpdated += mapImage;
            map.SetCenter(latitude, longitude);
            map.Refresh();
        };
        GPSLocation.onGPSUpdate += firstFix;
    }

    void AfterFirstMapImage(Action closeBusy)
    {
        if (ballonJsons.Count == 0) onHandBookUpdate += closeBusy;
        else Loading(false);
    }
}
