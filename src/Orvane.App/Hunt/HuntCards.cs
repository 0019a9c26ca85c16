/*
 * Makes balloon cards and chest cards out of UI primitives, and holds the behaviours that keep
 * their captions and layout up to date. Each factory fills the references of a BallonItem or
 * TreasureChest component and returns it, so callers work on the card through that component.
 * CoolDownCaption and RareLabel get their targets through Watch, then poll them in LateUpdate, so
 * a changed value needs no event. GridByIndex places its active children every frame and overrides
 * the anchors and position a card was made with.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>The card templates of the hunt's lists: balloon cards and chest cards.</summary>
public static class HuntCards
{
    /// <summary>
    /// Also the default cell of GridByIndex, which spaces cards by it but does not resize them. The
    /// picture and name insets are tied to it as well.
    /// </summary>
    public static readonly Vector2 BalloonCardSize = new(300, 390);
    public static readonly Vector2 ChestCardSize = new(940, 170);

    /// <summary>A balloon card: picture from the balloon sheet, name, rarity badge, SSR glow and a selection mark.</summary>
    public static BallonItem BalloonCard(Transform parent, Texture balloonSheet, List<Sprite> badges, bool withMark)
    {
        var card = UIFactory.CreateRect("BallonItem", parent, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, BalloonCardSize);
        UIFactory.AddImage(card, HuntUi.Paper);
        var item = card.GameObject.AddComponent<BallonItem>();

        var glow = UIFactory.CreateStretchedRect("SSRGlow", card.Transform, null, null, new Vector2(10, 110), new Vector2(-10, -10));
        var glowImage = UIFactory.AddImage(glow, new Color(1f, 0.85f, 0.3f, 0.55f));
        glowImage.Sprite = UISprites.Circle();
        item.collectBG = glow.GameObject;

        // 300 − 20 − 20 wide by 390 − 110 − 20 high gives 260 × 260, so a square cell of the sheet
        // is not stretched. The 110 left below holds the name and the badge.
        var picture = UIFactory.CreateStretchedRect("Picture", card.Transform, null, null, new Vector2(20, 110), new Vector2(-20, -20));
        var raw = picture.GameObject.AddComponent<RawImage>();
        raw.Texture = balloonSheet;
        raw.RaycastTarget = false;
        var sheet = picture.GameObject.AddComponent<UIRawImageSheetSwitch>();
        // Whole cells only: a sheet three and a half cells high gives 3 rows. One shorter than a
        // cell still gives 1, so the row count is never zero.
        int rows = Math.Max(1, balloonSheet.Height / HuntArt.BalloonCell);
        sheet.sheetSize = new Vector2Int(HuntArt.BalloonSheetColumns, rows);
        item.targetBallonComp = sheet;
        item.collectController = picture.GameObject.AddComponent<BaseVertexDataController>();

        var nameBox = UIFactory.CreateStretchedRect("Name", card.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(8, 56), new Vector2(-8, 110));
        item.ballonNameText = UIFactory.CreateText("Text", nameBox.Transform, item.itemName, 38, HuntUi.Ink);

        var badge = UIFactory.CreateRect("Badge", card.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(120, 56));
        item.levelImage = UIFactory.AddImage(badge, Color.White);
        item.levelImage.RaycastTarget = false;
        item.levelSprite = badges;
        var label = UIFactory.CreateText("Rare", badge.Transform, "N", 40, Color.White);
        // Replaces the "N" above with the item's own rarity from its first LateUpdate on.
        badge.GameObject.AddComponent<RareLabel>().Watch(item, label);

        var mark = UIFactory.CreateToggle("Select", card.Transform, "", new Vector2(-40, -40), new Vector2(64, 64), false, null, new Vector2(1, 1));
        item.toggle = mark;
        // The toggle is made and assigned either way; without marks its object is just hidden, so
        // item.toggle is set on these cards in both cases.
        if (!withMark) mark.GameObject.SetActive(false);
        return item;
    }

    /// <summary>A chest card: chest picture (a 2 × 2 sheet by kind), place name, distance and countdown; the whole card is its button.</summary>
    public static TreasureChest ChestCard(Transform parent, Texture chestSheet, bool withTime = true)
    {
        var card = UIFactory.CreateRect("TreasureChest", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, ChestCardSize);
        var bg = UIFactory.AddImage(card, HuntUi.Paper);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var chest = card.GameObject.AddComponent<TreasureChest>();

        var picture = UIFactory.CreateRect("Picture", card.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(150, 150));
        var raw = picture.GameObject.AddComponent<RawImage>();
        raw.Texture = chestSheet;
        raw.RaycastTarget = false;
        var sheet = picture.GameObject.AddComponent<UIRawImageSheetSwitch>();
        sheet.sheetSize = new Vector2Int(2, 2);

        var name = UIFactory.CreateStretchedRect("PlaceName", card.Transform, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(190, 0), new Vector2(-220, -10));
        chest.placeNameText = UIFactory.CreateText("Text", name.Transform, "", 46, HuntUi.Ink, TextAnchor.MiddleLeft);
        var dist = UIFactory.CreateStretchedRect("Distance", card.Transform, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(190, 10), new Vector2(-220, 0));
        chest.distanceText = UIFactory.CreateText("Text", dist.Transform, "", 40, HuntUi.Accent, TextAnchor.MiddleLeft);
        // Without the time column, timeText is not assigned here and no caption watches it, so
        // such a card shows place and distance alone.
        if (withTime)
        {
            var time = UIFactory.CreateStretchedRect("Time", card.Transform, new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(-210, 10), new Vector2(-20, 0));
            chest.timeText = UIFactory.CreateText("Text", time.Transform, "", 40, HuntUi.Ink, TextAnchor.MiddleRight);
            // the countdown alone ("0:59") does not say what it counts
            var caption = UIFactory.CreateStretchedRect("CoolDown", card.Transform, new Vector2(1, 0.5f), new Vector2(1, 1), new Vector2(-210, 0), new Vector2(-20, -10));
            var captionText = UIFactory.CreateText("Text", caption.Transform, "冷卻中", 40, HuntUi.Accent, TextAnchor.MiddleRight);
            card.GameObject.AddComponent<CoolDownCaption>().Watch(chest.timeText, captionText);
        }
        return chest;
    }
}

/// <summary>Shows "冷卻中" over a chest card's countdown while there is one.</summary>
public sealed class CoolDownCaption : Behaviour
{
    Text? _time;
    Text? _caption;

    public void Watch(Text time, Text caption)
    {
        _time = time;
        _caption = caption;
    }

    /// <summary>
    /// Polls after the Update calls, so a countdown written there gets its caption in the same
    /// frame: "0:59" shows it and an empty text hides it. Does nothing until Watch has been called.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_time == null || _caption == null) return;
        bool cooling = _time.Value.Length > 0;
        if (_caption.Enabled != cooling) _caption.Enabled = cooling;
    }
}

/// <summary>Writes the card's rarity name on its badge.</summary>
public sealed class RareLabel : Behaviour
{
    BallonItem? _item;
    Text? _label;

    public void Watch(BallonItem item, Text label)
    {
        _item = item;
        _label = label;
    }

    /// <summary>
    /// The badge text is the enum member's name, so renaming a member changes what players read.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_item != null && _label != null) _label.Value = _item.rare.ToString();
    }
}

/// <summary>Lays its active children out in a grid by sibling index and sizes itself to hold them (scroll content).</summary>
public sealed class GridByIndex : Behaviour
{
    public int columns = 3;
    public Vector2 cell = HuntCards.BalloonCardSize;
    public Vector2 spacing = new(30, 30);
    public float padding = 20;

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        int i = 0;
        // Has to filter exactly as the loop below does, or the row would be centred for a
        // different number of cards than it holds.
        int count = Transform.Cast<Transform>().Count(t => t.GameObject.ActiveSelf && t.GameObject.GetComponent<RectTransform>() != null);
        // a single short row is centred (an alchemy's one or two results); full rows start at the left
        int shown = Math.Max(1, Math.Min(columns, count));
        float width = shown * cell.X + (shown - 1) * spacing.X;
        foreach (Transform child in Transform)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var c = child.GameObject.GetComponent<RectTransform>();
            if (c == null) continue;
            int col = i % columns, row = i / columns;
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 1);
            c.Pivot = new Vector2(0.5f, 1);
            // Measured from the top centre of the content. With the defaults and three or more
            // cards, width is 960 and the columns stand at −330, 0 and 330; a lone card gets 0.
            // The fifth card (i = 4) is column 1, row 1, at (0, −440).
            var p = new Vector2(-width / 2 + cell.X / 2 + col * (cell.X + spacing.X), -padding - row * (cell.Y + spacing.Y));
            if (c.AnchoredPosition != p) c.AnchoredPosition = p;
            i++;
        }
        // Rounds up, so columns must be at least 1: with 3 columns, 3 cards need 1 row and 4 need
        // 2. Two rows make the height 40 + 780 + 30 = 850; an empty grid keeps 40.
        int rows = (i + columns - 1) / columns;
        float height = padding * 2 + rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y;
        // SizeDelta.Y equals the height only while the content's top and bottom anchors coincide.
        // Differences up to 0.5 are left alone.
        if (MathF.Abs(rt.SizeDelta.Y - height) > 0.5f) rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }
}
