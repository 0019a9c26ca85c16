/*
 * Builds the start page's canvas once, then leaves it to two components on the canvas object.
 * Build paints the backdrop and text, makes a card per registered experience and a pill per
 * registered demo scene, and hands their rectangles to HomeLayout and their buttons to CardFocus.
 * HomeLayout then sets the final positions and scales, so many positions given here are only
 * starting values. A click goes through the scene registry, and a load that fails is reported in
 * the shared notice text.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Home;

/// <summary>
/// The app's start page: the event's name over a drawn festival sky, one large card per experience that this
/// build has (<see cref="HomeExperiences"/>), and a small row for the demo pages (the scene table's rows with a demo label).
/// </summary>
public static class HomePage
{
    public const string EventName = "Orvane 熱氣球嘉年華";
    public const string Tagline = "選一個體驗，開始探索今年的熱氣球嘉年華";
    public static readonly Vector2 Reference = new(1280, 720);
    /// <summary>
    /// Three cards fill the reference width exactly: 3 × 360 + 2 × 36 = 1152, which is 1280 less a
    /// 64 margin on both sides. A wider card or gap makes HomeLayout shrink the row or break it
    /// into more rows there.
    /// </summary>
    static readonly Vector2 CardSize = new(360, 330);
    const float CardGap = 36, PictureHeight = 200, Corner = 18, CardPadding = 24;
    /// <summary>The card line's size and the width it has, in canvas units.</summary>
    internal const int LineFontSize = 18;
    /// <summary>
    /// 360 − 2 × 24 = 312. Card insets its line text by the same CardPadding, so the two stay in
    /// step.
    /// </summary>
    internal static float LineWidth => CardSize.X - 2 * CardPadding;

    /// <summary>
    /// Creation order matters: later siblings draw over earlier ones, so the backdrop comes first
    /// and each shadow comes before its card. Layout runs last, once the cards, pills and key hint
    /// are registered.
    /// </summary>
    public static Canvas Build(AppSession session)
    {
        var scenes = session.Engine.Scenes;
        var canvas = UIFactory.CreateCanvas("Launcher", Reference, 0.5f);
        var root = canvas.Transform;
        var hero = UIFactory.CreateStretchedRect("Background", root).GameObject.AddComponent<Image>();
        // painted at the window's width (within reason), so the sky stays sharp on a large display
        int heroWidth = Math.Clamp(Screen.Width, 1280, 2560);
        hero.Sprite = Sprite.Create(HomePictures.Hero(heroWidth, heroWidth * 9 / 16));
        hero.RaycastTarget = false;
        var shade = UIFactory.CreateStretchedRect("Shade", root, new Vector2(0, 0), new Vector2(1, 0.62f)).GameObject.AddComponent<Image>();
        // The shade spans the lower 62% of the page. Its texture is fully transparent at the top,
        // so no edge shows where it begins.
        shade.Sprite = Sprite.Create(FadeUp());
        shade.RaycastTarget = false;

        var title = UIFactory.CreateText("Title", root, EventName, 58, Color.White, TextAnchor.UpperLeft);
        // HomeLayout later rewrites only the left offset of the title and tagline (28 or 64, plus
        // 2 for the tagline); the top offsets set here stay.
        title.RectTransform.OffsetMin = new Vector2(64, 0);
        title.RectTransform.OffsetMax = new Vector2(0, -52);
        var tagline = UIFactory.CreateText("Tagline", root, Tagline, 24, new Color(1, 1, 1, 0.85f), TextAnchor.UpperLeft);
        tagline.RectTransform.OffsetMin = new Vector2(66, 0);
        tagline.RectTransform.OffsetMax = new Vector2(0, -132);
        var notice = UIFactory.CreateText("Notice", root, "", 22, new Color(1, 0.85f, 0.5f), TextAnchor.LowerCenter);
        notice.RectTransform.OffsetMin = new Vector2(0, 84);

        var rounded = RoundedSprite();
        var layout = canvas.GameObject.AddComponent<HomeLayout>();
        layout.Scaler = canvas.GameObject.GetComponent<CanvasScaler>();
        layout.Hero = hero.RectTransform;
        // Read from the texture because the height above is rounded down: a 1366 pixel window
        // gives 1366 × 768, not quite 16:9. The cast keeps the division from truncating to 1.
        layout.HeroAspect = (float)hero.Sprite!.Texture.Width / hero.Sprite.Texture.Height;
        layout.Title = title.RectTransform;
        layout.Tagline = tagline.RectTransform;
        layout.CardSize = CardSize;
        layout.CardGapSize = new Vector2(CardGap, CardGap);
        var focus = CardFocus.Attach(canvas.GameObject);
        // Subscribed before the first Apply below, so the arrow keys know the column count from
        // the start.
        layout.LaidOut += () => focus.Columns = layout.Columns;

        // Filtered before any card is made, so the cards that remain close up without a gap.
        var shown = HomeExperiences.All.Where(e => scenes.Find(e.BuildIndex) is not null).ToList();
        foreach (var e in shown)
        {
            var (card, shadow) = Card(root, e, session, rounded, () =>
            {
                if (!scenes.LoadScene(e.BuildIndex)) notice.Value = $"無法開啟「{e.Title}」";
            });
            layout.Cards.Add((card.RectTransform, shadow));
            focus.Add(card, rounded, new Color(1f, 0.8f, 0.35f));
        }
        // With no cards, Apply returns before raising LaidOut; focus.Columns stays 1 and the up
        // and down arrows step through the pills one by one.
        if (shown.Count == 0)
            UIFactory.CreateText("NoExperience", root, "這個版本還沒有可以開啟的體驗", 28, Color.White);

        var (demoLabel, pills) = DemoRow(root, scenes, rounded, notice);
        layout.DemoLabel = demoLabel?.RectTransform;
        foreach (var pill in pills)
        {
            layout.Pills.Add(pill.RectTransform);
            // Pills follow the cards in one focus list. With three cards in one row, Down from the
            // first card goes to index 0 + 3, the first pill.
            focus.Add(pill, rounded, new Color(1f, 0.8f, 0.35f));
        }
        var keys = UIFactory.CreateText("Keys", root, "Esc 離開　F1 按鍵說明", 18, new Color(1, 1, 1, 0.8f), TextAnchor.LowerRight);
        keys.RectTransform.OffsetMin = new Vector2(0, 30);
        keys.RectTransform.OffsetMax = new Vector2(-40, 0);
        layout.Keys = keys.RectTransform;
        // Places everything at once instead of waiting for HomeLayout's first LateUpdate, which
        // later repeats this whenever the window size changes.
        layout.Apply(layout.CanvasSize(new Vector2(Screen.Width, Screen.Height)));
        Host.KeyHelp.Add([("左鍵", "點卡片開啟體驗"), ("Tab／方向鍵", "選擇卡片"), ("Enter", "開啟選好的卡片"), ("Esc", "離開（設定會保存）")], shownAtStart: false);
        return canvas;
    }

    /// <summary>
    /// The shadow is the card's sibling, not its child, so that it can draw behind it. It is
    /// returned separately because HomeLayout has to move and scale both.
    /// </summary>
    static (Button Card, RectTransform Shadow) Card(Transform root, Experience e, AppSession session, Sprite rounded, Action open)
    {
        // Four units larger on each side and 6 lower, so it shows 10 units below the card and
        // stays hidden at the top.
        var shadow = UIFactory.CreateImage($"Shadow {e.Title}", root, new Vector2(0, -6), CardSize + new Vector2(8, 8), new Color(0, 0, 0, 0.28f));
        Round(shadow, rounded);
        shadow.RaycastTarget = false;
        var card = UIFactory.CreateImage($"Open {e.Title}", root, Vector2.Zero, CardSize, Color.White);
        Round(card, rounded);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.Colors = new ColorBlock(Color.White, new Color(0.93f, 0.96f, 1f), new Color(0.82f, 0.87f, 0.95f), new Color(0.8f, 0.8f, 0.8f, 0.5f));
        button.OnClick.AddListener(open);

        int scale = 2; // painted at twice the card's size, so the picture stays sharp in a large window
        var picture = UIFactory.CreateRect("Picture", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -PictureHeight / 2), new Vector2(0, PictureHeight));
        var image = picture.GameObject.AddComponent<Image>();
        // 720 × 400 pixels for a 360 × 200 area. The corner radius is doubled too, so 36 pixels
        // match the card's 18 units.
        int pw = (int)CardSize.X * scale, ph = (int)PictureHeight * scale;
        // The viewer's card shows the event ground's own panorama once it has been rendered (the viewer makes it).
        var photo = e.BuildIndex == Viewer.ViewerScenes.HostFedIndex && Viewer.EventGround.EventMedia.HasPhotos(session.Engine)
            ? Viewer.PanoramaThumbnail.Load(Viewer.EventGround.EventMedia.PhotoPath(session.Engine, 0), pw, ph, Corner * scale) : null;
        // The painted picture is used when there is no photo, including when the thumbnail load
        // returns null.
        image.Sprite = Sprite.Create(photo ?? e.Picture(pw, ph, Corner * scale));
        image.RaycastTarget = false;

        var title = UIFactory.CreateText("Title", card.Transform, e.Title, 32, new Color(0.1f, 0.13f, 0.22f), TextAnchor.UpperLeft);
        title.RectTransform.OffsetMin = new Vector2(24, 0);
        title.RectTransform.OffsetMax = new Vector2(-24, -PictureHeight - 18);
        var line = UIFactory.CreateText("Line", card.Transform, e.Line, LineFontSize, new Color(0.32f, 0.36f, 0.45f), TextAnchor.UpperLeft);
        line.RectTransform.OffsetMin = new Vector2(CardPadding, 0);
        // The text starts 266 units down, leaving 64 of the card's 330 for the wrapped line.
        line.RectTransform.OffsetMax = new Vector2(-CardPadding, -PictureHeight - 66);
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return (button, shadow.RectTransform);
    }

    /// <summary>
    /// Returns a null label and an empty list when no demo scene is registered; HomeLayout then
    /// reserves less room at the bottom.
    /// </summary>
    static (Text? Label, List<Button> Pills) DemoRow(Transform root, SceneRegistry scenes, Sprite rounded, Text notice)
    {
        var result = new List<Button>();
        var pages = Scenes.SceneCatalog.Rows
            .Where(r => r.DemoLabel is not null && scenes.Find(r.Index) is not null)
            .Select(r => (Label: r.DemoLabel!, r.Index)).ToArray();
        if (pages.Length == 0) return (null, result);
        var label = UIFactory.CreateText("DemoLabel", root, "示範頁", 18, new Color(1, 1, 1, 0.8f), TextAnchor.LowerLeft);
        label.RectTransform.OffsetMin = new Vector2(64, 29);
        for (int i = 0; i < pages.Length; i++)
        {
            // Declared inside the loop so each click handler captures its own label and scene;
            // capturing i would leave them all with its final value.
            var (text, scene) = pages[i];
            // These numbers mirror HomeLayout's wide case: 64 + 80 + 70 = 214, and a step of 156
            // is a 144 wide pill plus a 12 gap. Change them together with PillStep and PillHeight.
            var pill = UIFactory.CreateButton($"Open {text}", root, text, new Vector2(214 + i * 156, 40), new Vector2(144, 40),
                anchor: Vector2.Zero, color: new Color(1, 1, 1, 0.82f), labelColor: new Color(0.12f, 0.15f, 0.25f), fontSize: 18);
            Round((Image)pill.TargetGraphic!, rounded);
            pill.OnClick.AddListener(() =>
            {
                if (!scenes.LoadScene(scene)) notice.Value = $"無法開啟「{text}」";
            });
            result.Add(pill);
        }
        return (label, result);
    }

    static void Round(Image image, Sprite rounded)
    {
        image.Sprite = rounded;
        image.Type = ImageType.Sliced;
    }

    /// <summary>A white rounded square for nine-slice cards and pills.</summary>
    internal static Sprite RoundedSprite()
    {
        const int size = 64, r = 18;
        var p = new Painter(size, size);
        p.RoundRect(0, 0, size, size, r, Color.White);
        var tex = p.ToTexture("RoundedCard");
        // The border of 20 pixels takes in the whole 18 pixel curve, so only the plain 24 pixel
        // middle stretches and corners keep their shape.
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f), 100, new Vector4(r + 2));
    }

    /// <summary>Black fading in towards the bottom, so white text and cards stand out from the sky.</summary>
    static Texture2D FadeUp()
    {
        // Colour varies only from top to bottom, so four columns are enough to stretch across the
        // page.
        var p = new Painter(4, 64);
        p.Gradient((0, new Color(0, 0, 0, 0)), (1, new Color(0.02f, 0.04f, 0.1f, 0.55f)));
        return p.ToTexture("HomeShade");
    }
}
