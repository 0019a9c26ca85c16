using System.Numerics;
using Velto;

/// <summary>What the game needs of the street-map image around the player.</summary>
public interface IStaticMap
{
    /// <summary>Raised for every map event; the image is null while the map is still loading.</summary>
    event Action<Texture?>? MapUpdated;

    void SetCenter(double latitude, double longitude);

    void Refresh();

    /// <summary>Offset of a position from the map centre in map-image units.</summary>
    Vector2 GetPixelPoint(double latitude, double longitude);
}

/// <summary>The scene's street map, registered by the map component when it is created; one per engine.</summary>
public static class StaticMaps
{
    public static IStaticMap? Current
    {
        get => EngineLocal<Holder>.Current.map;
        set => EngineLocal<Holder>.Current.map = value;
    }

    sealed class Holder
    {
        public IStaticMap? map;
    }
}
