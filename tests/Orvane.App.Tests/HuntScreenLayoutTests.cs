/*
 * Checks the geometry and readability of the hunt's screens on a headless engine: which element a
 * tap hits, whether parts overlap, and whether text is large and contrasting enough. Start opens
 * the hunt and lets it settle; a test may then change the resolution and run frames again before
 * measuring. OnScreen turns a named element into a pixel rectangle, which AssertApart and the
 * alignment checks compare, while Contrast and Behind judge colours. Elements are looked up by
 * GameObject name, so renaming one in the scene breaks these tests.
 */
using System.Numerics;
using Orvane.App.Scenes;
using Orvane.App.Scripting;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests;

/// <summary>What the hunt's screens let a tap reach, and where their parts sit, headless at the phone's size.</summary>
// Shares the window collection: one hunt engine at a time beside the other hunt scene tests.
[Collection("Window")]
public class HuntScreenLayoutTests() : HuntSceneTest("orvane-hunt-layout")
{
    void Start()
    {
        StartHunt();
        _runner.RunFrames(2);
    }

    /// <summary>
    /// Climbs from the hit object through its parents, so a hit on a label inside a card counts as
    /// the card. A null hit gives false.
    /// </summary>
    static bool Under(GameObject? hit, string name)
    {
        for (var at = hit?.Transform; at is not null; at = at.Parent)
            if (at.GameObject.Name == name) return true;
        return false;
    }

