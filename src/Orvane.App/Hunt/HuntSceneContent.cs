/*
 * Creates the hunt's camera and its portrait canvas, and stores the controls and notice panels on
 * the game manager for other code to show, hide and read. Build must run before
 * HuntPlayContent.Build, which takes the canvas and main camera from here. Afterwards two
 * behaviours keep the texts current: HuntStatus polls the manager and the notices' visibility and
 * listens for location fixes, while HuntWalkHint polls the arrow keys. HuntStatus stays idle until
 * Watch gives it the manager.
 */
using System.Globalization;
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>The hunt scene's cameras, backdrop and portrait user interface, wired to the game manager.</summary>
public static class HuntSceneContent
{
    /// <summary>
    /// The canvas units for the sizes and offsets below. At a width of 1080, for example, insets of
    /// 40 on both sides leave the status box 1000 wide.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Builds the scene's content; returns the map's chrome but its zoom row (the map panel's).</summary>
    public static (GameObject TopBar, GameObject Status, GameObject? WalkHint) Build(GameManager gm, bool walking)
    {
        RenderSettings.Skybox = HuntLook.Sky();
        // Keep the tag: HuntPlayContent finds this camera again through Camera.Main.
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FieldOfView = 60;
        gm.background = HuntLook.Backdrop(camera);

        var canvas = UIFactory.CreateCanvas("Canvas", ReferenceResolution, 0.5f);
        var root = canvas.RectTransform.Transform;
        gm.uiCanvas = canvas;
        gm.rect = canvas.RectTransform;

        var topBar = TopBar(root);
        var status = Status(root, walking, out var walkHint);
        gm.StartButton = StartCard(root);
        CameraSwitch(gm, root);
        gm.loading = Spinner(root);

        // A notice's active state doubles as start-up state: HuntStatus picks its lines by looking
        // at which of these panels is showing.
        gm.noCam = HuntUi.Notice("noCam", root, "無法使用相機",
            "尋寶需要使用相機。請允許本程式使用相機後，再重新進入遊戲。", ("關閉", null)).Panel;
        gm.noGps = HuntUi.Notice("noGps", root, "無法取得定位",
            "請開啟定位服務並允許本程式取得你的位置，才能尋找附近的寶箱。", ("關閉", null)).Panel;
        gm.noNet = HuntUi.Notice("noNet", root, "網路連線失敗",
            "無法連線到伺服器，請確認網路連線後再試一次。", ("重試", gm.RetryNetwork), ("關閉", null)).Panel;
        (gm.alert, gm.alertText) = HuntUi.Notice("alert", root, "系統訊息", "", ("確定", null));
        (gm.pointObj, gm.pointText) = HuntUi.Notice("pointObj", root, "恭喜", "", ("確定", null));
        status.Watch(gm);
        return (topBar, status.GameObject, walkHint);
    }

