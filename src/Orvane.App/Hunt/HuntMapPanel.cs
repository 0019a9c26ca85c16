using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>
/// The hunt's map panel: a scroll view holding the map image with the route overlay and the
/// player's marker, the zoom slider bound to the map's zoom (12–18), and the street map itself.
/// </summary>
public static class HuntMapPanel
{
    /// <summary>Map-image units of the displayed square: the request's edge × 1.4141414 × 1.5, as the projection assumes.</summary>
    public static float ImageSize(int size) => (float)(size * 1.4141414) * 1.5f;

    public static readonly Color Route = new(0.16f, 0.45f, 0.92f, 0.9f);
    static readonly Color Ground = new(0.9f, 0.92f, 0.87f, 1);

    /// <summary>The map and its zoom row (shown on the map only).</summary>
    public sealed record Parts(GoogleMap Map, GameObject ZoomRow);

    public static Parts Build(GameManager gm, Transform canvas, string serviceUrl)
    {
        var panel = UIFactory.CreateStretchedRect("MapPanel", canvas, null, null, new Vector2(30, 180), new Vector2(-30, -440));
        panel.Transform.SetAsFirstSibling(); // under the status, cards, spinner and notices
        UIFactory.AddImage(panel, Ground);
        var scroll = panel.GameObject.AddComponent<MultiTouchScrollRect>();
        var viewport = UIFactory.CreateStretchedRect("Viewport", panel.Transform);
        viewport.GameObject.AddComponent<RectMask2D>();
        scroll.Viewport = viewport;
        scroll.MovementType = MovementType.Elastic;

        var go = new GameObject("GoogleMap");
        go.SetActive(false);
        var map = go.AddComponent<GoogleMap>();
        map.loadOnStart = false; // the first fix centres it
        map.autoLocateCenter = false;
        map.serviceUrl = serviceUrl;
        map.mapDirections.mode = GoogleMapDirections.Mode.walking;
        map.paths.Add(new GoogleMapPath());

        float edge = ImageSize(map.size);
        var image = UIFactory.CreateRect("MapImage", viewport.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(edge, edge));
        var raw = image.GameObject.AddComponent<RawImage>();
        raw.Color = Ground; // a plain ground until the first image
        scroll.Content = image;
        // A level still loading publishes no image: the one shown stays until the next arrives.
        map.onMapUpdate.AddListener(t =>
        {
            if (t == null) return;
            raw.Texture = t;
            raw.Color = Color.White;
        });

        var path = UIFactory.CreateStretchedRect("Route", image.Transform);
        var line = path.GameObject.AddComponent<Polyline>();
        line.Color = Route;
        line.Thickness = 14;
        line.RaycastTarget = false;
        map.pathRenderer = line;

        var marker = UIFactory.CreateRect("currentPoint", image.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(56, 56));
        var ring = UIFactory.AddImage(marker, Color.White);
        ring.Sprite = UISprites.Circle();
        ring.RaycastTarget = false;
        var dot = UIFactory.CreateStretchedRect("Dot", marker.Transform, null, null, new Vector2(9, 9), new Vector2(-9, -9));
        var dotImage = UIFactory.AddImage(dot, new Color(0.1f, 0.42f, 0.95f, 1));
        dotImage.Sprite = UISprites.Circle();
        dotImage.RaycastTarget = false;
        gm.currentPoint = marker;

        image.GameObject.AddComponent<MapRouteOnDoubleTap>();
        var tip = UIFactory.CreateStretchedRect("MapTip", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), Vector2.Zero);
        UIFactory.AddImage(tip, new Color(1, 1, 1, 0.7f)).RaycastTarget = false;
        var tipText = UIFactory.CreateText("Text", tip.Transform, "點兩下地圖：步行路線　按住 Ctrl 拖曳：縮放", 40, HuntUi.Ink);
        tipText.RaycastTarget = false;
        gm.mapView = panel.GameObject.AddComponent<GoogleMapView>();
        gm.mapView.slider = ZoomSlider(canvas, map.zoom, v => map.Zoom = v);
        go.SetActive(true);
        return new Parts(map, gm.mapView.slider.Transform.Parent!.GameObject);
    }

    /// <summary>The zoom row: the slider between a "－" and a "＋" that each step it one level.</summary>
    internal static Slider ZoomSlider(Transform canvas, int zoom, Action<float> onZoom)
    {
        var row = UIFactory.CreateRect("ZoomRow", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(1000, 56));
        var slider = UIFactory.CreateSlider("Zoom", row.Transform, Vector2.Zero, new Vector2(800, 40), GoogleMap.zoomMin, GoogleMap.zoomMax, zoom);
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => onZoom(v));
        // They look like buttons, so they act as ones.
        StepBox("Minus", row.Transform, new Vector2(0, 0.5f), new Vector2(40, 0), "－", slider, -1);
        StepBox("Plus", row.Transform, new Vector2(1, 0.5f), new Vector2(-40, 0), "＋", slider, +1);
        return slider;
    }

    static void StepBox(string name, Transform row, Vector2 anchor, Vector2 position, string label, Slider slider, int step)
    {
        var box = UIFactory.CreateRect(name + "Box", row, anchor, anchor, position, new Vector2(80, 56));
        var hit = UIFactory.AddImage(box, new Color(1, 1, 1, 0)); // invisible, but takes the tap
        var button = box.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(() => slider.Value = Math.Clamp(slider.Value + step, slider.MinValue, slider.MaxValue));
        UIFactory.CreateText(name, box.Transform, label, 48, HuntUi.Ink).RaycastTarget = false;
    }
}

/// <summary>A double tap on the map asks for a walking route from the player to that point.</summary>
public sealed class MapRouteOnDoubleTap : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.ClickCount != 2 || GoogleMap.data is not { } map || GPSLocation.instance is not { } gps) return;
        var rect = GetComponent<RectTransform>();
        if (rect == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, out var local)) return;
        var target = MapPoint.FromPixelPoint(map, local);
        Log.Info($"Route to {target.x:0.00000},{target.y:0.00000}");
        map.Directions(new DoubleVector2(gps.Latitude, gps.Longitude), target);
    }
}
