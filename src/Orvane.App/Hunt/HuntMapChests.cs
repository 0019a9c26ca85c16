/*
 * Keeps a fixed pool of map markers in step with the chest cards, plus one larger marker for the
 * chest being searched for. Build lays everything out once inside the map image, so
 * gm.currentPoint must already be placed there. From then on LateUpdate pairs marker i with card i
 * and copies its place, kind and cool-down, and UpdateTarget does the same for
 * GameManager.searchTarget. Taps go the other way: a marker invokes the button of the card it
 * holds at that moment.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>
/// The listed chests on the map at their places, each a picture of its kind with its cool-down,
/// a tap on one acting as a tap on its card; the current target is ringed, and a target beyond
/// the shown part of the map is pinned to the map's edge with its distance.
/// </summary>
public sealed class HuntMapChests : Behaviour
{
    /// <summary>
    /// In map-image units. The target's disc is 1.5 times this, so 165 across.
    /// </summary>
    public static readonly Vector2 MarkerSize = new(110, 110);
    static readonly Color Ring = new(0.93f, 0.42f, 0.2f, 1);

    sealed class Marker
    {
        public GameObject Root = null!;
        public RectTransform Rect = null!;
        public UIRawImageSheetSwitch Sheet = null!;
        public Text Time = null!;
        public Button Button = null!;
        /// <summary>
        /// Set again in each LateUpdate and null while the marker has no visible card, in which
        /// case a tap does nothing.
        /// </summary>
        public TreasureChest? Card;
    }

    /// <summary>
    /// Filled once in Build with GameManager.MaxChestCards entries; cards beyond that number get no
    /// marker.
    /// </summary>
    readonly List<Marker> _markers = new();
    /// <summary>
    /// These references stay null until Build fills them right after AddComponent, so a component
    /// added any other way would fail in LateUpdate.
    /// </summary>
    RectTransform _image = null!;
    RectTransform _viewport = null!;
    RectTransform _target = null!;
    UIRawImageSheetSwitch _targetSheet = null!;
    Text _targetLabel = null!;
    GameObject _targetArrow = null!;

    /// <summary>Markers under the player's dot on the map image of <paramref name="gm"/>; the target above the chests.</summary>
    public static HuntMapChests Build(GameManager gm, Texture chestSheet)
    {
        var image = gm.currentPoint!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        // Stretched over the image, the layer shares its size and centre, so a centre-anchored
        // marker can take a map pixel point as its position unchanged.
        var layer = UIFactory.CreateStretchedRect("MapChests", image.Transform);
        layer.Transform.SetSiblingIndex(gm.currentPoint.Transform.GetSiblingIndex()); // under the player's dot
        var chests = layer.GameObject.AddComponent<HuntMapChests>();
        chests._image = image;
        chests._viewport = image.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        for (int i = 0; i < GameManager.MaxChestCards; i++) chests._markers.Add(NewMarker(layer.Transform, chestSheet));
        chests.BuildTarget(layer.Transform, chestSheet);
        return chests;
    }

    static Marker NewMarker(Transform parent, Texture chestSheet)
    {
        var m = new Marker();
        m.Rect = UIFactory.CreateRect("MapChest", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, MarkerSize);
        m.Root = m.Rect.GameObject;
        var hit = UIFactory.AddImage(m.Rect, new Color(1, 1, 1, 0)); // the whole square takes the tap
        m.Button = m.Root.AddComponent<Button>();
        // Taps reach this clear square because the picture and the time plate lying over it are no
        // raycast targets.
        m.Button.TargetGraphic = hit;
        m.Sheet = Picture(m.Rect.Transform, chestSheet, MarkerSize);
        var time = UIFactory.CreateRect("Time", m.Rect.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(170, 52));
        UIFactory.AddImage(time, new Color(0.16f, 0.13f, 0.2f, 0.85f)).RaycastTarget = false;
        m.Time = UIFactory.CreateText("Text", time.Transform, "", 38, HuntUi.Paper);
        m.Time.RaycastTarget = false;
        var marker = m;
        // Card is read when the tap comes, not when the listener is added, because the same pooled
        // marker can stand for different cards over time.
        m.Button.OnClick.AddListener(() => marker.Card?.button?.OnClick.Invoke());
        m.Root.SetActive(false);
        return m;
    }

    static UIRawImageSheetSwitch Picture(Transform parent, Texture chestSheet, Vector2 size)
    {
        var picture = UIFactory.CreateRect("Picture", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var raw = picture.GameObject.AddComponent<RawImage>();
        raw.Texture = chestSheet;
        raw.RaycastTarget = false;
        var sheet = picture.GameObject.AddComponent<UIRawImageSheetSwitch>();
        // The texture holds two by two cells, and the chest's type is written to indexer to choose
        // among them.
        sheet.sheetSize = new Vector2Int(2, 2);
        return sheet;
    }

    void BuildTarget(Transform parent, Texture chestSheet)
    {
        // At 165 across, the disc has a radius of 82.5. The corners of the 110 picture lie about
        // 77.8 from the centre, so the disc still encloses it.
        _target = UIFactory.CreateRect("MapTarget", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, MarkerSize * 1.5f);
        var ring = UIFactory.AddImage(_target, new Color(Ring.R, Ring.G, Ring.B, 0.4f));
        ring.Sprite = UISprites.Circle();
        ring.RaycastTarget = false;
        _targetSheet = Picture(_target.Transform, chestSheet, MarkerSize);
        // pointing out of the map when the target lies beyond what is shown
        var arrow = UIFactory.CreateRect("Arrow", _target.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        UIFactory.CreateText("Text", arrow.Transform, "▶", 56, Ring).RaycastTarget = false;
        _targetArrow = arrow.GameObject;
        var label = UIFactory.CreateRect("Distance", _target.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 30), new Vector2(220, 52));
        UIFactory.AddImage(label, Ring).RaycastTarget = false;
        _targetLabel = UIFactory.CreateText("Text", label.Transform, "", 38, HuntUi.Paper);
        _targetLabel.RaycastTarget = false;
        _target.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // Without a list instance the empty list makes the loop below hide all markers.
        var cards = TreasureChestList.instance != null ? TreasureChestList.Get() : [];
        for (int i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            // An inactive card hides its own marker without shifting the later pairs: with card 1
            // off, card 2 still uses marker 2.
            var card = i < cards.Count && cards[i].GameObject.ActiveSelf ? cards[i] : null;
            m.Card = card;
            if (m.Root.ActiveSelf != (card != null)) m.Root.SetActive(card != null);
            if (card == null) continue;
            Place(m.Rect, card.location);
            if (m.Sheet.indexer != card.type) m.Sheet.indexer = card.type;
            // No remaining time gives an empty string, which further down hides the whole plate
            // and not just its text.
            string left = card.timeText?.Value is { Length: > 0 } t ? "冷卻 " + t : "";
            if (m.Time.Value != left) m.Time.Value = left;
            m.Time.Transform.Parent!.GameObject.SetActive(left.Length > 0);
            m.Button.Interactable = card.button == null || card.button.Interactable;
        }
        UpdateTarget();
    }

    void UpdateTarget()
    {
        var target = GameManager.searchTarget;
        // A target with a negative trigger distance, or with its location still at the default, is
        // treated as no target.
        bool chosen = target != null && target.triggerDistance >= 0 && target.location != default;
        if (_target.GameObject.ActiveSelf != chosen) _target.GameObject.SetActive(chosen);
        if (!chosen) return;
        _targetSheet.indexer = target!.type;
        var at = GoogleMap.GetPixelPoint(target.location);
        var pinned = PinInside(at, _target.SizeDelta * 0.5f);
        _target.AnchoredPosition = pinned;
        // Clamping leaves a point within the bounds unchanged, so an exact comparison tells
        // whether it was moved.
        bool off = pinned != at;
        _targetArrow.SetActive(off);
        _targetLabel.Transform.Parent!.GameObject.SetActive(off);
        if (!off) return;
        // The two points differ here, so the direction has a length and can be normalized below.
        var direction = at - pinned;
        // The arrow glyph points right when unrotated, so the angle can be used as it is: a target
        // straight above the pin gives 90 degrees.
        float angle = MathF.Atan2(direction.Y, direction.X) * MathV.Rad2Deg;
        var arrow = _targetArrow.GetComponent<RectTransform>()!;
        // Puts the arrow's centre 82.5 + 20 = 102.5 units out, just beyond the disc's rim.
        arrow.AnchoredPosition = Vector2.Normalize(direction) * (_target.SizeDelta.X * 0.5f + 20);
        arrow.Transform.LocalRotation = MathV.Euler(0, 0, angle);
        _targetLabel.Value = TreasureChest.DistanceText(target.distance, target.isLower);
    }

    /// <summary>The point held inside the part of the image the viewport shows, by <paramref name="half"/> of a marker.</summary>
    Vector2 PinInside(Vector2 point, Vector2 half)
    {
        var view = _viewport.Rect;
        var offset = _image.AnchoredPosition; // the image scrolled within the viewport
        // Scrolling the image by an offset moves the visible part the opposite way in image
        // coordinates. With a viewport 1000 wide, an offset of 200 and a half marker of 82.5, x
        // may run from -617.5 to 217.5, so a point at 400 is pinned to 217.5.
        var min = new Vector2(-view.Width / 2, -view.Height / 2) - offset + half;
        var max = new Vector2(view.Width / 2, view.Height / 2) - offset - half;
        // In a viewport smaller than the marker max would fall below min; raising it to min keeps
        // the bounds in order, and the point lands on min.
        return Vector2.Clamp(point, min, Vector2.Max(min, max));
    }

    static void Place(RectTransform rect, DoubleVector2 location)
    {
        var p = GoogleMap.GetPixelPoint(location);
        if (rect.AnchoredPosition != p) rect.AnchoredPosition = p;
    }
}