    [Fact]
    public void The_start_card_takes_every_tap_until_it_is_closed()
    {
        Start();
        // These buttons lie beneath the start card, so a search by text must not offer them as
        // targets.
        foreach (var covered in new[] { "搜尋寶箱", "背包", "圖鑑", "相機：關" })
            Assert.Null(UiTargets.FindByText(covered, out _));
        var hits = new List<RaycastResult>();
        foreach (var corner in new[] { new Vector2(230, 1640), new Vector2(20, 20), new Vector2(1060, 1900), new Vector2(540, 300) })
        {
            // The points are in canvas reference units and ToScreen converts them. RaycastAll
            // fills the shared list, whose first entry is taken as the topmost hit.
            UIGraph.RaycastAll(UiTargets.ToScreen(corner), hits);
            Assert.True(hits.Count > 0 && Under(hits[0].GameObject, "StartCard"), $"a tap at {corner} went past the start card");
        }
        Assert.NotNull(UiTargets.FindByText("開始尋寶", out var name));
        Assert.Equal("StartButton", name);

        // Raises the click event directly instead of tapping, so this part tests closing the card
        // and not the hit test.
        VeltoObject.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == "StartButton").OnClick.Invoke();
        _runner.RunFrames(2);
        UIGraph.RaycastAll(UiTargets.ToScreen(new Vector2(230, 1640)), hits);
        // Repeats the first of the points above. Hitting nothing is accepted too; only the start
        // card must be gone.
        Assert.False(hits.Count > 0 && Under(hits[0].GameObject, "StartCard"));
    }

    /// <summary>The element's rectangle on the screen in pixels (the hunt's canvas draws straight to the screen).</summary>
    static (float X0, float Y0, float X1, float Y1) OnScreen(string parent, string name)
    {
        // Inactive elements are searched as well, so a hidden panel can be measured. The parent
        // tells apart elements that share a name, and First throws when there is none.
        var rt = VeltoObject.FindObjectsOfType<RectTransform>(true).First(r => r.GameObject.Name == name && Under(r.GameObject, parent));
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Corner 0 is the lower left and corner 2 the upper right, so the rectangle has X0 <= X1
        // and Y0 <= Y1.
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    static void AssertApart(string parent, string a, string b)
    {
        var (ra, rb) = (OnScreen(parent, a), OnScreen(parent, b));
        // The comparisons are strict, so rectangles that only share an edge count as apart: spans
        // 0..10 and 10..20 do not overlap.
        bool overlap = ra.X0 < rb.X1 && rb.X0 < ra.X1 && ra.Y0 < rb.Y1 && rb.Y0 < ra.Y1;
        Assert.False(overlap, $"{a} {ra} overlaps {b} {rb} at {Screen.Width}x{Screen.Height}");
    }

    // the phone's own window, and the window fitted into a 1280x720 desktop
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 346, 616 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_chest_banner_and_the_chest_list_footer_leave_what_is_beside_them_uncovered(int width, int height)
    {
        Start();
        Screen.SetResolution(width, height);
        // The layout follows the new resolution only as frames run; measuring straight away could
        // read the old positions.
        _runner.RunFrames(2);
        AssertApart("Canvas", "TargetCard", "MapTip");
        AssertApart("Canvas", "TargetCard", "Status");
        AssertApart("ChestList", "Scroll", "Empty");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_camera_views_back_and_camera_buttons_sit_apart_centred_on_one_line(int width, int height)
    {
        Start();
        Screen.SetResolution(width, height);
        _runner.RunFrames(2);
        var back = OnScreen("Canvas", "BackToMap");
        // The camera button has an off and an on face, and both must sit in the same place beside
        // the back button, whichever is showing.
        foreach (var face in new[] { "webCamIsOff", "webCamIsOn" })
        {
            var cam = OnScreen("Canvas", face);
            float gap = cam.X0 - back.X1;
            // The least gap scales with the window: 10 pixels at a width of 540, about 6.4 at 346.
            Assert.True(gap >= 10 * width / 540f, $"{face} {cam} is {gap} px from BackToMap {back}");
            Assert.Equal(width / 2f, (back.X0 + cam.X1) / 2, 1.5f);
            Assert.Equal(back.Y0, cam.Y0, 1.5f);
            Assert.Equal(back.Y1, cam.Y1, 1.5f);
        }
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel in 0..1 is made linear, then
    /// weighted, giving 0 for black and 1 for white.
    /// </summary>
    static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>
    /// The WCAG contrast ratio, from 1 for equal colours to 21 for black on white: 1.05 / 0.05. The
    /// order of the arguments does not matter.
    /// </summary>
    static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The colour an element is drawn on: the nearest opaque image at or above it.</summary>
    static Color Behind(Transform t)
    {
        // Starts at the parent, so a check box's own image is not taken for its background.
        // Translucent images are passed over, and white stands in when no opaque one is found.
        for (var at = t.Parent; at is not null; at = at.Parent)
            if (at.GameObject.GetComponent<Image>() is { Color.A: >= 0.99f } image) return image.Color;
        return Color.White;
    }

    [Fact]
    public void The_empty_bag_says_how_to_fill_it_and_its_combine_switch_stands_out()
    {
        Start();
        var bag = GameManager.gm!.bag!;
        Assert.Empty(bag.Get());
        // Requiring a Canvas on the parent picks the top-level sheet rather than another object
        // named Bag deeper down.
        var sheet = VeltoObject.FindObjectsOfType<RectTransform>(true).First(r => r.GameObject.Name == "Bag" && r.Transform.Parent?.GetComponent<Canvas>() != null).GameObject;
        sheet.SetActive(true);
        _runner.RunFrames(2);
        // The list keeps the live text objects, so the last check of this test sees their state
        // after the bag is filled.
        var empty = VeltoObject.FindObjectsOfType<Text>(true).Where(t => Under(t.GameObject, "Bag") && Under(t.GameObject, "EmptyBag")).ToList();
        var line = Assert.Single(empty, t => t.IsActiveAndEnabled);
        Assert.Contains("寶箱", line.Value); // it says where balloons come from
        // 7 is the WCAG enhanced level for text; the check box below needs 3, the level for
        // controls.
        Assert.True(Contrast(line.Color, Behind(line.Transform)) >= 7);

        var toggle = VeltoObject.FindObjectsOfType<Toggle>(true).First(t => t.GameObject.Name == "CombineMode");
        var label = toggle.GameObject.GetComponentsInChildren<Text>(true).First(t => t.Value == "選擇合成");
        Assert.True(Contrast(label.Color, Behind(label.Transform)) >= 7, $"label contrast {Contrast(label.Color, Behind(label.Transform)):0.0}");
        var box = (Image)toggle.TargetGraphic!;
        Assert.True(Contrast(box.Color, Behind(box.Transform)) >= 3, $"check box contrast {Contrast(box.Color, Behind(box.Transform)):0.0}");

        var json = GameManager.gm.ballonJsons[0];
        bag.UpdateItems([json]);
        _runner.RunFrames(2);
        Assert.DoesNotContain(empty, t => t.IsActiveAndEnabled);
    }

    /// <summary>Pixels per reference unit of the canvas that holds <paramref name="t"/>.</summary>
    static float Scale(Component t)
    {
        var canvas = t.GameObject.GetComponentInParent<Canvas>(true)!.RectTransform;
        var c = new Vector3[4];
        canvas.GetWorldCorners(c);
        // Pixel width divided by width in units: a canvas 1080 units wide drawn 540 pixels wide
        // gives 0.5, so a font size of 24 comes out at 12 pixels.
        return (c[2].X - c[0].X) / canvas.Rect.Width;
    }

    [Fact]
    public void On_the_small_window_every_text_is_at_least_12_pixels_high_and_the_button_row_is_even()
    {
        Start();
        Screen.SetResolution(346, 616);
        _runner.RunFrames(2);
        // Inactive texts are measured too. Empty ones are skipped unless they are named "Text".
        // Every offender is collected, so one failure lists them all.
        var small = VeltoObject.FindObjectsOfType<Text>(true)
            .Where(t => t.Value.Length > 0 || t.GameObject.Name == "Text")
            .Select(t => (Text: t, Px: t.FontSize * Scale(t)))
            .Where(x => x.Px < 12)
            .Select(x => $"{x.Text.Transform.Parent?.GameObject.Name}/{x.Text.GameObject.Name} \"{x.Text.Value}\" {x.Px:0.0} px").ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));

        var row = new[] { "SearchButton", "BagButton", "HandBookButton" }.Select(n => OnScreen("MapButtons", n)).ToList();
        var map = OnScreen("Canvas", "MapPanel");
        // Even means three things, each within half a pixel: equal widths, equal gaps between
        // neighbours, and equal margins to the map's edges.
        Assert.All(row, r => Assert.Equal(row[0].X1 - row[0].X0, r.X1 - r.X0, 0.5f));
        Assert.Equal(row[1].X0 - row[0].X1, row[2].X0 - row[1].X1, 0.5f);
        Assert.True(row[0].X0 - map.X0 > 2 && map.X1 - row[2].X1 > 2, $"the row {row[0].X0}..{row[2].X1} touches the map's edge {map.X0}..{map.X1}");
        Assert.Equal(row[0].X0 - map.X0, map.X1 - row[2].X1, 0.5f);
    }

    [Fact]
    public void The_tutorial_hint_stands_on_its_own_band_under_the_page()
    {
        Start();
        Screen.SetResolution(346, 616);
        GameManager.gm!.teach!.Load(Teach.Bag);
        _runner.RunFrames(2);
        AssertApart("Teach", "Hint", "Page");
        // The image must sit on the hint object itself; one on a parent or child would not satisfy
        // this.
        Assert.NotNull(VeltoObject.FindObjectsOfType<RectTransform>(true).First(r => r.GameObject.Name == "Hint").GameObject.GetComponent<Image>());
    }
}
