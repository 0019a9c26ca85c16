/*
 * Lays out one static page that shows the toolkit's widgets side by side. Build creates the canvas
 * and background, then hands the canvas transform to three helpers: controls on the left, the card
 * list in the middle, and the ring, stencil hole and route on the right. The helpers share no
 * state with each other and keep no fields; what has to live on, such as the click count, is held
 * by the event callbacks. Sizes and positions are canvas units, offset from the anchor passed to
 * each factory call.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Scenes;

/// <summary>
/// "ui-demo": a page of the UI toolkit's parts — buttons, toggles, a slider, a scroll list of 50
/// balloon cards, a radial ring, a stencil hole and a polyline route.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "ui-demo";
    public const int BuildIndex = 20;

    static readonly string[] BalloonNames =
    {
        "晨曦之翼", "鹿野彩虹", "台東熊讚", "星空漫遊", "金色稻浪", "太平洋之心", "花東縱谷", "飛躍山嵐",
        "雲端小鹿", "夢想號", "熱氣球寶寶", "紅烏龍", "琉璃之光", "高台初日", "南島之歌", "海岸微風",
    };

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas("Demo Canvas", new Vector2(1280, 720), 0.5f);
        var root = canvas.Transform;
        var bg = UIFactory.CreateStretchedRect("Background", root);
        bg.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.14f, 0.2f);

        var title = UIFactory.CreateText("Title", root, "Velto UI 示範頁", 36, Color.White, TextAnchor.UpperCenter);
        // A negative top offset pulls the stretched text box down, leaving 16 units between the
        // title and the canvas edge.
        title.RectTransform.OffsetMax = new Vector2(0, -16);

        BuildControls(root);
        BuildCardList(root);
        BuildRingHoleAndRoute(root);
        Host.KeyHelp.Add(
        [
            ("左鍵", "點按、拖曳（手指 0）"),
            ("滾輪", "捲動清單"),
            ("Ctrl＋拖曳", "第二指鏡像：縮放、旋轉"),
            ("Esc", "回到首頁"),
        ], shownAtStart: false, tab: true);
    }

    /// <summary>
    /// Anchors the controls to the middle of the left edge, so x counts inward from that edge. The
    /// buttons, mode toggles and sound toggle write to the one status text, where the latest event
    /// wins; the slider has a label of its own.
    /// </summary>
    static void BuildControls(Transform root)
    {
        var left = new Vector2(0, 0.5f);
        var status = UIFactory.CreateText("Status", UIFactory.CreateRect("Status Box", root, left, left, new Vector2(180, -300), new Vector2(320, 40)).Transform,
            "尚未點擊", 22, new Color(1, 0.85f, 0.4f), TextAnchor.MiddleLeft);
        // Captured by both button callbacks, so they count together: A and then B shows 2 for B.
        int clicks = 0;
        UIFactory.CreateButton("Button A", root, "按鈕 A", new Vector2(110, 220), new Vector2(180, 60),
            () => status.Value = $"按鈕 A 點擊 {++clicks} 次", left);
        UIFactory.CreateButton("Button B", root, "按鈕 B", new Vector2(310, 220), new Vector2(180, 60),
            () => status.Value = $"按鈕 B 點擊 {++clicks} 次", left);

        var groupGo = new GameObject("Toggle Group");
        groupGo.Transform.SetParent(root, false);
        var group = groupGo.AddComponent<ToggleGroup>();
        string[] modes = { "景點", "路線", "寶箱" };
        for (int i = 0; i < modes.Length; i++)
        {
            var t = UIFactory.CreateToggle($"Mode {i}", root, modes[i], new Vector2(80 + i * 130, 130), new Vector2(120, 44), i == 0, group, left);
            // The callback needs its own copy, because a for loop has a single i for all rounds;
            // reading modes[i] later would use i = 3, past the end of the array.
            string m = modes[i];
            // Only the toggle turning on reports. One turning off stays silent, so it cannot
            // overwrite the name of the newly chosen mode.
            t.OnValueChanged.AddListener(on => { if (on) status.Value = $"模式：{m}"; });
        }
        // Belongs to no group, so it switches independently of the three modes.
        var sound = UIFactory.CreateToggle("Sound", root, "音效", new Vector2(120, 60), new Vector2(200, 44), true, null, left);
        sound.OnValueChanged.AddListener(on => status.Value = on ? "音效開啟" : "音效關閉");

        // The text has to agree with the slider's starting value of 15 below, since the listener
        // rewrites it only when the value changes.
        var sliderLabel = UIFactory.CreateText("Zoom Label", UIFactory.CreateRect("Zoom Box", root, left, left, new Vector2(200, -20), new Vector2(360, 36)).Transform,
            "縮放 15", 22, Color.White, TextAnchor.MiddleLeft);
        var slider = UIFactory.CreateSlider("Zoom", root, new Vector2(200, -70), new Vector2(340, 24), 12, 18, 15, left);
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => sliderLabel.Value = $"縮放 {v:0}");

        UIFactory.CreateJoystick("Joystick", root, new Vector2(130, -190), 160, left);
    }

    static void BuildCardList(Transform root)
    {
        const int count = 50;
        const float cardHeight = 90, gap = 10;
        // Each card brings one gap above it, and the last term adds one below the final card: 50 *
        // 100 + 10 = 5010.
        var scroll = UIFactory.CreateScrollView("Card List", root, new Vector2(0, -20), new Vector2(420, 560), count * (cardHeight + gap) + gap);
        var content = scroll.Content!;
        for (int i = 0; i < count; i++)
        {
            // Anchored across the content's top edge with the pivot at its own top, so the width
            // follows the content less 20 and y is the card's upper side. Card 1 starts at -10;
            // card 50 starts at -4910 and ends at -5000, leaving the final gap of 10.
            var card = UIFactory.CreateRect($"Card {i + 1}", content.Transform, new Vector2(0, 1), new Vector2(1, 1),
                new Vector2(0, -gap - i * (cardHeight + gap)), new Vector2(-20, cardHeight), new Vector2(0.5f, 1));
            var img = card.GameObject.AddComponent<Image>();
            img.Color = i % 2 == 0 ? new Color(0.22f, 0.27f, 0.38f) : new Color(0.26f, 0.3f, 0.42f);
            // i / 50 stays below 1, where the hue would come round to the first card's red again.
            var icon = UIFactory.CreateImage("Icon", card.Transform, new Vector2(50, 0), new Vector2(64, 64), Hue(i / (float)count), new Vector2(0, 0.5f));
            icon.RaycastTarget = false;
            // The 16 names repeat from card 17 on. As 16 is a multiple of the four rarities below,
            // a repeated name always shows the same rarity.
            var label = UIFactory.CreateText("Name", card.Transform, $"{i + 1:00}　{BalloonNames[i % BalloonNames.Length]}", 26, Color.White, TextAnchor.MiddleLeft);
            label.RectTransform.OffsetMin = new Vector2(100, 0);
            var rare = UIFactory.CreateText("Rarity", card.Transform, (i % 4) switch { 0 => "N", 1 => "R", 2 => "SR", _ => "SSR" }, 22,
                new Color(1, 0.8f, 0.3f), TextAnchor.MiddleRight);
            rare.RectTransform.OffsetMax = new Vector2(-16, 0);
        }
    }

    static void BuildRingHoleAndRoute(Transform root)
    {
        var right = new Vector2(1, 0.5f);
        // radial ring: a filled image three quarters round, over a dim full circle track
        var track = UIFactory.CreateImage("Ring Track", root, new Vector2(-330, 180), new Vector2(160, 160), new Color(1, 1, 1, 0.15f), right);
        track.RaycastTarget = false;
        track.Sprite = UISprites.Ring(160, 0.3f);
        // Same position, size and sprite as the track, so the filled part covers it exactly and
        // the dim track shows only in the open quarter.
        var ring = UIFactory.CreateImage("Ring", root, new Vector2(-330, 180), new Vector2(160, 160), new Color(0.3f, 0.9f, 0.5f), right);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // The label below is fixed text and does not follow this value; change both together.
        ring.FillAmount = 0.75f;
        ring.Sprite = UISprites.Ring(160, 0.3f);
        ring.RaycastTarget = false;
        var ringLabel = UIFactory.CreateText("Ring Label", ring.Transform, "75%", 30, Color.White);
        _ = ringLabel;

        // stencil hole: a striped panel under a fog that spares the circle drawn by the writer
        var panel = UIFactory.CreateRect("Stripes", root, right, right, new Vector2(-130, 180), new Vector2(200, 160));
        for (int i = 0; i < 5; i++)
        {
            // Five stripes of 20 centred at -80 to 80 leave equal gaps of 20 and stay inside the
            // 200-wide panel.
            var s = UIFactory.CreateImage($"Stripe {i}", panel.Transform, new Vector2(-80 + i * 40, 0), new Vector2(20, 160), new Color(1, 0.45f, 0.2f));
            s.RaycastTarget = false;
        }
        var fog = UIFactory.CreateStretchedRect("Fog", panel.Transform)
            .GameObject.AddComponent<HollowMask>();
        fog.Color = new Color(0.02f, 0.02f, 0.05f, 0.92f);
        fog.RaycastTarget = false;
        var hole = UIFactory.CreateRect("Hole", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120))
            .GameObject.AddComponent<HollowMasked>();
        hole.Sprite = UISprites.Circle();
        // the scene's material clips the sprite's transparent corners, so only the disc writes the stencil
        hole.Material = new UIMaterial { Name = "UI/AlphaClip" };
        hole.Material.SetInt("_UseUIAlphaClip", 1);
        // Nearly transparent, but not zero: the disc is there to be drawn into the stencil, not to
        // be seen.
        hole.Color = new Color(1, 1, 1, 0.02f);
        hole.RaycastTarget = false;

        // route: a polyline over a map-like panel
        var map = UIFactory.CreateImage("Map", root, new Vector2(-230, -160), new Vector2(400, 260), new Color(0.85f, 0.88f, 0.8f), right);
        var route = UIFactory.CreateStretchedRect("Route", map.Transform)
            .GameObject.AddComponent<Polyline>();
        route.Color = new Color(0.1f, 0.4f, 1f);
        route.Thickness = 8;
        // The points stay within half the map's 400 by 260 size, 30 units clear of its edges,
        // which leaves room for the line's thickness.
        route.SetPoints(new Vector2[] { new(-170, -100), new(-90, -40), new(-20, -70), new(40, 20), new(120, 30), new(170, 100) });
        route.RaycastTarget = false;
    }

    /// <summary>
    /// Maps 0 to 1 round the colour wheel with three clamped ramps: 0 gives red, 1/3 green, 2/3
    /// blue. The channels are then lifted from 0..1 to 0.3..1, so pure red becomes (1, 0.3, 0.3)
    /// and no icon is too dark for the cards.
    /// </summary>
    static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(0.3f + 0.7f * r, 0.3f + 0.7f * g, 0.3f + 0.7f * b);
    }
}
