/*
 * Builds the booth's whole canvas in code and keeps its widgets in fields for others to wire up.
 * Build creates the bars, indicators, notices and photo viewer in one pass, hiding several of them
 * until they are wanted, and attaches a BoothLayout, whose Update calls Arrange when the window
 * changes between portrait and landscape. The shutter, album, home and thumbnail buttons have no
 * work of their own when Build returns: the scene builder and BoothPhotos add their listeners, and
 * the balloon buttons are handed to the scene's manager.
 */
using System.Numerics;
using Orvane.App.Hunt;
using Velto;
using Velto.UI;

namespace Orvane.App.Booth;

/// <summary>The booth's screen (reference 1080×1920): controls hidden for a photo, notices, the flash and the drag indicators.</summary>
public sealed class BoothScreen
{
    public const string ShutterLabel = "拍照";
    public const string AlbumLabel = "存到相簿";
    public const string HomeLabel = "回首頁";
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>
    /// Filled by Build, so an instance made with a bare constructor holds nulls here in spite of
    /// the non-nullable types.
    /// </summary>
    public Canvas Canvas = null!;
    public GameObject TopBar = null!;
    public GameObject BottomBar = null!;
    public Button Shutter = null!;
    public Button Album = null!;
    public Button Home = null!;
    public Button[] BalloonButtons = [];
    public GameObject Notification = null!;
    public Button Confirm = null!;
    public GameObject NoCamera = null!;
    public GameObject Problem = null!;
    public Text ProblemText = null!;
    public Image Flash = null!;
    public Image Ring = null!;
    public Image Moving = null!;
    public Animator Loading = null!;
    public Button Thumbnail = null!;
    public RawImage ThumbnailImage = null!;
    public Text Hint = null!;
    public GameObject Viewer = null!;
    public RawImage ViewerImage = null!;

    /// <summary>
    /// The sheet must hold its pictures in the order of BoothBalloons.Choices, since button i takes
    /// cell i. BoothBalloons.Build returns such a sheet together with the models.
    /// </summary>
    public static BoothScreen Build(Texture2D balloonSheet)
    {
        var s = new BoothScreen();
        s.Canvas = UIFactory.CreateCanvas("BoothCanvas", ReferenceResolution, 0.5f);
        var root = s.Canvas.RectTransform.Transform;

        var top = UIFactory.CreateStretchedRect("TopBar", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -170), Vector2.Zero);
        UIFactory.AddImage(top, new Color(0, 0, 0, 0.35f)).RaycastTarget = false;
        s.TopBar = top.GameObject;
        // The empty handler here, and on the album button, is only a placeholder argument;
        // PhotoBoothScene.Build adds the real listeners to OnClick.
        s.Home = HuntUi.Button("Home", top.Transform, new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(320, 120), HomeLabel, HuntUi.Ink, () => { });
        UIFactory.CreateText("Title", top.Transform, "AR 拍貼亭", 64, HuntUi.Paper).RaycastTarget = false;
        s.Album = HuntUi.Button("Album", top.Transform, new Vector2(1, 0.5f), new Vector2(-190, 0), new Vector2(320, 120), AlbumLabel, HuntUi.Accent, () => { });

