/*
 * Assembles the menu page from cards. Cards picks each card's text, picture and click wiring from
 * the media and scenes available; Build lays them out in a grid and registers them for focus; Card
 * draws one and runs its Wire action, which ends in Page, Demo or Open. Page and Demo configure a
 * component on the card, whereas Open adds a click listener directly.
 */
using System.Numerics;
using Brisvale.Testing;
using Orvane.App.Home;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// The viewer's menu page: a card per tour or medium (its picture, name and a line), the QR scanner and the
/// picture slideshow where this build has them, and the way back to the start page (Esc does the same).
/// </summary>
public static class PanoramaMenuPage
{
    public const string QrScannerScene = Scanner.QrScannerScene.Name;
    public const string SlideshowScene = PictureSlideshowScene.Name;
    public const string Title = "全景影音導覽";
    public const string Tagline = "選一個導覽，走進熱氣球嘉年華";
    /// <summary>
    /// Four columns need 4 × 272 + 3 × 22 = 1154 units, which fits the 1280-wide canvas; the
    /// picture takes the top 142 of 246, leaving 104 for text.
    /// </summary>
    static readonly Vector2 CardSize = new(272, 246);
    const float PictureHeight = 142, Gap = 22;

    /// <summary>One card: what it shows and what a click on it does (wired onto the card's object).</summary>
    public sealed record MenuCard(string Name, string Line, string? Picture, float PictureShare, Action<GameObject> Wire);

    /// <summary>The cards in the order they stand; rendered event media where they are, painted ones otherwise.</summary>
    public static List<MenuCard> Cards(AppSession session)
    {
        var engine = session.Engine;
        bool rendered = EventGround.EventMedia.Ensure(engine);
        string tour = SampleTour.Document(engine);
        // Runs even when rendered media exist, so the painted files are there in both cases; files
        // already present are not painted again.
        string painted = SampleTour.Ensure(engine);
        // The two numbers index different lists: place picks a rendered event photo, paintedScene
        // one of the three painted files. Photo(5, 1), for instance, gives place 5 or tour-1.png.
        string Photo(int place, int paintedScene) => rendered ? EventGround.EventMedia.PhotoPath(engine, place) : Path.Combine(painted, SampleTour.SceneFiles[paintedScene]);
        string half = rendered ? EventGround.EventMedia.HalfPath(engine) : SampleTour.HalfSphere(engine);
        // A share of 0.25 of a 360° picture and 0.5 of the 180° one both cut 90° for the card.
        var cards = new List<MenuCard>
        {
            new("熱氣球草原散步", "七個地點連成一趟導覽，走進地上的箭頭前往下一處", Photo(0, 0), 0.25f, go => Demo(go, ViewerScenes.DemoIndex, tour)),
            new("簡易面板導覽", "同一趟導覽，只用畫面下方的播放列操作", Photo(2, 2), 0.25f, go => Demo(go, ViewerScenes.DellmarIndex, tour)),
            new("霧溪橋 360° 全景", "站在橋上，環顧河面、樹林和遠山", Photo(5, 1), 0.25f, go => Page(go, Photo(5, 1), 1f)),
            new("觀景平台 180° 全景", "半球照片：從高處望向整片升空草原", half, 0.5f, go => Page(go, half, 0.5f)),
        };
        // There is no painted counterpart to the video, so the card needs both the rendered media
        // and the file itself; its picture is a photo, since the thumbnail loader decodes still
        // images.
        if (rendered && File.Exists(EventGround.EventMedia.VideoPath(engine)))
            cards.Add(new("熱氣球升空 360° 影片", "草原中央，看熱氣球一個接一個升空", Photo(3, 0), 0.25f, go => Page(go, EventGround.EventMedia.VideoPath(engine), 1f)));
        // Optional scenes are looked up by name, so no card leads to a scene this build lacks; the
        // list holds four to seven cards.
        if (engine.Scenes.Find(QrScannerScene) is not null)
            cards.Add(new("QR 掃描", "掃描活動現場的 QR 碼，直接開啟那裡的全景", null, 0, go => Open(go, QrScannerScene)));
        if (engine.Scenes.Find(SlideshowScene) is not null)
            cards.Add(new(PictureSlideshowScene.EntryLabel, "一頁一頁看懂怎麼操作全景導覽", Photo(1, 1), 0.25f, go => Open(go, SlideshowScene)));
        return cards;
    }