    internal static GameObject TopBar(Transform root)
    {
        // A strip 220 high along the top edge. The status box starts 20 below it at 240 and ends
        // at 420, and the map panel begins at 440, so a change of height here affects all three.
        var bar = UIFactory.CreateStretchedRect("TopBar", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -220), Vector2.Zero);
        UIFactory.AddImage(bar, HuntUi.Accent);
        UIFactory.CreateText("Title", bar.Transform, "熱氣球尋寶", 84, HuntUi.Paper);
        return bar.GameObject;
    }

    static HuntStatus Status(Transform root, bool walking, out GameObject? walkHint)
    {
        var box = UIFactory.CreateStretchedRect("Status", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -420), new Vector2(-40, -240));
        UIFactory.AddImage(box, new Color(1, 1, 1, 0.82f));
        var status = box.GameObject.AddComponent<HuntStatus>();
        // The two rows split the box at half its height, the place above and the progress below,
        // 90 units each.
        status.place = UIFactory.CreateText("Place", UIFactory.CreateStretchedRect("PlaceRow", box.Transform, new Vector2(0, 0.5f)).Transform,
            "定位中…", 46, HuntUi.Ink);
        status.progress = UIFactory.CreateText("Progress", UIFactory.CreateStretchedRect("ProgressRow", box.Transform, null, new Vector2(1, 0.5f)).Transform,
            "正在連線伺服器…", 42, HuntUi.Ink);
        // Stays null when the player does not walk by keyboard, so callers must allow for a
        // missing hint.
        walkHint = null;
        if (walking)
        {
            var hint = UIFactory.CreateStretchedRect("WalkHint", root, null, new Vector2(1, 0), new Vector2(40, 40), new Vector2(-40, 130));
            walkHint = hint.GameObject;
            var text = UIFactory.CreateText("Text", hint.Transform, HuntWalkHint.Idle, 40, HuntUi.Ink);
            hint.GameObject.AddComponent<HuntWalkHint>().text = text;
        }
        return status;
    }

    static Button StartCard(Transform root)
    {
        var card = UIFactory.CreateImage("StartCard", root, new Vector2(0, -40), new Vector2(920, 820), new Color(0, 0, 0, 0)).RectTransform;
        // the card is modal: a clear layer over the whole screen takes every tap until it is closed
        var blocker = UIFactory.CreateStretchedRect("Blocker", card.Transform, null, null, new Vector2(-6000, -6000), new Vector2(6000, 6000));
        UIFactory.AddImage(blocker, new Color(0, 0, 0, 0));
        UIFactory.AddImage(UIFactory.CreateStretchedRect("Face", card.Transform), new Color(1f, 0.98f, 0.94f, 0.97f));
        var text = UIFactory.CreateStretchedRect("Intro", card.Transform, null, null, new Vector2(60, 260), new Vector2(-60, -60));
        UIFactory.CreateText("Text", text.Transform,
            "跟著地圖走到寶箱附近，\n打開相機就能找到熱氣球！\n\n收集不同稀有度的熱氣球，\n完成你的圖鑑。", 48, HuntUi.Ink);
        var panel = card.GameObject;
        // Hiding the card removes the blocker with it. The button has to remain a direct child of
        // the card, since HuntPlayContent raises the card through the button's parent.
        return HuntUi.Button("StartButton", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(560, 160),
            "開始尋寶", HuntUi.Accent, () => panel.SetActive(false));
    }

    static void CameraSwitch(GameManager gm, Transform root)
    {
        // Both buttons share one place and one action, each labelled with the state it stands for,
        // so just one of them should be active at a time.
        var anchor = new Vector2(1, 0);
        var position = new Vector2(-210, 260);
        var size = new Vector2(340, 130);
        gm.webCamIsOnObj = HuntUi.Button("webCamIsOn", root, anchor, position, size, "相機：開", HuntUi.Accent, gm.ToggleWebCam).GameObject;
        gm.webCamIsOffObj = HuntUi.Button("webCamIsOff", root, anchor, position, size, "相機：關", HuntUi.Ink, gm.ToggleWebCam).GameObject;
        // The switch starts out showing the camera as off.
        gm.webCamIsOnObj.SetActive(false);
    }

    internal static Animator Spinner(Transform root)
    {
        var box = UIFactory.CreateRect("Loading", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(220, 220));
        var ring = UIFactory.CreateStretchedRect("Ring", box.Transform);
        var image = UIFactory.AddImage(ring, HuntUi.Accent);
        image.Sprite = HuntLook.Ring();
        image.RaycastTarget = false;
        // The animator sits on the box and not on the ring, because its clips switch the ring's
        // active state and the box has to stay active for them to run.
        var animator = box.GameObject.AddComponent<Animator>();
        // The path must match the name of the child created above, or the clips would find nothing
        // to animate.
        animator.Controller = HuntLook.SpinnerController("Ring");
        // Matches the controller's default state, Hidden, before the animator has run.
        ring.GameObject.SetActive(false);
        return animator;
    }
}

