using Velto;
using Velto.UI;

/// <summary>A place on the map: an address, or latitude and longitude in degrees.</summary>
[Serializable]
public class GoogleMapLocation
{
    public string address = "";
    public double latitude;
    public double longitude;

    public GoogleMapLocation()
    {
    }

    public GoogleMapLocation(double latitude, double longitude, string address = "")
    {
        this.latitude = latitude;
        this.longitude = longitude;
        this.address = address;
    }

    /// <summary>Takes x as the latitude and y as the longitude.</summary>
    public void Set(DoubleVector2 lanlng)
    {
        latitude = lanlng.x;
        longitude = lanlng.y;
    }

    public DoubleVector2 ToVector() => new(latitude, longitude);
}

public enum GoogleMapColor
{
    black = 0,
    brown = 1,
    green = 2,
    purple = 3,
    yellow = 4,
    blue = 5,
    gray = 6,
    orange = 7,
    red = 8,
    white = 9,
}

/// <summary>A route record the game fills with the walking route's points.</summary>
[Serializable]
public class GoogleMapPath
{
    public int weight = 5;
    public GoogleMapColor color;
    public bool fill;
    public GoogleMapColor fillColor;
    public List<GoogleMapLocation> locations = new();
}

/// <summary>Raised with the map image of the current level; no image while that level loads.</summary>
public class TextureEvent : UIEvent<Texture?>
{
}

/// <summary>Raised with a route's points (x = latitude, y = longitude).</summary>
public class DVector2ListEvent : UIEvent<List<DoubleVector2>>
{
}
