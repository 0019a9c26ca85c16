using System.Collections;
using System.Globalization;
using System.Numerics;
using Velto;
using Velto.Geo;
using Random = Velto.Random;

public partial class GameManager
{
    public const int MaxChestCards = 10;

    /// <summary>The search button: the nearest chests in range, up to ten, each with its distance and cool-down.</summary>
    public void SearchTreasureChestList(Velto.UI.Button? b)
    {
        teach?.StartBox();
        Loading(true);
        Action<List<PointData.Data>>? list = null;
        Action? failed = null;
        // Whichever handler runs removes both, so a later search does not also run the handlers of
        // this one.
        list = points =>
        {
            PointData.onDataUpdate -= list;
            PointData.onDataError -= failed;
            FillChestCards(points);
        };
        // No reply means no list: close the indicator and say the network failed, instead of staying busy.
        failed = () =>
        {
            PointData.onDataUpdate -= list;
            PointData.onDataError -= failed;
            Loading(false);
            Show(noNet);
        };
        // Subscribed before the request, because PointData.Update raises onDataError within the
        // call itself when the scene has no point list.
        PointData.onDataUpdate += list;
        PointData.onDataError += failed;
        PointData.Update();
    }

    void FillChestCards(List<PointData.Data> points)
    {
        var here = GPSLocation.GetCurrentLocation();
        var start = new DoubleVector2(here.Latitude, here.Longitude);
        foreach (var p in points) p.distance = Location.HorizontalDistance(here, p.GetLocation());
        var inRange = points.Where(p => p.distance <= p.SearchDistance).OrderBy(p => p.distance).ToList();
        int n = Math.Min(inRange.Count, MaxChestCards);
        var cards = TreasureChestList.Get();
        foreach (var card in cards)
        {
            card.button?.OnClick.RemoveAllListeners();
            card.GameObject.SetActive(false);
        }
        for (int i = 0; i < n && i < cards.Count; i++)
        {
            var card = cards[i];
            var point = inRange[i];
            card.PlaceName = point.PlaceName;
            card.distance = (float)point.distance;
            card.type = Random.Range(0, 4); // the generator is not reseeded from its own output: that made the kinds cycle
            card.GameObject.SetActive(true);
            card.location = new DoubleVector2(point.Latitude, point.Longitude);
            card.triggerDistance = point.TriggerDistance;
            card.limitTime = (int)Math.Truncate(point.LimitTime) * 3600;
            card.SerialNumber = point.SerialNumber;
            card.lastTime = GetBallLimitTime(point.SerialNumber);
            card.button?.OnClick.AddListener(() => OnChestCard(card, point, start));
        }
        Loading(false);
    }

    /// <summary>Told when the directions found no walking way to the chest.</summary>
    public const string NO_ROUTE_TEXT = "找不到通往這個寶箱的步行路線。\n請看地圖上的寶箱位置，自己走過去吧！";
    /// <summary>Told when the directions gave up without a reply.</summary>
    public const string ROUTE_FAILED_TEXT = "無法取得步行路線，請確認網路連線。\n寶箱仍是你的目標，走到它旁邊就能打開。";

    /// <summary>A tap on a chest card: it becomes the target, its route is asked for and its balloon drawn.</summary>
    void OnChestCard(TreasureChest card, PointData.Data point, DoubleVector2 listedAt)
    {
        if (!canClick) return;
        // the route starts where the player stands now, not where the list was fetched
        var start = GPSLocation.instance is { } gps ? new DoubleVector2(gps.Latitude, gps.Longitude) : listedAt;
        var here = GPSLocation.instance != null ? GPSLocation.GetCurrentLocation() : null;
        var there = here?.Clone();
        if (there != null)
        {
            there.Latitude = card.location.x;
            there.Longitude = card.location.y;
        }
        bool alreadyThere = here != null && Location.HorizontalDistance(here, there!) <= card.triggerDistance;
        var target = searchTarget;
        if (target != null)
        {
            target.SerialNumber = card.SerialNumber;
            target.limitTime = card.limitTime;
            target.distance = card.distance;
            target.type = card.type;
            target.PlaceName = card.PlaceName;
            target.location = card.location;
            target.triggerDistance = card.triggerDistance;
        }
        var map = GoogleMap.data;
        if (alreadyThere)
        {
            // no way to walk: no route (it would run out to the nearest path and back) and no route guide
            if (map != null) ClearRoute(map);
        }
        else if (map != null)
        {
            Loading(true);
            AskRoute(map, card, point, start);
        }
        else
        {
            Log.Warning("No street map in this scene; the route is not drawn");
        }
        if (ballonJsons.Count > 0) DrawChestBallon(card.type);
    }

