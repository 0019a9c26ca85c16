/*
 * Runs rect transforms inside a live canvas and checks where their corners land in screen pixels.
 * The first class uses the shared 1280 by 720 canvas, which has no scaler, so one canvas unit is
 * one pixel. The second builds its own canvas with a scaler and derives the expected size from the
 * scale factor. After a resize the tests call ForceUpdateCanvases before they read rectangles or
 * corners again.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

[Collection("UI")]
public class RectTransformTests : UITestBase
{
    [Fact]
    public void Stretched_child_follows_parent_resize_and_keeps_offsets()
    {
        var panel = AddCentered<RectTransform>(Canvas, "panel", Vector2.Zero, new(400, 200));
        var child = Add<RectTransform>(panel, "child", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        child.OffsetMin = new(10, 20);
        child.OffsetMax = new(-30, -40);
        // The offsets take 10 + 30 from the width and 20 + 40 from the height, giving 360 by 140.
        // The anchored position is the midpoint of the two offsets: (10 - 30) / 2 and (20 - 40) /
        // 2.
        Assert.Equal(new Rect(-180, -70, 360, 140), child.Rect);
        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);

        panel.SizeDelta = new(600, 300);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(-280, -120, 560, 240), child.Rect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // panel is centred on the 1280×720 screen: its lower-left is (340, 210)
        Assert.Equal(new Vector3(350, 230, 0), corners[0]);
        // Index 0 is the lower-left corner and index 2 the upper-right: 940 - 30 and 510 - 40.
        Assert.Equal(new Vector3(910, 470, 0), corners[2]);
    }

    [Fact]
    public void Point_anchor_pins_the_child_to_a_corner_of_the_parent()
    {
        var panel = AddCentered<RectTransform>(Canvas, "panel", Vector2.Zero, new(400, 200));
        var badge = Add<RectTransform>(panel, "badge", Vector2.One, Vector2.One, new(-20, -10), new(30, 30));
        var corners = new Vector3[4];
        badge.GetWorldCorners(corners);
        // The panel's upper-right corner is (840, 460). The anchored position moves the badge's
        // centre by (-20, -10), and half its size of 30 leads on to its lower-left corner.
        Assert.Equal(new Vector3(840 - 20 - 15, 460 - 10 - 15, 0), corners[0]);

        panel.SizeDelta = new(200, 100);
        Canvas.ForceUpdateCanvases();
        badge.GetWorldCorners(corners);
        // The smaller panel has its upper-right corner at (740, 410). The badge keeps the same
        // distance from it and the same size.
        Assert.Equal(new Vector3(740 - 35, 410 - 25, 0), corners[0]);
        Assert.Equal(new Vector2(30, 30), badge.Rect.Size);
    }

    [Fact]
    public void A_position_written_to_the_transform_reads_back_as_anchored_position()
    {
        var panel = AddCentered<RectTransform>(Canvas, "panel", Vector2.Zero, new(400, 200));
        var item = Add<RectTransform>(panel, "item", new(0, 1), new(0, 1), new(50, -50), new(20, 20));
        var world = item.Transform.Position;
        // Writing the transform bypasses the anchored position, which must still follow: (50 + 7,
        // -50 - 3).
        item.Transform.Position = world + new Vector3(7, -3, 0);
        Assert.Equal(new Vector2(57, -53), item.AnchoredPosition);
        // size along an axis with stretched anchors
        item.AnchorMax = new(1, 1);
        // The anchors now span the panel's 400 units horizontally, so a width of 100 needs a size
        // delta of -300, not 100.
        item.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100, item.Rect.Width, 3);
    }

    [Fact]
    public void Local_scale_and_rotation_move_the_world_corners()
    {
        var box = AddCentered<RectTransform>(Canvas, "box", Vector2.Zero, new(100, 50));
        box.LocalScale = new(2, 2, 1);
        box.Transform.LocalEulerAngles = new(0, 0, 90);
        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        // Rotation changes which corner is leftmost or lowest, so the bounds are taken over all
        // four. The 100 by 50 box doubles to 200 by 100, and the quarter turn swaps the sides.
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        Assert.Equal(100, max.X - min.X, 2);
        Assert.Equal(200, max.Y - min.Y, 2);
    }
}

/// <summary>
/// Derives from EngineTest directly because it needs a canvas with a scaler and a screen size that
/// differs per case.
/// </summary>
[Collection("UI")]
public class CanvasScalerTests : EngineTest
{
    /// <summary>
    /// Match 0 scales by width alone and match 1 by height alone. For 1280 by 720 that is 1280 /
    /// 1080, about 1.185, or 720 / 1920 = 0.375.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]
    [InlineData(1280, 720, 1f, 720f / 1920f)]
    [InlineData(720, 1280, 0f, 720f / 1080f)]
    [InlineData(720, 1280, 1f, 1280f / 1920f)]
    public void Reference_1080x1920_scales_the_canvas(int w, int h, float match, float scale)
    {
        UIScreen.SizeOverride = new Vector2(w, h);
        var go = new GameObject("Canvas", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var rect = canvas.RectTransform.Rect;
        // The canvas rect is in canvas units, so it is the screen size divided by the scale: at
        // 0.375 it measures about 3413 by 1920.
        Assert.Equal(w / scale, rect.Width, 2);
        Assert.Equal(h / scale, rect.Height, 2);
        // a full-screen child covers the screen exactly
        var child = new GameObject("full", typeof(RectTransform));
        child.Transform.SetParent(go.Transform, false);
        var crt = child.GetComponent<RectTransform>()!;
        crt.AnchorMin = Vector2.Zero; crt.AnchorMax = Vector2.One; crt.SizeDelta = Vector2.Zero;
        var corners = new Vector3[4];
        crt.GetWorldCorners(corners);
        // World corners are in pixels again, so the left edge must be 0 and the top edge the
        // screen height, whatever the scale.
        Assert.Equal(0, corners[0].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }
}