        var bottom = UIFactory.CreateStretchedRect("BottomBar", root, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 520));
        UIFactory.AddImage(bottom, new Color(0, 0, 0, 0.35f)).RaycastTarget = false;
        s.BottomBar = bottom.GameObject;
        var choices = BoothBalloons.Choices;
        const float cell = 190, gap = 14;
        // Width of the centred row: five choices give 5 × 190 + 4 × 14 = 1006, which fits the 1080
        // reference width. The button centres then run from -408 to 408 in steps of 204. A sixth
        // choice would need 1210 and overflow in portrait.
        float total = choices.Length * cell + (choices.Length - 1) * gap;
        s.BalloonButtons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            float x = -total / 2 + cell / 2 + i * (cell + gap);
            var b = UIFactory.CreateButton("Balloon" + i, bottom.Transform, "", new Vector2(x, 120), new Vector2(cell, 200), null, new Vector2(0.5f, 0), new Color(1, 1, 1, 0.85f));
            var picture = UIFactory.CreateImage("Picture", b.Transform, new Vector2(0, 22), new Vector2(140, 140), Color.White);
            // The index ties three things together: this picture, the name below and the model at
            // the same place in the manager's array. Reordering has to happen in Choices, not
            // here.
            picture.Sprite = BoothBalloons.Picture(balloonSheet, i);
            picture.RaycastTarget = false;
            var label = b.GetComponentInChildren<Text>()!;
            label.Value = choices[i].Name;
            label.FontSize = 30;
            label.Color = HuntUi.Ink;
            // Lowers the label's top edge by 140 so that the name stays under the picture instead
            // of being centred across it.
            label.RectTransform.OffsetMax = new Vector2(0, -140);
            s.BalloonButtons[i] = b;
        }
        s.Shutter = UIFactory.CreateButton("Shutter", bottom.Transform, ShutterLabel, new Vector2(0, 380), new Vector2(220, 220), null, new Vector2(0.5f, 0), Color.White, HuntUi.Accent, 56);
        ((Image)s.Shutter.TargetGraphic!).Sprite = UISprites.Circle();
        s.Thumbnail = UIFactory.CreateButton("Thumbnail", bottom.Transform, "", new Vector2(-380, 380), new Vector2(180, 180), null, new Vector2(0.5f, 0), HuntUi.Paper);
        s.ThumbnailImage = new GameObject("Photo", typeof(RectTransform)).AddComponent<RawImage>();
        s.ThumbnailImage.RectTransform.Transform.SetParent(s.Thumbnail.Transform, false);
        // The inset of 8 on each side lets the button's paper colour show as a frame around the
        // photo.
        UIFactory.Stretch(s.ThumbnailImage.RectTransform, new Vector4(8, 8, 8, 8));
        s.ThumbnailImage.RaycastTarget = false;
        // Stays hidden until BoothPhotos has loaded a first photo, so there is never an empty
        // thumbnail to tap.
        s.Thumbnail.GameObject.SetActive(false);

        // The hint hangs from the canvas root, not from the bottom bar, so hiding the bar does not
        // hide it. PhotoBoothScene finds it by the name "Hint" directly under the canvas; renaming
        // or reparenting it breaks that lookup.
        var hint = UIFactory.CreateText("Hint", root, "按住熱氣球可移動，左右滑動旋轉，兩指縮放遠近（Ctrl＋拖曳）", 34, HuntUi.Paper);
        hint.RectTransform.AnchorMin = hint.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        hint.RectTransform.SizeDelta = new Vector2(1040, 60);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 560);
        hint.RaycastTarget = false;
        s.Hint = hint;

        s.Ring = UIFactory.CreateImage("LoadingRing", root, Vector2.Zero, new Vector2(180, 180), Color.White);
        s.Ring.Sprite = UISprites.Ring();
        s.Ring.Type = ImageType.Filled;
        s.Ring.FillMethod = FillMethod.Radial360;
        s.Ring.FillOrigin = 2;
        // Starts empty and hidden; the drag handler receives this image as its loading indicator.
        s.Ring.FillAmount = 0;
        s.Ring.RaycastTarget = false;
        s.Ring.GameObject.SetActive(false);
        s.Moving = UIFactory.CreateImage("Moving", root, Vector2.Zero, new Vector2(150, 150), new Color(1, 1, 1, 0.55f));
        s.Moving.Sprite = UISprites.Circle();
        s.Moving.RaycastTarget = false;
        s.Moving.GameObject.SetActive(false);
        // Anchoring both indicators to the canvas's bottom left corner makes their anchored
        // position count from there rather than from the middle.
        foreach (var img in new[] { s.Ring, s.Moving }) img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = Vector2.Zero;

        s.Loading = HuntSceneContent.Spinner(root);
        s.Viewer = PhotoViewer(root, out s.ViewerImage);
        (s.Notification, _) = HuntUi.Notice("Notification", root, "這台裝置不支援 AR",
            "改用相機畫面拍照：點下方的熱氣球選擇模型，按住它不動再拖曳可移動，左右滑動可旋轉，兩指縮放可調整遠近。", ("確定", null));
        // The search includes inactive children, so the button is found even while the notice is
        // hidden. First throws if the notice has no button, which would show up as soon as the
        // scene is built.
        s.Confirm = s.Notification.GetComponentsInChildren<Button>(true).First();
        (s.NoCamera, _) = HuntUi.Notice("NoCamera", root, "找不到相機",
            "這台裝置沒有可用的後置相機（或不允許使用相機），背景會是一片黑；仍可擺放熱氣球並拍照。", ("確定", null));
        (s.Problem, s.ProblemText) = HuntUi.Notice("Problem", root, "照片沒有存起來", "", ("確定", null));

        // Fully transparent, inactive and no raycast target at the start, so the full-screen image
        // neither tints the view nor takes taps before the manager uses it.
        s.Flash = UIFactory.CreateImage("WhiteFlash", root, Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0));
        UIFactory.Stretch(s.Flash.RectTransform);
        s.Flash.RaycastTarget = false;
        s.Flash.GameObject.SetActive(false);
        // Screen is assigned only after the component exists, which is why BoothLayout.Update
        // checks it for null.
        s.Canvas.GameObject.AddComponent<BoothLayout>().Screen = s;
        return s;
    }

    /// <summary>
    /// Lays the bar out for the window's shape: in portrait the shutter stands above the row of balloons,
    /// in landscape beside it, so the bar takes a quarter of the height rather than half.
    /// </summary>
    public void Arrange(bool landscape)
    {
        // The bar is anchored to the bottom edge, so the y of OffsetMax is its height. The balloon
        // row keeps its place in both shapes; in landscape the shutter's left edge is at 660 - 110
        // = 550, clear of the row's end at 503.
        var bar = (RectTransform)BottomBar.GetComponent<RectTransform>()!;
        bar.OffsetMax = new Vector2(0, landscape ? 260 : 520);
        Place(Shutter, landscape ? new Vector2(660, 130) : new Vector2(0, 380));
        Place(Thumbnail, landscape ? new Vector2(-660, 130) : new Vector2(-380, 380));
        // Keeps the hint 40 above the bar's top: 300 over 260, or 560 over 520. Change these pairs
        // together.
        Hint.RectTransform.AnchoredPosition = new Vector2(0, landscape ? 300 : 560);
    }

    /// <summary>
    /// Moves only the anchored position, so the coordinates in Arrange rely on the bottom-centre
    /// anchor that Build gave both buttons.
    /// </summary>
    static void Place(Component c, Vector2 at) => c.GetComponent<RectTransform>()!.AnchoredPosition = at;

    static GameObject PhotoViewer(Transform root, out RawImage image)
    {
        var layer = UIFactory.CreateStretchedRect("PhotoViewer", root);
        UIFactory.AddImage(layer, new Color(0, 0, 0, 0.92f));
        image = new GameObject("Photo", typeof(RectTransform)).AddComponent<RawImage>();
        image.RectTransform.Transform.SetParent(layer.Transform, false);
        // Margins of 60 at the sides, 260 below and 200 above. BoothPhotos.ShowLast replaces this
        // stretched rect with a centred one using the same figures: 120 off the width, 460 off the
        // height, and a shift of (260 - 200) / 2 = 30 upwards. Changing the margins here alone has
        // no effect on a shown photo.
        UIFactory.Stretch(image.RectTransform, new Vector4(60, 260, 60, 200));
        image.RaycastTarget = false;
        var panel = layer.GameObject;
        HuntUi.Button("Close", layer.Transform, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(360, 130), "關閉", HuntUi.Accent, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>Re-arranges the booth's bar whenever the window turns between portrait and landscape.</summary>
public sealed class BoothLayout : Behaviour
{
    public BoothScreen? Screen;
    /// <summary>
    /// Null until the first arrangement, so the first Update with a screen lays the bar out
    /// whatever the shape.
    /// </summary>
    bool? _landscape;

    protected override void Update()
    {
        bool landscape = Velto.Screen.Width > Velto.Screen.Height;
        // Returning before _landscape is stored means an Update without a screen does not use up
        // the change. A square window counts as portrait.
        if (landscape == _landscape || Screen == null) return;
        _landscape = landscape;
        Screen.Arrange(landscape);
    }
}