    /// <summary>One route request; whatever it ends in (a route, no route, no reply) closes the busy indicator.</summary>
    void AskRoute(GoogleMap map, TreasureChest card, PointData.Data point, DoubleVector2 start)
    {
        Action<List<DoubleVector2>>? route = null;
        Action? failed = null;
        void Done()
        {
            map.onDirectionsUpdate.RemoveListener(route!);
            map.onDirectionsFailed.RemoveListener(failed!);
        }
        route = points =>
        {
            Done();
            if (points.Count > 0)
            {
                teach?.StartMap(); // the route guide, once there is a route to follow
                DrawRoute(map, card, point, points);
            }
            else NoRoute(NO_ROUTE_TEXT); // the map stays where it was
        };
        failed = () =>
        {
            Done();
            NoRoute(ROUTE_FAILED_TEXT);
        };
        map.onDirectionsUpdate.AddListener(route);
        map.onDirectionsFailed.AddListener(failed);
        map.Directions(start, card.location);
    }

    void NoRoute(string text)
    {
        Loading(false);
        if (alertText != null) alertText.Value = text;
        Show(alert);
    }

    /// <summary>Takes the route off the map (the player has arrived, or chose no chest).</summary>
    public static void ClearRoute(GoogleMap map)
    {
        map.mapDirections.pointList.Clear();
        if (map.paths.Count > 0) map.paths[0].locations = new List<GoogleMapLocation>();
        map.UpdatePathRenderer();
    }

    /// <summary>The route on the map, the map centred on it; once the new image is there the zoom fits it.</summary>
    void DrawRoute(GoogleMap map, TreasureChest card, PointData.Data point, List<DoubleVector2> points)
    {
        Action<Texture?>? image = null;
        image = tex =>
        {
            // A null image keeps the handler subscribed, waiting for the next one.
            if (tex == null) return;
            map.onMapUpdate.RemoveListener(image!);
            StartCoroutine(FixableMapSlider());
        };
        map.onMapUpdate.AddListener(image);
        // The first path is reused, so a new route replaces the last one.
        if (map.paths.Count == 0) map.paths.Add(new GoogleMapPath());
        var path = map.paths[0];
        path.locations = new List<GoogleMapLocation>(points.Count);
        // Start values lie outside every latitude and longitude, so the first point replaces all
        // four.
        double maxLat = -10000, maxLon = -10000, minLat = 10000, minLon = 10000;
        foreach (var p in points)
        {
            path.locations.Add(new GoogleMapLocation(p.x, p.y, ""));
            maxLat = Math.Max(maxLat, p.x);
            maxLon = Math.Max(maxLon, p.y);
            minLat = Math.Min(minLat, p.x);
            minLon = Math.Min(minLon, p.y);
        }
        // Beyond the limit the map centres on the chest; otherwise it centres on the middle of the
        // route's bounds, so latitudes 10 to 20 give 15.
        if (point.distance > limitFindPath)
        {
            map.centerLocation.Set(card.location);
        }
        else
        {
            map.centerLocation.Set((new DoubleVector2(maxLat, maxLon) + new DoubleVector2(minLat, minLon)) / 2);
            var lo = GoogleMap.GetPixelPoint(new DoubleVector2(minLat, minLon));
            var hi = GoogleMap.GetPixelPoint(new DoubleVector2(maxLat, maxLon));
            pixelRect = new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
            path.weight = 10;
        }
        map.Refresh();
    }

    /// <summary>Steps the map view's zoom slider until the route fills most of the view without spilling over.</summary>
    public IEnumerator FixableMapSlider()
    {
        yield return null;
        yield return null;
        Loading(false);
        if (mapView == null || mapView.slider == null)
        {
            yield return null;
            yield break;
        }
        var slider = mapView.slider;
        var viewport = mapView.scrollRect != null ? mapView.scrollRect.Viewport : mapView.rect;
        // the part of the map no card or button hides; the route is centred, so the map is scrolled back
        var viewSize = viewport != null ? mapView.ClearSize(viewport) : new Vector2(Screen.Width, Screen.Height);
        if (mapView.scrollRect is { Content: { } content } scroll)
        {
            scroll.StopMovement();
            content.AnchoredPosition = Vector2.Zero;
        }
        var overlay = GoogleMap.data?.pathRenderer;
        if (overlay == null || overlay.Points.Count == 0) yield break;
        while (slider.Value < slider.MaxValue && MathF.Max(pixelRect.Width / viewSize.X, pixelRect.Height / viewSize.Y) <= 0.65f)
        {
            slider.Value += 1;
            yield return null;
            pixelRect = OverlayRect(overlay.Points);
        }
        while (slider.Value > slider.MinValue && (pixelRect.Width >= viewSize.X || pixelRect.Height >= viewSize.Y))
        {
            slider.Value -= 1;
            yield return null;
            pixelRect = OverlayRect(overlay.Points);
        }
        yield return null;
    }

    /// <summary>
    /// The smallest rectangle around the points; a single point gives zero size. The start values
    /// suit coordinates within 10000 of zero.
    /// </summary>
    static Rect OverlayRect(IReadOnlyList<Vector2> points)
    {
        float minX = 10000, minY = 10000, maxX = -10000, maxY = -10000;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
