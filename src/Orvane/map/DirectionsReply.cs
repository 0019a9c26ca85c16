// The parts of a Directions API reply the route needs, read by field name.

[Serializable]
public class DirObj
{
    public string status = "";
    public List<Routes> routes = new();
    public List<GeocodedWaypoint> geocoded_waypoints = new();
}

[Serializable]
public class Routes
{
    public OverviewPolyline overview_polyline = new();
    public string summary = "";
}

[Serializable]
public class OverviewPolyline
{
    public string points = "";
}

[Serializable]
public class GeocodedWaypoint
{
    public string geocoder_status = "";
    public string place_id = "";
}