    public static void Build(AppSession session)
    {
        // back from the 180° photo: the half sphere must not carry over to the tour or video chosen next
        SelectPage.Instance?.ClearChoice();
        var cards = Cards(session);
        var canvas = UIFactory.CreateCanvas("Panorama Menu", new Vector2(1280, 720), 0.5f);
        var root = canvas.Transform;
        UIFactory.CreateStretchedRect("Background", root).GameObject.AddComponent<Image>().Color = new Color(0.07f, 0.11f, 0.2f);
        var title = UIFactory.CreateText("Title", root, Title, 44, Color.White, TextAnchor.UpperCenter);
        title.RectTransform.OffsetMax = new Vector2(0, -30);
        var tagline = UIFactory.CreateText("Tagline", root, Tagline, 22, new Color(1, 1, 1, 0.75f), TextAnchor.UpperCenter);
        tagline.RectTransform.OffsetMax = new Vector2(0, -90);

        var rounded = HomePage.RoundedSprite();
        var back = UIFactory.CreateButton("Back", root, "‹ 回首頁", new Vector2(100, -52), new Vector2(150, 46), () => SceneManager.LoadScene(0),
            new Vector2(0, 1), new Color(1, 1, 1, 0.14f), Color.White, 20);
        ((Image)back.TargetGraphic!).Sprite = rounded;
        ((Image)back.TargetGraphic!).Type = ImageType.Sliced;

        var focus = CardFocus.Attach(canvas.GameObject);
        int columns = Screen.Width >= Screen.Height ? Math.Min(4, cards.Count) : 2;
        focus.Columns = columns;
        // Rounds up: six cards in four columns give (6 + 3) / 4 = 2 rows.
        int rows = (cards.Count + columns - 1) / columns;
        // Top edge of the grid, centred and then lowered by 40. Two rows give (492 + 22) / 2 - 40
        // = 217, so the row centres fall at 94 and -174.
        float gridTop = (rows * CardSize.Y + (rows - 1) * Gap) / 2 - 40;
        for (int i = 0; i < cards.Count; i++)
        {
            int row = i / columns, col = i % columns;
            // A short last row is centred by its own count: six cards leave two in row 1, at x =
            // -147 and 147, while a full row of four starts at -441.
            int inRow = Math.Min(columns, cards.Count - row * columns);
            float x = (col - (inRow - 1) / 2f) * (CardSize.X + Gap);
            float y = gridTop - CardSize.Y / 2 - row * (CardSize.Y + Gap);
            var button = Card(root, cards[i], new Vector2(x, y), rounded);
            focus.Add(button, rounded, new Color(1f, 0.78f, 0.3f));
        }
        var keys = UIFactory.CreateText("Keys", root, "方向鍵／Tab 選擇　Enter 開啟　Esc 回首頁", 18, new Color(1, 1, 1, 0.6f), TextAnchor.LowerCenter);
        keys.RectTransform.OffsetMin = new Vector2(0, 18);
    }

