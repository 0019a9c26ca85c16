/*
 * Builds the hunt's UI in code, once, under one canvas, and keeps references to the parts that
 * other code drives. Build makes the shared textures and badges first, then the map buttons, then
 * one panel per helper; the helpers also hand their card lists to the GameManager, which is how
 * game code reaches them. The panels and the target card start inactive, and buttons or the stage
 * flow switch them on. The small behaviours at the end poll the lists and the manager in Update
 * and adjust a button, a title or a panel to match.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>The hunt's screens over the map: search and list buttons, the chest list, the target card, bag, handbook and alchemy result.</summary>
public sealed class HuntScreens
{
    /// <summary>
    /// Parent of the map buttons and of the target card, so switching it hides them together. The
    /// four panels hang on the canvas beside it and are not affected.
    /// </summary>
    public GameObject MapUi = null!;
    public GameObject ChestPanel = null!;
    public GameObject BagPanel = null!;
    public GameObject HandBookPanel = null!;
    public GameObject AlchemyPanel = null!;
    /// <summary>
    /// The positioned holder, not the card itself: the card inside it is what the manager keeps as
    /// _searchTarget, and the cancel button is its sibling.
    /// </summary>
    public GameObject TargetCard = null!;
    public Button SearchButton = null!;
    /// <summary>
    /// Has an empty handler when built; HuntStageFlow adds the listener that ends the guiding.
    /// </summary>
    public Button CancelTarget = null!;
    public Button CombineButton = null!;
    public Text HandBookTitle = null!;
    /// <summary>
    /// The bag, handbook and alchemy templates are all handed this one texture object, so it has to
    /// exist before those panels are built.
    /// </summary>
    public Texture2D BalloonSheet = null!;
    public Texture ChestSheet = null!;

    /// <summary>
    /// Call once per canvas: each call makes a new set of objects and overwrites the manager's list
    /// and target fields. Click handlers capture the returned object and read its fields when
    /// clicked, which is why they may name panels that are assigned further down.
    /// </summary>
    public static HuntScreens Build(GameManager gm, Transform canvas, Transform templates)
    {
        var s = new HuntScreens();
        s.BalloonSheet = new Texture2D(HuntArt.BalloonSheetColumns * HuntArt.BalloonCell, 5 * HuntArt.BalloonCell, false) { Name = "BalloonSheet" };
        var chestSheet = s.ChestSheet = HuntArt.ChestSheet();
        var badges = HuntArt.Badges();

        s.MapUi = UIFactory.CreateStretchedRect("MapButtons", canvas).GameObject;
        var mapUi = s.MapUi.Transform;
        var anchor = new Vector2(0.5f, 0);
        // one even row: three equal buttons with equal gaps, inside the map's 30-unit margins
        var rowButton = new Vector2(300, 140);
        // The row's centres are 330 apart and the buttons 300 wide, which leaves gaps of 30
        // between them.
        s.SearchButton = HuntUi.Button("SearchButton", mapUi, anchor, new Vector2(-330, 290), rowButton, "搜尋寶箱", HuntUi.Accent, () => { });
        s.SearchButton.OnClick.AddListener(() =>
        {
            // Opened before the search call, so the list's objects are already active when the
            // search runs.
            s.ChestPanel.SetActive(true);
            gm.SearchTreasureChestList(s.SearchButton);
        });
        HuntUi.Button("BagButton", mapUi, anchor, new Vector2(0, 290), rowButton, "背包", HuntUi.Ink, () =>
        {
            s.BagPanel.SetActive(true);
            gm.teach?.StartBag();
        });
        HuntUi.Button("GuideButton", mapUi, new Vector2(1, 1), new Vector2(-110, -330), new Vector2(120, 120), "？", HuntUi.Accent, () => gm.teach?.Load(Teach.Guide));
        HuntUi.Button("HandBookButton", mapUi, anchor, new Vector2(330, 290), rowButton, "圖鑑", HuntUi.Ink, () => s.HandBookPanel.SetActive(true));
        // Placed under the map buttons' parent, so the card disappears with the map when the
        // camera stages take over.
        s.TargetCard = BuildTargetCard(gm, mapUi, chestSheet, out s.CancelTarget);

        s.ChestPanel = ChestList(canvas, chestSheet);
        s.BagPanel = Bag(gm, canvas, templates, s.BalloonSheet, badges, out s.CombineButton);
        s.HandBookPanel = HandBook(gm, canvas, templates, s.BalloonSheet, badges, out s.HandBookTitle);
        s.AlchemyPanel = AlchemyResult(gm, canvas, templates, s.BalloonSheet, badges);
        return s;
    }

    /// <summary>A full-screen sheet with a title bar and a close button; returns the sheet and its body.</summary>
    static (GameObject Sheet, RectTransform Body) Sheet(string name, Transform canvas, string title, out Text titleText)
    {
        var layer = UIFactory.CreateStretchedRect(name, canvas);
        UIFactory.AddImage(layer, new Color(0.96f, 0.93f, 0.86f, 1));
        // Anchored to the top edge with a lower offset of -200, which makes a bar 200 tall; the
        // body below stops at the same -200, so the two must change together.
        var bar = UIFactory.CreateStretchedRect("Title", layer.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -200), Vector2.Zero);
        UIFactory.AddImage(bar, HuntUi.Accent);
        titleText = UIFactory.CreateText("Text", bar.Transform, title, 72, HuntUi.Paper);
        var panel = layer.GameObject;
        HuntUi.Button("Close", bar.Transform, new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(180, 110), "關閉", HuntUi.Ink, () => panel.SetActive(false));
        var body = UIFactory.CreateStretchedRect("Body", layer.Transform, null, null, new Vector2(0, 0), new Vector2(0, -200));
        // The sheet is inactive from here on while the callers fill it, so component searches in
        // it must ask for inactive objects too.
        layer.GameObject.SetActive(false);
        return (layer.GameObject, body);
    }

    /// <summary>
    /// Makes a vertical scroll area inside a sheet body. The offsets are insets from the body's
    /// edges: the first is left and bottom, the second right and top, the latter negative to move
    /// inwards.
    /// </summary>
    static ScrollRect Scroll(RectTransform body, Vector2 offsetMin, Vector2 offsetMax)
    {
        var area = UIFactory.CreateStretchedRect("Scroll", body.Transform, null, null, offsetMin, offsetMax);
        var scroll = area.GameObject.AddComponent<ScrollRect>();
        UIFactory.AddImage(area, new Color(0, 0, 0, 0.04f));
        var viewport = UIFactory.CreateStretchedRect("Viewport", area.Transform);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchored and pivoted at the top, so a change of height extends the content downwards and
        // the first row stays in place. The height of 100 is only a starting value.
        var content = UIFactory.CreateRect("Content", viewport.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100), new Vector2(0.5f, 1));
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        return scroll;
    }

    /// <summary>
    /// Fills the sheet with a fixed pool of hidden cards rather than one card per chest, so a
    /// search can show at most MaxChestCards results.
    /// </summary>
    static GameObject ChestList(Transform canvas, Texture chestSheet)
    {
        var (sheet, body) = Sheet("ChestList", canvas, "附近的寶箱", out _);
        // The bottom inset of 180 clears the hint, which occupies 40 to 160 above the sheet's
        // lower edge.
        var scroll = Scroll(body, new Vector2(20, 180), new Vector2(-20, -20)); // the hint below it
        var content = scroll.Content!;
        var grid = content.GameObject.AddComponent<GridByIndex>();
        grid.columns = 1;
        grid.cell = HuntCards.ChestCardSize;
        grid.spacing = new Vector2(0, 24);
        for (int i = 0; i < GameManager.MaxChestCards; i++)
        {
            var card = HuntCards.ChestCard(content.Transform, chestSheet);
            // not a click listener: each search clears the cards' listeners
            card.GameObject.AddComponent<CloseOnClick>().target = sheet;
            card.GameObject.SetActive(false);
        }
        // Added after the loop, so the pooled cards are already children of the content when this
        // component starts.
        content.GameObject.AddComponent<TreasureChestList>();
        // Nothing here ties this text to an empty list, whatever its object is called: it is a
        // standing hint under the scroll area.
        var empty = UIFactory.CreateStretchedRect("Empty", body.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 40), new Vector2(-40, 160));
        UIFactory.CreateText("Text", empty.Transform, "點選寶箱就會規劃步行路線。冷卻中的寶箱稍後才能再開。", 40, HuntUi.Ink);
        return sheet;
    }

    /// <summary>
    /// Reuses the chest card as a display of the chest being walked to, without its time, and
    /// registers it with the manager. The cancel button is passed out because the stage flow owns
    /// what it does.
    /// </summary>
    static GameObject BuildTargetCard(GameManager gm, Transform parent, Texture chestSheet, out Button cancel)
    {
        // just below the map's tip line (the map starts 440 down, its tip is 64 tall)
        var holder = UIFactory.CreateRect("TargetCard", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -610), HuntCards.ChestCardSize);
        var card = HuntCards.ChestCard(holder.Transform, chestSheet, withTime: false);
        card.GameObject.Name = "searchTarget";
        var rt = card.GetComponent<RectTransform>()!;
        // The card is re-anchored to the holder's centre, so only the holder's position decides
        // where it appears.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        // The card only displays here; a tap on it must not act as a choice from the list.
        card.GetComponent<Button>()!.Interactable = false;
        gm._searchTarget = card;
        // Models are appended in order of kind, so the index in the list equals the kind, 0 to 3;
        // inserting or reordering would show the wrong chest.
        for (int kind = 0; kind < 4; kind++)
        {
            var (b, l) = HuntArt.ChestMeshes(kind);
            card.models.Add(new TreasureChest.Model { mesh0 = b, mesh1 = l });
        }
        cancel = HuntUi.Button("Cancel", holder.Transform, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(180, 110), "取消", HuntUi.Ink, () => { });
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>
    /// Turns a scroll's content, or a plain rectangle, into a balloon list laid out in a grid.
    /// Unlike the chest list, it leaves the grid's columns, cell and spacing at their defaults.
    /// </summary>
    static BallonItemList CardList(string name, RectTransform content, BallonItem template)
    {
        var list = content.GameObject.AddComponent<BallonItemList>();
        list.rootItem = template;
        content.GameObject.AddComponent<GridByIndex>();
        return list;
    }

    /// <summary>
    /// Builds the bag with its combine controls. From the bottom up: the toggle and the button are
    /// centred at 100, the preview line spans 175 to 255, and the scroll area begins at 265.
    /// </summary>
    static GameObject Bag(GameManager gm, Transform canvas, Transform templates, Texture sheetTexture, List<Sprite> badges, out Button combine)
    {
        var (sheet, body) = Sheet("Bag", canvas, "我的背包", out _);
        var scroll = Scroll(body, new Vector2(20, 265), new Vector2(-20, -20)); // the preview line and buttons below
        var template = HuntCards.BalloonCard(templates, sheetTexture, badges, withMark: true);
        // Only the bag's template gets this; the handbook and result templates are built without
        // marks.
        template.GameObject.AddComponent<MarkOnClick>();
        var list = CardList("Bag", scroll.Content!, template);
        gm.bag = list;
        // A child of the scroll area and not of its content, so it neither moves with the cards
        // nor takes a place in the grid.
        var empty = UIFactory.CreateStretchedRect("EmptyBag", scroll.Transform, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(60, 0), new Vector2(-60, -60));
        UIFactory.CreateText("Text", empty.Transform,
            "背包裡還沒有熱氣球。\n\n按「搜尋寶箱」選一個寶箱，\n走到寶箱旁打開相機，\n就能捕捉熱氣球放進背包！", 48, HuntUi.Ink);
        // Sits on the body, not on the text it controls: once that text was inactive, a component
        // on it would get no Update to show it again.
        var whenEmpty = body.GameObject.AddComponent<ShownWhenEmpty>();
        whenEmpty.list = list;
        whenEmpty.shown = empty.GameObject;
        var modeToggle = UIFactory.CreateToggle("CombineMode", body.Transform, "選擇合成", new Vector2(-250, 100), new Vector2(420, 90), false, null, new Vector2(0.5f, 0));
        // The sheet is already inactive, so the search has to include inactive objects or the
        // label would not be found.
        var modeLabel = modeToggle.GameObject.GetComponentsInChildren<Text>(true).FirstOrDefault();
        if (modeLabel != null)
        {
            modeLabel.Color = HuntUi.Ink;
            modeLabel.FontSize = 46;
        }
        // an ink-framed box, so the switch reads on the light sheet
        if (modeToggle.TargetGraphic is Image box)
        {
            box.Color = HuntUi.Ink;
            // Inset by 6 on each side, which leaves the ink-coloured box visible as a 6-unit
            // frame.
            var face = UIFactory.CreateStretchedRect("Face", box.Transform, null, null, new Vector2(6, 6), new Vector2(-6, -6));
            UIFactory.AddImage(face, HuntUi.Paper).RaycastTarget = false;
            // Moved behind the box's other children, since the paper face would otherwise cover
            // the toggle's mark.
            face.Transform.SetAsFirstSibling();
        }
        modeToggle.OnValueChanged.AddListener(on =>
        {
            // The mode is set before the refresh, which would otherwise run with the old value.
            list.ToogleEnabled = on;
            list.UpdateToggle();
            if (on) gm.teach?.StartCombine();
        });
        // Starts with an empty handler because the confirmation notice that its click needs is
        // only created on the next line.
        var button = HuntUi.Button("Combine", body.Transform, new Vector2(0.5f, 0), new Vector2(250, 100), new Vector2(420, 130), HuntCombine.Label(0), HuntUi.Accent, () => { });
        // A notice button hides the notice and then runs its action, so confirming starts the
        // alchemy with the list as it is at that moment, while cancel has no action and only
        // closes.
        var (confirm, confirmText) = HuntUi.Notice("CombineConfirm", canvas, HuntCombine.Title, "", ("確定合成", () => gm.Ballon_Alchemy(list)), ("取消", null));
        button.OnClick.AddListener(() => HuntCombine.OnCombine(gm, list, confirm, confirmText));
        // Must be on the button's own object, because it looks the button up there each frame.
        var state = button.GameObject.AddComponent<CombineButtonState>();
        state.list = list;
        state.gm = gm;
        var previewBox = UIFactory.CreateStretchedRect("CombinePreview", body.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(30, 175), new Vector2(-30, 255));
        var preview = UIFactory.CreateText("Text", previewBox.Transform, "", 40, HuntUi.Ink);
        previewBox.GameObject.SetActive(false);
        var watcher = button.GameObject.AddComponent<HuntCombine.Watcher>();
        watcher.list = list;
        watcher.label = button.GameObject.GetComponentInChildren<Text>(true); // the sheet is hidden while it is built
        watcher.preview = preview;
        combine = button;
        return sheet;
    }

    static GameObject HandBook(GameManager gm, Transform canvas, Transform templates, Texture sheetTexture, List<Sprite> badges, out Text title)
    {
        var (sheet, body) = Sheet("HandBook", canvas, "熱氣球圖鑑", out title);
        var scroll = Scroll(body, new Vector2(20, 20), new Vector2(-20, -20));
        var template = HuntCards.BalloonCard(templates, sheetTexture, badges, withMark: false);
        var list = CardList("HandBook", scroll.Content!, template);
        gm.handBookList = list;
        // Placed on the sheet itself, so the title is refreshed only while the handbook is open.
        sheet.AddComponent<HandBookTitle>().Watch(gm, title);
        return sheet;
    }

    /// <summary>
    /// Builds a dimmed overlay with a card instead of a full sheet. No button opens it: the watcher
    /// does so when the result list changes, and OK only hides it.
    /// </summary>
    static GameObject AlchemyResult(GameManager gm, Transform canvas, Transform templates, Texture sheetTexture, List<Sprite> badges)
    {
        var layer = UIFactory.CreateStretchedRect("AlchemyResult", canvas);
        UIFactory.AddImage(layer, new Color(0, 0, 0, 0.6f));
        var card = UIFactory.CreateImage("Card", layer.Transform, Vector2.Zero, new Vector2(980, 900), HuntUi.Paper).RectTransform;
        var titleBox = UIFactory.CreateStretchedRect("Title", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -170), new Vector2(-40, -40));
        UIFactory.CreateText("Text", titleBox.Transform, "合成成功！", 68, HuntUi.Accent);
        var content = UIFactory.CreateRect("Content", card.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(960, 420), new Vector2(0.5f, 1));
        var template = HuntCards.BalloonCard(templates, sheetTexture, badges, withMark: false);
        var list = CardList("AlchemyResult", content, template);
        gm.alchemyResult = list;
        var panel = layer.GameObject;
        HuntUi.Button("OK", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(360, 130), "確定", HuntUi.Accent, () => panel.SetActive(false));
        // Lives on the canvas because the panel is inactive until there is a result, and an
        // inactive object gets no Update to notice one.
        var watcher = canvas.GameObject.AddComponent<AlchemyResultWatcher>();
        watcher.list = list;
        watcher.panel = layer.GameObject;
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }
}

/// <summary>A click on this object closes <see cref="target"/>.</summary>
public sealed class CloseOnClick : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// The object to hide, which for chest cards is the whole list sheet; with null a click does
    /// nothing.
    /// </summary>
    public GameObject? target;

    public void OnPointerClick(PointerEventData eventData) => target?.SetActive(false);
}

/// <summary>The combine button is usable only with three or more balloons marked.</summary>
public sealed class CombineButtonState : Behaviour
{
    public BallonItemList? list;
    public GameManager? gm;

    /// <summary>
    /// Polls instead of listening for changes. The button works while combine mode is on, the list
    /// reports AnyElementToggleTrue and the manager accepts clicks; with no manager set, the last
    /// condition is skipped.
    /// </summary>
    protected override void Update()
    {
        var button = GetComponent<Button>();
        // not while an alchemy is being reported: the marks still point at the bag before it
        if (button != null && list != null) button.Interactable = list.ToogleEnabled && list.AnyElementToggleTrue && (gm == null || gm.canClick);
    }
}

/// <summary>The handbook's title counts the kinds collected.</summary>
public sealed class HandBookTitle : Behaviour
{
    GameManager? _gm;
    Text? _title;

    /// <summary>
    /// Must be called once after the component is added; until then Update returns without touching
    /// the title.
    /// </summary>
    public void Watch(GameManager gm, Text title)
    {
        _gm = gm;
        _title = title;
    }

    protected override void Update()
    {
        if (_gm == null || _title == null) return;
        // Counts the true flags in the record, while the total is the number of balloon
        // definitions: 3 flags set among 20 definitions gives 3/20.
        int have = _gm.recordCache.isBallonCollected.Count(b => b);
        _title.Value = $"熱氣球圖鑑　{have}/{_gm.ballonJsons.Count}";
    }
}

/// <summary>Shows the alchemy result whenever the result list is rebuilt (the backend confirmed an alchemy).</summary>
public sealed class AlchemyResultWatcher : Behaviour
{
    public BallonItemList? list;
    public GameObject? panel;
    /// <summary>
    /// The first card seen at the last check. It is compared by reference, so a rebuild counts as
    /// new when it puts a different card object first, even if that card shows the same balloon.
    /// </summary>
    BallonItem? _first;

    protected override void Update()
    {
        if (list == null || panel == null) return;
        var first = list.Get().FirstOrDefault();
        if (ReferenceEquals(first, _first)) return;
        // Stored even when null, so that emptying the list re-arms the check and the next result
        // opens the panel again. An emptied list does not close the panel.
        _first = first;
        if (first != null) panel.SetActive(true);
    }
}
