using System.Text;

/// <summary>
/// Spherical Web Mercator (EPSG:3857): degrees, projected metres, world-raster pixels of a zoom
/// level, TMS and Google tile numbers and quadtree keys. Pixels have their origin at the
/// south-west corner with y growing northwards; a "latLon" vector holds x = longitude, y = latitude.
/// </summary>
public static partial class WebMercator
{
    public const int TileSize = 256;
    public const int EarthRadius = 6378137;
    public const double InitialResolution = 2 * Math.PI * EarthRadius / TileSize;
    public const double OriginShift = 2 * Math.PI * EarthRadius / 2.0;

    const double Pi = 3.141592653589793;

    public static DoubleVector2 LatLonToMeters(double lat, double lon)
    {
        double mx = lon * OriginShift / 180.0;
        double my = Math.Log(Math.Tan((90 + lat) * Pi / 360.0)) / (Pi / 180.0);
        my = my * OriginShift / 180.0;
        return new DoubleVector2(mx, my);
    }

    /// <summary>Metres back to degrees, as (longitude, latitude).</summary>
    public static DoubleVector2 MetersToLatLon(DoubleVector2 m)
    {
        double lon = m.x / OriginShift * 180.0;
        double t = m.y / OriginShift * 180.0;
        double lat = (2 * Math.Atan(Math.Exp(t * Pi / 180.0)) - Pi / 2.0) * 57.29577951308232;
        return new DoubleVector2(lon, lat);
    }

    public static double Resolution(int zoom) => InitialResolution / Math.Pow(2, zoom);

    public static DoubleVector2 PixelsToMeters(DoubleVector2 p, int zoom)
    {
        double res = Resolution(zoom);
        return new DoubleVector2(p.x * res - OriginShift, p.y * res - OriginShift);
    }

    public static DoubleVector2 MetersToPixels(DoubleVector2 m, int zoom)
    {
        double res = Resolution(zoom);
        return new DoubleVector2((m.x + OriginShift) / res, (m.y + OriginShift) / res);
    }

    /// <summary>TMS tile of a pixel; a coordinate on a tile edge belongs to the lower tile, so 0 gives −1.</summary>
    public static Tile PixelsToTile(DoubleVector2 p) =>
        new((int)Math.Ceiling(p.x / TileSize) - 1, (int)Math.Ceiling(p.y / TileSize) - 1);

    /// <summary>Pixels with the origin moved to the top-left; the world size is a 32-bit shift, so zoom stays below 23.</summary>
    public static DoubleVector2 PixelsToRaster(DoubleVector2 p, int zoom)
    {
        int mapSize = TileSize << zoom;
        return new DoubleVector2(p.x, mapSize - p.y);
    }

    public static Tile MetersToTile(DoubleVector2 m, int zoom) => PixelsToTile(MetersToPixels(m, zoom));

    public static Rect TileBounds(Tile t, int zoom)
    {
        var min = PixelsToMeters(new DoubleVector2(t.X * TileSize, t.Y * TileSize), zoom);
        var max = PixelsToMeters(new DoubleVector2((t.X + 1) * TileSize, (t.Y + 1) * TileSize), zoom);
        return Rect.MinMaxRect(min, max);
    }

    /// <summary>Tile bounds in degrees: x = longitude, y = latitude.</summary>
    public static Rect TileLatLonBounds(Tile t, int zoom)
    {
        var bounds = TileBounds(t, zoom);
        var min = MetersToLatLon(bounds.min);
        var max = MetersToLatLon(bounds.max);
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    /// <summary>The highest zoom whose pixels are not finer than <paramref name="pixelSize"/> metres.</summary>
    /// <exception cref="InvalidOperationException">The size is not larger than the resolution of zoom 29, or not a number.</exception>
    public static double ZoomForPixelSize(double pixelSize)
    {
        for (int i = 0; i < 30; i++)
            if (pixelSize > Resolution(i)) return i != 0 ? i - 1 : 0;
        throw new InvalidOperationException($"No zoom level for a pixel size of {pixelSize} m");
    }

    /// <summary>Flips the row between TMS and Google numbering (its own inverse).</summary>
    public static Tile ToGoogleTile(Tile t, int zoom) => new(t.X, (int)Math.Pow(2, zoom) - 1 - t.Y);

    public static Tile ToTmsTile(Tile t, int zoom) => ToGoogleTile(t, zoom);

    public static string QuadTree(int tx, int ty, int zoom)
    {
        var key = new StringBuilder(zoom);
        ty = ~(~0 << zoom) - ty;
        for (int i = zoom; i > 0; i--)
        {
            int mask = 1 << (i - 1);
            int digit = 0;
            if ((tx & mask) != 0) digit += 1;
            if ((ty & mask) != 0) digit += 2;
            key.Append((char)('0' + digit));
        }
        return key.ToString();
    }

    /// <summary>TMS tile of a key; reads exactly <paramref name="zoom"/> characters, unchecked.</summary>
    /// <exception cref="IndexOutOfRangeException">The key is shorter than the zoom.</exception>
    public static Tile QuadTreeToTile(string quadtree, int zoom)
    {
        int tx = 0, ty = 0;
        for (int i = zoom; i > 0; i--)
        {
            int mask = 1 << (i - 1);
            int digit = quadtree[zoom - i] - '0';
            if ((digit & 1) != 0) tx += mask;
            if ((digit & 2) != 0) ty += mask;
        }
        return new Tile(tx, (int)Math.Pow(2, zoom) - 1 - ty);
    }

    public static string LatLonToQuadTree(DoubleVector2 latLon, int zoom)
    {
        var t = MetersToTile(LatLonToMeters(latLon.y, latLon.x), zoom);
        return QuadTree(t.X, t.Y, zoom);
    }

    public static Rect QuadTreeToLatLon(string quadtree)
    {
        int zoom = quadtree.Length;
        return TileLatLonBounds(QuadTreeToTile(quadtree, zoom), zoom);
    }

    /// <summary>Keys of the tiles covering a box, rows first; null (not empty) for an inverted box.</summary>
    public static List<string>? GetQuadTreeList(int zoom, DoubleVector2 latLonMin, DoubleVector2 latLonMax)
    {
        if (latLonMax.y < latLonMin.y || latLonMax.x < latLonMin.x) return null;
        var min = MetersToTile(LatLonToMeters(latLonMin.y, latLonMin.x), zoom);
        var max = MetersToTile(LatLonToMeters(latLonMax.y, latLonMax.x), zoom);
        var keys = new List<string>();
        for (int ty = min.Y; ty <= max.Y; ty++)
            for (int tx = min.X; tx <= max.X; tx++)
                keys.Add(QuadTree(tx, ty, zoom));
        return keys;
    }
}