    static Button Card(Transform root, MenuCard c, Vector2 at, Sprite rounded)
    {
        var card = UIFactory.CreateImage("Card " + c.Name, root, at, CardSize, Color.White);
        card.Sprite = rounded;
        card.Type = ImageType.Sliced;
        var go = card.GameObject;
        // Stays inactive until Wire has run, because JsonDemoBtn and ScenePageButton get their
        // fields only after AddComponent. The Button comes before Wire, as Demo and Open fetch it
        // from the object.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = card;
        button.Colors = new ColorBlock(new Color(0.93f, 0.94f, 0.97f), Color.White, new Color(0.8f, 0.85f, 0.93f), new Color(0.8f, 0.8f, 0.8f, 0.5f));
        c.Wire(go);
        go.SetActive(true);

        var picture = UIFactory.CreateRect("Picture", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -PictureHeight / 2), new Vector2(0, PictureHeight));
        var image = picture.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        // Twice the card's size, 544 × 284 pixels, so the corner of 36 pixels equals 18 card
        // units.
        int pw = (int)CardSize.X * 2, ph = (int)PictureHeight * 2;
        var tex = c.Picture is null ? CodePicture(pw, ph, 36) : PanoramaThumbnail.Load(c.Picture, pw, ph, 36, c.PictureShare);
        // Load returns null for a file it cannot read or decode; the card then shows a plain blue
        // area.
        if (tex is not null) image.Sprite = Sprite.Create(tex);
        else image.Color = new Color(0.16f, 0.3f, 0.5f);
        var name = UIFactory.CreateText("Name", card.Transform, c.Name, 24, new Color(0.1f, 0.13f, 0.22f), TextAnchor.UpperLeft);
        name.RectTransform.OffsetMin = new Vector2(18, 0);
        name.RectTransform.OffsetMax = new Vector2(-18, -PictureHeight - 12);
        name.RaycastTarget = false;
        var line = UIFactory.CreateText("Line", card.Transform, c.Line, 16, new Color(0.32f, 0.36f, 0.45f), TextAnchor.UpperLeft);
        line.RectTransform.OffsetMin = new Vector2(18, 0);
        line.RectTransform.OffsetMax = new Vector2(-18, -PictureHeight - 50);
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        line.RaycastTarget = false;
        return button;
    }

    /// <summary>The scanner card's picture: a QR code's three corner squares and its dots on the event's blue.</summary>
    static Texture2D CodePicture(int w, int h, float corner)
    {
        var p = new Painter(w, h);
        p.Gradient((0, new Color(0.2f, 0.42f, 0.78f)), (1, new Color(0.12f, 0.27f, 0.55f)));
        // The code is 21 cells square and 70% of the height: at 284 pixels that is about 199, or
        // 9.5 per cell.
        float size = h * 0.7f, x0 = (w - size) / 2, y0 = (h - size) / 2, cell = size / 21;
        p.RoundRect(x0 - cell, y0 - cell, x0 + size + cell, y0 + size + cell, cell, Color.White);
        var dark = new Color(0.1f, 0.13f, 0.22f);
        // The fixed seed gives the same dots on each call; they are random and encode nothing.
        var rnd = new System.Random(21);
        for (int y = 0; y < 21; y++)
            for (int x = 0; x < 21; x++)
            {
                // Keeps 8 × 8 cells clear at three corners: the 7-cell square plus one blank cell
                // towards the dots.
                bool finder = (x < 8 && y < 8) || (x > 12 && y < 8) || (x < 8 && y > 12);
                if (!finder && rnd.Next(2) == 0) p.RoundRect(x0 + x * cell, y0 + y * cell, x0 + (x + 1) * cell, y0 + (y + 1) * cell, 0, dark);
            }
        foreach (var (fx, fy) in new[] { (0, 0), (14, 0), (0, 14) })
        {
            // Dark 7, white 5 and dark 3 cells are painted over one another, so this order
            // matters.
            p.RoundRect(x0 + fx * cell, y0 + fy * cell, x0 + (fx + 7) * cell, y0 + (fy + 7) * cell, 0, dark);
            p.RoundRect(x0 + (fx + 1) * cell, y0 + (fy + 1) * cell, x0 + (fx + 6) * cell, y0 + (fy + 6) * cell, 0, Color.White);
            p.RoundRect(x0 + (fx + 2) * cell, y0 + (fy + 2) * cell, x0 + (fx + 5) * cell, y0 + (fy + 5) * cell, 0, dark);
        }
        p.RoundCorners(corner, top: true, bottom: false);
        return p.ToTexture("scanner card");
    }

    /// <summary>
    /// The view is 1 for a full sphere and 0.5 for the half sphere; the key is a file path, for
    /// photo and video alike.
    /// </summary>
    private static void Page(GameObject go, string key, float view)
    {
        var page = go.AddComponent<ScenePageButton>();
        page.VideoKey = key;
        page.View = view;
        page.SceneIndex = ViewerScenes.SingleIndex;
    }

    private static void Demo(GameObject go, int index, string json)
    {
        var demo = go.AddComponent<JsonDemoBtn>();
        demo._btn = go.GetComponent<Button>();
        demo._targetSceneIndex = index;
        demo._jsonStr = json;
    }

    private static void Open(GameObject go, string scene) => go.GetComponent<Button>()!.OnClick.AddListener(() => SceneManager.LoadScene(scene));
}