/// <summary>The walk hint says at once that a held arrow key walks, and which way (a short press moves the dot less than a pixel).</summary>
public sealed class HuntWalkHint : Behaviour
{
    /// <summary>
    /// Also the hint's first text, so an Update with no key held finds nothing to change.
    /// </summary>
    public const string Idle = "方向鍵：走動　按住 Shift：加速";
    public Text? text;

    protected override void Update()
    {
        if (text == null) return;
        var d = WalkLocationProvider.ArrowKeys();
        // Holding right and up together with Shift gives "走動中：往東北（加速）".
        string value = d == Vector2.Zero ? Idle : "走動中：往" + Heading(d) + (WalkLocationProvider.ShiftHeld() ? "（加速）" : "");
        // The colour can be skipped along with the text, since going between idle and walking
        // always changes the text too.
        if (text.Value == value) return;
        text.Value = value;
        text.Color = d == Vector2.Zero ? HuntUi.Ink : HuntUi.Accent;
    }

    /// <summary>
    /// An axis at zero adds nothing, so a purely leftward direction gives just 西.
    /// </summary>
    static string Heading(Vector2 d) => (d.X > 0 ? "東" : d.X < 0 ? "西" : "") + (d.Y > 0 ? "北" : d.Y < 0 ? "南" : ""); // 東北, not 北東
}

/// <summary>The status lines: where the player is and how the start-up is going.</summary>
public sealed class HuntStatus : Behaviour
{
    public Text? place;
    public Text? progress;
    GameManager? _gm;
    /// <summary>
    /// Null until the first fix. Once set it takes precedence over the waiting texts, even if a
    /// notice opens later.
    /// </summary>
    string? _fixLine; // formatted once per fix, not per frame

    /// <summary>
    /// Call this once per component: a second call would subscribe OnFix twice, while OnDestroy
    /// removes a single subscription.
    /// </summary>
    public void Watch(GameManager gm)
    {
        _gm = gm;
        GPSLocation.onGPSUpdate += OnFix;
    }

    void OnFix(double latitude, double longitude)
    {
        (latitude, longitude) = GameManager.NewestPosition(latitude, longitude); // as the dot on the map
        // The invariant culture keeps the decimal point whatever the system's language: 25.1234567
        // and 121.5 become "25.12346, 121.50000".
        _fixLine = string.Format(CultureInfo.InvariantCulture, "目前位置　{0:0.00000}, {1:0.00000}", latitude, longitude);
    }

    protected override void Update()
    {
        if (_gm == null) return;
        if (place != null)
            place.Value = _fixLine ?? (Shown(_gm.noCam) || Shown(_gm.noGps) ? "尚未定位" : "定位中…");
        if (progress != null) progress.Value = Progress(_gm);
    }

    /// <summary>
    /// A panel that was never created counts as not shown.
    /// </summary>
    static bool Shown(GameObject? panel) => panel != null && panel.ActiveSelf;

    /// <summary>
    /// The first match wins. Open notices come before any progress, and the progress is tested from
    /// the last stage back to the first, because a token checked earlier would hide the stages
    /// after it.
    /// </summary>
    static string Progress(GameManager gm)
    {
        if (Shown(gm.noCam)) return "需要相機權限才能開始";
        if (Shown(gm.noGps)) return "需要定位才能開始";
        if (Shown(gm.noNet)) return "無法連線伺服器";
        if (Shown(gm.alert)) return "伺服器訊息";
        if (gm.collected != null)
            return $"圖鑑 {gm.recordCache.isBallonCollected.Count(b => b)}/{gm.ballonJsons.Count} 種　背包 {gm.recordCache.collectBallonID.Count} 顆"; // kinds as the handbook counts them, balloons as the bag holds them
        if (gm.ballonJsons.Count > 0) return "正在讀取收集紀錄…";
        return gm.token != null ? "正在讀取氣球圖鑑…" : "正在連線伺服器…";
    }

    protected override void OnDestroy()
    {
        // The event is static and outlives this component, so a handler left on it would keep the
        // component referenced and still be called. Removing it is harmless if Watch never ran or
        // HuntLeave has already cleared the event.
        GPSLocation.onGPSUpdate -= OnFix;
    }
}
