/*
 * Builds the media scene's two-dimensional screen in code and returns its parts as a ViewerScreen.
 * Build first makes what both panels share (the joystick layer and the wall warning), hands these
 * to Landscape and Portrait, and then adds the VR buttons, the divider, the panel manager and the
 * rotation listener that passes the screen's shape on. Panels and manager follow one order: create
 * the object inactive, add the component, fill its fields, then activate it, so code that runs on
 * activation finds them set. Positions are in units of a 1280 × 720 reference canvas.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.UIControl;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>The media scene's screen: landscape drawer panel, portrait panel, joysticks, wall warning, VR divider.</summary>
public sealed class ViewerScreen
{
    public required Canvas Canvas;
    public required ControlPanelMgr Panels;
    public required KestrelMediaControlPanel Landscape;
    public required SimpleStylePanel Portrait;
    /// <summary>
    /// Returned with its GameObject still inactive, so handlers can be added before it is switched
    /// on.
    /// </summary>
    public required ScreenRotationListener Listener;
    /// <summary>
    /// The drawer and the portrait bar, not the holders around them: the VR buttons hang on the
    /// holders and must stay visible when these are hidden.
    /// </summary>
    public required GameObject[] HideInVr;
    /// <summary>
    /// Holds the one object that carries the sparkles; it is an array so that further effects can
    /// join it.
    /// </summary>
    public required GameObject[] SpecialEffects;
    /// <summary>The drawer's 地名 switch: place names over the panorama.</summary>
    public required Toggle LabelsToggle;
}

public static class ViewerPanelBuilder
{
    static readonly Color Bar = new(0.05f, 0.07f, 0.12f, 0.78f);
    /// <summary>
    /// The same amber as the On colour in ViewerLabels, which tints the place-name switch in this
    /// drawer; change both together or the switches no longer match.
    /// </summary>
    static readonly Color Accent = new(1f, 0.72f, 0.25f);
    /// <summary>
    /// Marks VR as on in both panels, and also the portrait joystick toggle, which has a colour for
    /// its on state where the landscape one has a second sprite.
    /// </summary>
    static readonly Color VrOn = new(0.4f, 0.9f, 1f);

    /// <summary>
    /// The joystick handler comes from the world's rig, which must therefore be built first; this
    /// method gives it its sticks and subscribes it to the shape changes.
    /// </summary>
    public static ViewerScreen Build(JoystickInputHandler joystickInput)
    {
        var canvas = UIFactory.CreateCanvas("Viewer Screen", new Vector2(1280, 720), 0.5f, 10);
        var root = canvas.Transform;

        // Both sticks share this parent, so showing or hiding it affects the pair, while the
        // rotation handler below chooses between the two. Both panels receive it as their joystick
        // canvas.
        var joyCanvas = UIFactory.CreateStretchedRect("Joysticks", root).GameObject;
        var landscapeStick = UIFactory.CreateJoystick("Landscape Joystick", joyCanvas.Transform, new Vector2(150, 250), 190, new Vector2(0, 0));
        var portraitStick = UIFactory.CreateJoystick("Portrait Joystick", joyCanvas.Transform, new Vector2(0, 420), 220, new Vector2(0.5f, 0));
        joystickInput._landscapeJoystick = landscapeStick;
        joystickInput._portraitJoystick = portraitStick;
        // A starting value, so the handler has a stick to read before the first shape event.
        joystickInput._moveJoystick = landscapeStick;
        joyCanvas.SetActive(false);

        // Alpha 0 makes the warning invisible at first, yet it lies near the screen's centre, so
        // it must not take raycasts or it would swallow presses and drags there.
        var wallImage = UIFactory.CreateImage("Wall Warning", root, new Vector2(0, 60), new Vector2(140, 140), new Color(1, 0.35f, 0.25f, 0), new Vector2(0.5f, 0.5f));
        wallImage.Sprite = ViewerIcons.Wall;
        wallImage.RaycastTarget = false;
        var wall = wallImage.GameObject.AddComponent<StopWarning>();
        // The sparkles twinkle for a moment when a scene's medium shows, below the VR button and clear of it
        // and of the hint; the tutorials point at this rectangle.
        var effects = UIFactory.CreateRect("Special Effects", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -112), new Vector2(240, 90), new Vector2(1, 1)).GameObject;
        var sparkles = new Image[5];
        for (int i = 0; i < sparkles.Length; i++)
        {
            // Counted from the top right corner in a zigzag that grows leftwards: sparkle 0 is 14
            // wide at (-30, -22), sparkle 1 is 17 at (-74, -56), sparkle 4 is 26 at (-206, -22).
            // With the 240 × 90 parent this leaves room for five; more would run out on the left.
            // Alpha 0 hides them until SparkleEffect lights them.
            var dot = UIFactory.CreateImage($"Sparkle {i}", effects.Transform, new Vector2(-30 - i * 44, -22 - (i % 2) * 34), new Vector2(14 + i * 3, 14 + i * 3),
                new Color(1, 0.88f, 0.5f, 0), new Vector2(1, 1));
            dot.Sprite = UISprites.Circle();
            dot.RaycastTarget = false;
            sparkles[i] = dot;
        }
        effects.AddComponent<SparkleEffect>().Sparkles = sparkles;

        var landscape = Landscape(root, joyCanvas, wall, out var labelsToggle);
        var portrait = Portrait(root, joyCanvas, wall);

        // Each panel has its own VR button, outside the part hidden in VR, so the view can be left again.
        foreach (var (holder, setButton) in new (GameObject, Action<Button, Image>)[]
        {
            (landscape.GameObject, (b, i) => { landscape._switchVRBtn = b; landscape._vrModeBtnIcon = i; }),
            (portrait.GameObject, (b, i) => { portrait._switchVRBtn = b; portrait._vrModeBtnIcon = i; }),
        })
        {
            // Unlike the panels' other controls, these are assigned after Landscape and Portrait
            // have activated their holders, so panel code that runs on activation must not count
            // on them.
            var vrBtn = IconButton("VR", holder.Transform, ViewerIcons.Vr, new Vector2(-60, -56), new Vector2(1, 1), 76);
            // The cast holds because IconButton makes the icon Image the target graphic; the panel
            // thus recolours the icon and not the round back.
            setButton(vrBtn, (Image)vrBtn.TargetGraphic!);
        }
        var line = UIFactory.CreateImage("VR Middle Line", root, Vector2.Zero, new Vector2(4, 0), new Color(1, 1, 1, 0.6f));
        line.RectTransform.AnchorMin = new Vector2(0.5f, 0);
        line.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        // With the anchors at the parent's bottom and top, SizeDelta.Y is added to the parent's
        // height: 0 means exactly full height, while X, whose anchors coincide, is a real width of
        // 4.
        line.RectTransform.SizeDelta = new Vector2(4, 0);
        line.RaycastTarget = false;
        line.GameObject.SetActive(false);

        var mgrGo = new GameObject("Control Panels");
        mgrGo.Transform.SetParent(root, false);
        // Kept inactive until scaler, panels and divider are set; both panels must exist by now.
        mgrGo.SetActive(false);
        var mgr = mgrGo.AddComponent<ControlPanelMgr>();
        mgr._canvasScaler = canvas.GameObject.GetComponent<CanvasScaler>();
        mgr._landscapePanel = landscape;
        mgr._portraitPanel = portrait;
        mgr._vrMiddleLine = line;
        mgrGo.SetActive(true);

        // A root object with no parent: destroying the canvas does not remove it, so its owner has
        // to deal with it separately.
        var listenerGo = new GameObject("Screen Rotation Listener");
        listenerGo.SetActive(false);
        var listener = listenerGo.AddComponent<ScreenRotationListener>();
        // The manager, the joystick input, the wall warning and the stick switch below all hear
        // the same event, so they agree on the screen's shape.
        listener._deviceOrientationEvent.AddListener(mgr.ScreenChangeEvent);
        listener._deviceOrientationEvent.AddListener(joystickInput.ScreenChangeEvent);
        listener._deviceOrientationEvent.AddListener(wall.ScreenChange);
        // Only the joystick of the screen's shape is there to be pressed.
        listener._deviceOrientationEvent.AddListener(o =>
        {
            // Only the two landscape values count as landscape. Any other value, such as Portrait
            // or FaceUp, shows the portrait stick, so exactly one stick is switched on after an
            // event.
            bool landscapeShape = o is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;
            landscapeStick.GameObject.SetActive(landscapeShape);
            portraitStick.GameObject.SetActive(!landscapeShape);
        });

        // The portrait bar is looked up by name: renaming "Bar" in Portrait would make Find miss
        // it and break the build of the screen here. The drawer is reached through the field that
        // Landscape fills.
        return new ViewerScreen
        {
            Canvas = canvas, Panels = mgr, Landscape = landscape, Portrait = portrait, Listener = listener,
            HideInVr = [landscape._panelTransform!.GameObject, portrait.Transform.Find("Bar")!.GameObject], SpecialEffects = [effects],
            LabelsToggle = labelsToggle,
        };
    }

    /// <summary>The bottom drawer: its top row (times, progress, play, home) stays in view; opening raises the row of switches.</summary>
    private static KestrelMediaControlPanel Landscape(Transform root, GameObject joyCanvas, StopWarning wall, out Toggle labelsToggle)
    {
        // The drawer is two rows high and moves by one, so changeHeight must equal rowH: a smaller
        // value would leave the switches partly below the screen, a larger one would lift the
        // drawer off its edge.
        const float rowH = 96, changeHeight = 96;
        var holder = UIFactory.CreateStretchedRect("Landscape Panel", root).GameObject;
        holder.SetActive(false);
        // The drawer is 192 high with its pivot on the bottom edge. At y = -96 its lower half, the
        // switches, lies below the screen and only the top row shows; raised by 96 it stands at y
        // = 0 with both rows in view.
        var panelRt = UIFactory.CreateRect("Drawer", holder.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -changeHeight), new Vector2(0, rowH * 2), new Vector2(0.5f, 0));
        UIFactory.AddImage(panelRt, Bar);
        var top = UIFactory.CreateRect("Top Row", panelRt.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, rowH), new Vector2(0.5f, 1));
        var bottom = UIFactory.CreateRect("Switches", panelRt.Transform, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, rowH), new Vector2(0.5f, 0));

        var p = holder.AddComponent<KestrelMediaControlPanel>();
        p._playSpr = ViewerIcons.Play; p._pauseSpr = ViewerIcons.Pause;
        p._playToggle = IconToggle("Play", top.Transform, ViewerIcons.Pause, new Vector2(60, 0), new Vector2(0, 0.5f));
        p._currentTimeTxt = TimeText("Current Time", top.Transform, new Vector2(160, 0), new Vector2(0, 0.5f));
        p._totalTimeTxt = TimeText("Total Time", top.Transform, new Vector2(-250, 0), new Vector2(1, 0.5f));
        var slider = UIFactory.CreateSlider("Progress", top.Transform, Vector2.Zero, new Vector2(0, 14));
        slider.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        slider.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        // Between stretched anchors the offsets are margins: the bar starts 230 from the left and
        // ends 320 from the right, leaving room for the play button and times, expand and home. At
        // 1280 wide it is 730 long; the ±7 makes it 14 high.
        slider.RectTransform.OffsetMin = new Vector2(230, -7);
        slider.RectTransform.OffsetMax = new Vector2(-320, 7);
        p._mediaProgressBar = slider;
        p._progressBarTrigger = slider.GameObject.AddComponent<EventTrigger>();
        p._homeBtn = IconButton("Home", top.Transform, ViewerIcons.Home, new Vector2(-60, 0), new Vector2(1, 0.5f), 64);
        p._expandToggle = IconToggle("Expand", top.Transform, ViewerIcons.Expand, new Vector2(-150, 0), new Vector2(1, 0.5f));
        p._expandBtnAngleHiding = 0; p._expandBtnAngleShowing = 180;
        // Half a row below the toggle's anchor at the row's middle, -48, is the seam between the
        // two rows.
        p._expandBtnShowingPosY = -rowH / 2;

        // Columns are 220 apart, at 80, 300, 520, 740 and 960, with the caption 50 to the right of
        // the control. The last caption ends near 1150; a sixth column would reach about 1370,
        // beyond the 1280 reference width.
        float x = 80;
        Label(bottom.Transform, "移動", x + 50);
        var stickToggle = IconToggle("Joystick", bottom.Transform, ViewerIcons.JoystickOff, new Vector2(x, 0), new Vector2(0, 0.5f));
        p._joystickToggle = stickToggle;
        // IconToggle's target graphic is the icon, so swapping the on and off sprites here changes
        // the picture and leaves the round back alone.
        p._joystickToggleBackground = (Image)stickToggle.TargetGraphic!;
        p._joystickOnSpr = ViewerIcons.JoystickOn; p._joystickOffSpr = ViewerIcons.JoystickOff;
        x += 220;
        Label(bottom.Transform, "場景點", x + 50);
        p._crossPointVisibilityToggle = IconToggle("Cross Points", bottom.Transform, ViewerIcons.CrossPoint, new Vector2(x, 0), new Vector2(0, 0.5f));
        x += 220;
        Label(bottom.Transform, "停用", x + 50);
        p._crossEnableToggle = IconToggle("Cross Enable", bottom.Transform, ViewerIcons.CrossPointEnable, new Vector2(x, 0), new Vector2(0, 0.5f));
        x += 220;
        Label(bottom.Transform, "重置", x + 50);
        p._resetCamBtn = IconButton("Reset", bottom.Transform, ViewerIcons.Reset, new Vector2(x, 0), new Vector2(0, 0.5f), 64);
        x += 220;
        Label(bottom.Transform, "地名", x + 50);
        // Not given to the panel but passed out through Build to ViewerScreen, where ViewerLabels
        // connects it to the label layer.
        labelsToggle = IconToggle("Labels", bottom.Transform, ViewerIcons.Labels, new Vector2(x, 0), new Vector2(0, 0.5f));
        p._crossPointToggleOnClr = Accent;
        p._VRModeOnClr = VrOn;
        p._joyStickCanvas = joyCanvas;
        p._wallWarning = wall;
        p._panelTransform = panelRt;
        // The same constant that placed the drawer, so the distance it travels matches the part
        // that is hidden.
        p._changeHeight = changeHeight;
        p._panelShrinkTime = 5;
        holder.SetActive(true);
        return p;
    }

    /// <summary>
    /// The portrait counterpart of Landscape: a fixed bar 230 high with no drawer, so it needs no
    /// expand toggle. Times, play and progress hang from the bar's top edge, the four round
    /// controls from its bottom edge, and a change of its height moves the two groups apart or
    /// together.
    /// </summary>
    private static SimpleStylePanel Portrait(Transform root, GameObject joyCanvas, StopWarning wall)
    {
        var holder = UIFactory.CreateStretchedRect("Portrait Panel", root).GameObject;
        holder.SetActive(false);
        // The name is part of a contract: Build finds this child as "Bar" to hide it in VR.
        var bar = UIFactory.CreateRect("Bar", holder.Transform, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 230), new Vector2(0.5f, 0));
        UIFactory.AddImage(bar, Bar);
        var p = holder.AddComponent<SimpleStylePanel>();
        p._playSpr = ViewerIcons.Play; p._pauseSpr = ViewerIcons.Pause;
        p._playToggle = IconToggle("Play", bar.Transform, ViewerIcons.Pause, new Vector2(60, -50), new Vector2(0, 1));
        p._currentTimeTxt = TimeText("Current Time", bar.Transform, new Vector2(150, -50), new Vector2(0, 1));
        p._totalTimeTxt = TimeText("Total Time", bar.Transform, new Vector2(-100, -50), new Vector2(1, 1));
        var slider = UIFactory.CreateSlider("Progress", bar.Transform, Vector2.Zero, new Vector2(0, 14));
        slider.RectTransform.AnchorMin = new Vector2(0, 1);
        slider.RectTransform.AnchorMax = new Vector2(1, 1);
        slider.RectTransform.OffsetMin = new Vector2(60, -120);
        slider.RectTransform.OffsetMax = new Vector2(-60, -106);
        p._mediaProgressBar = slider;
        p._progressBarTrigger = slider.GameObject.AddComponent<EventTrigger>();
        // The four controls are 160 apart and symmetrical about the middle: -240, -80, 80 and 240.
        // Adding one means shifting them all.
        p._joystickToggle = IconToggle("Joystick", bar.Transform, ViewerIcons.JoystickOn, new Vector2(-240, 70), new Vector2(0.5f, 0));
        p._crossPointEnableToggle = IconToggle("Cross Points", bar.Transform, ViewerIcons.CrossPoint, new Vector2(-80, 70), new Vector2(0.5f, 0));
        p._resetCamBtn = IconButton("Reset", bar.Transform, ViewerIcons.Reset, new Vector2(80, 70), new Vector2(0.5f, 0), 64);
        p._homeBtn = IconButton("Home", bar.Transform, ViewerIcons.Home, new Vector2(240, 70), new Vector2(0.5f, 0), 64);
        p._joystickOnClr = VrOn;
        p._crossPointToggleOnClr = Accent;
        p._VRModeOnClr = VrOn;
        p._joyStickCanvas = joyCanvas;
        p._wallWarning = wall;
        holder.SetActive(true);
        return p;
    }

    /// <summary>
    /// Places a caption with its left edge at x, measured from the row's left end. It takes no
    /// raycasts, so it never blocks what lies under it.
    /// </summary>
    private static void Label(Transform parent, string text, float x)
    {
        var t = UIFactory.CreateText("Label " + text, parent, text, 24, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleLeft);
        t.RectTransform.AnchorMin = t.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        t.RectTransform.SizeDelta = new Vector2(140, 40);
        // The 70 is half the 140 width and turns the left edge into the centre: x = 130 gives 200.
        t.RectTransform.AnchoredPosition = new Vector2(x + 70, 0);
        t.RaycastTarget = false;
    }

    /// <summary>
    /// The text stays at 00:00 until a panel writes a time. Both anchors are set to one point, so
    /// SizeDelta is the real size and pos is counted from that point.
    /// </summary>
    private static Text TimeText(string name, Transform parent, Vector2 pos, Vector2 anchor)
    {
        var t = UIFactory.CreateText(name, parent, "00:00", 28, Color.White);
        t.RectTransform.AnchorMin = t.RectTransform.AnchorMax = anchor;
        t.RectTransform.SizeDelta = new Vector2(110, 40);
        t.RectTransform.AnchoredPosition = pos;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A toggle whose icon is its target graphic (no check mark): panels recolour or swap it.</summary>
    private static Toggle IconToggle(string name, Transform parent, Sprite icon, Vector2 pos, Vector2 anchor)
    {
        var back = UIFactory.CreateImage(name, parent, pos, new Vector2(76, 76), new Color(1, 1, 1, 0.08f), anchor);
        back.Sprite = UISprites.Circle();
        var img = UIFactory.CreateImage("Icon", back.Transform, Vector2.Zero, new Vector2(56, 56), Color.White);
        img.Sprite = icon;
        // The icon covers most of the back; without this it would catch the pointer itself, while
        // the back, which carries the Toggle, is what should be hit.
        img.RaycastTarget = false;
        var toggle = back.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = img;
        return toggle;
    }

    /// <summary>
    /// The button twin of IconToggle. The back is 12 larger than size and the icon 0.8 of it: 64
    /// gives a 76 back, the same as a toggle's, with an icon of about 51; the VR buttons' 76 gives
    /// 88 and about 61.
    /// </summary>
    internal static Button IconButton(string name, Transform parent, Sprite icon, Vector2 pos, Vector2 anchor, float size)
    {
        var back = UIFactory.CreateImage(name, parent, pos, new Vector2(size + 12, size + 12), new Color(1, 1, 1, 0.08f), anchor);
        back.Sprite = UISprites.Circle();
        var img = UIFactory.CreateImage("Icon", back.Transform, Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f), Color.White);
        img.Sprite = icon;
        img.RaycastTarget = false;
        var button = back.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        return button;
    }
}
