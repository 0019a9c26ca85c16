/*
 * Draws small UI screens on the GPU thread and checks the resulting pixels, together with what the
 * overlay renderer reports about reusing its kept picture. Each test body runs inside gpu.Run,
 * builds a canvas with Place, and takes one picture per scene.Frame call. LastOverlayFromCache and
 * LastOverlayDamage describe the latest frame, so the tests read them before drawing the next.
 * HoleText and MaskedImage work as a pair through the stencil: the text marks pixels, and the
 * image then leaves them out.
 */
using System.Numerics;
using Velto.Raylib.UI;
using Velto.UI;
using Image = Velto.UI.Image;
using static Velto.Raylib.Tests.UI.UIPlace;

namespace Velto.Raylib.Tests.UI;

/// <summary>Writes stencil 2 where its glyphs are opaque, one queue earlier.</summary>
public sealed class HoleText : Text
{
    /// <summary>
    /// Builds a new material from the base one on each read, so the stencil settings stay with this
    /// class and the base material's values remain the starting point.
    /// </summary>
    public override UIMaterial MaterialForRendering
    {
        get
        {
            var m = new UIMaterial(base.MaterialForRendering);
            // The test adds the hole after the fog, so sibling order alone would draw it too late;
            // the lower queue gets the stencil written before the fog tests it.
            m.RenderQueue -= 1;
            // The 2 in _Stencil must equal the one MaskedImage compares with. Alpha clipping keeps
            // the transparent part of each glyph's rectangle from marking the stencil as well.
            m.SetInt("_Stencil", 2); m.SetInt("_StencilComp", 8); m.SetInt("_StencilOp", 2); m.SetInt("_UseUIAlphaClip", 1);
            return m;
        }
    }
}

/// <summary>Draws only where the stencil is not 2.</summary>
public sealed class MaskedImage : Image
{
    /// <summary>
    /// Relies on something drawn earlier having marked the stencil; where nothing has, the image
    /// draws in full.
    /// </summary>
    public override UIMaterial MaterialForRendering
    {
        get
        {
            var m = new UIMaterial(base.MaterialForRendering);
            m.SetInt("_Stencil", 2); m.SetInt("_StencilComp", 6);
            return m;
        }
    }
}

[Collection("gpu")]
public class UIRendererTests(GpuThread gpu)
{
    [WindowFact]
    public void Overlay_draws_fills_text_clips_stencil_holes_and_lines_and_reuses_unchanged_frames() => gpu.Run(scene =>
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var root = canvas.Transform;
        // The colour is given as bytes over 255 so that the assertions can expect exactly 40, 60,
        // 120 wherever the background shows.
        Place<Image>(root, "background", Vector2.Zero, new(GpuThread.Width, GpuThread.Height)).Color = new Color(40 / 255f, 60 / 255f, 120 / 255f);
        var red = Place<Image>(root, "red", new(50, 50), new(50, 50));
        red.Color = new Color(1, 0, 0);
        // The ring's centre is (250, 175), so a quarter clockwise from the top covers x 250 to 275
        // and y 175 to 200: (262, 190) lies in it and (238, 190) does not.
        var ring = Place<Image>(root, "ring", new(225, 150), new(50, 50));
        ring.Color = new Color(1, 1, 0);
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillOrigin = 2; ring.FillAmount = 0.25f;
        var view = Place<RectTransform>(root, "view", new(50, 150), new(100, 50));
        view.GameObject.AddComponent<RectMask2D>();
        // In screen pixels this covers x 75 to 125 and y 125 to 250, taller than the view at both
        // ends. The mask leaves y 150 to 200, so (100, 175) is green and (100, 210) is background.
        Place<Image>(view.Transform, "tall", new(25, -25), new(50, 125)).Color = new Color(0, 1, 0);
        var label = Place<Text>(root, "label", new(10, 10), new(150, 35));
        label.Value = "熱氣球 OK"; label.FontSize = 24; label.Color = Color.White;
        var line = Place<Polyline>(root, "line", new(200, 25), new(100, 5));
        line.Thickness = 4; line.Color = new Color(0, 0.5f, 1);
        line.SetPoints([new(0, 0), new(100, 0)]);
        // the fog darkens what is under it except the hole shaped like the glyph
        var fog = Place<MaskedImage>(root, "fog", new(150, 50), new(100, 75));
        // At 0.9 alpha a tenth of the background remains, about (4, 6, 12), which is where the
        // later limits of 10 for red and 20 for blue come from.
        fog.Color = new Color(0, 0, 0, 0.9f);
        var hole = Place<HoleText>(root, "hole", new(165, 50), new(75, 75));
        // The glyph is nearly invisible at 0.01 alpha, so what shows through the hole is the
        // background, yet it must still pass the alpha clip to mark the stencil. The rectangle's
        // centre, about (202, 87), is the point sampled.
        hole.Value = "■"; hole.FontSize = 60; hole.Alignment = TextAnchor.MiddleCenter; hole.Color = new Color(1, 1, 1, 0.01f);

        var reused = new List<bool>();
        Pixels? first = null;
        // Nothing changes between these three frames: the first has to be drawn, the next two
        // should come from the kept picture.
        for (int f = 0; f < 3; f++)
        {
            var px = scene.Frame($"ui-overlay-{f}");
            reused.Add(UIRaylibBridge.For(scene.Graphics)!.Renderer.LastOverlayFromCache);
            first ??= px;
        }
        // One colour change must end the reuse but redraw only a part, which the damage rectangle
        // then shows.
        red.Color = new Color(0, 0, 1);
        var changed = scene.Frame("ui-overlay-changed");
        reused.Add(UIRaylibBridge.For(scene.Graphics)!.Renderer.LastOverlayFromCache);
        var damage = UIRaylibBridge.For(scene.Graphics)!.Renderer.LastOverlayDamage;
        var p = first!;

        Assert.Equal(new[] { false, true, true, false }, reused);
        Pixels.Near(new Color32(0, 0, 255, 255), changed.At(75, 75));
        // only the recoloured image's rectangle was redrawn; the rest of the kept picture stays as it was
        Assert.NotNull(damage);
        // The image is 50 by 50; the limit leaves room for a margin around it but fails if the
        // whole screen is redrawn.
        Assert.True(damage.Value.Width < 120 && damage.Value.Height < 120, $"damage {damage}");
        // These points all lie outside the red image, one on each kind of content, and may differ
        // from the first frame by at most 2.
        foreach (var (x, y) in new[] { (25, 125), (262, 190), (100, 175), (250, 25), (155, 120), (202, 87) })
            Pixels.Near(p.At(x, y), changed.At(x, y), 2);
        Pixels.Near(new Color32(255, 0, 0, 255), p.At(75, 75), 2);          // plain image
        Pixels.Near(new Color32(40, 60, 120, 255), p.At(25, 125), 2);       // background
        Pixels.Near(new Color32(255, 255, 0, 255), p.At(262, 190), 2);      // ring: first quarter clockwise from the top
        Pixels.Near(new Color32(40, 60, 120, 255), p.At(238, 190), 2);      // ...not the second
        Pixels.Near(new Color32(0, 255, 0, 255), p.At(100, 175), 2);        // inside the viewport
        Pixels.Near(new Color32(40, 60, 120, 255), p.At(100, 210), 2);      // clipped above it
        Pixels.Near(new Color32(0, 127, 255, 255), p.At(250, 25), 3);       // polyline
        var fogged = p.At(155, 120);
        Assert.True(fogged.R < 10 && fogged.B < 20, $"fog {fogged}");
        Assert.True(p.At(202, 87).B > 100, $"hole {p.At(202, 87)}");      // the stencil hole shows the background
        int white = 0;
        // Counts near-white pixels within the label's own rectangle, since exact glyph shapes are
        // not something to pin down here.
        for (int y = 10; y < 45; y++) for (int x = 10; x < 160; x++) if (p.At(x, y) is { R: > 200, G: > 200, B: > 200 }) white++;
        Assert.True(white > 80, $"text pixels {white}");
    });

    /// <summary>
    /// Captions apart in one row change together: the redrawn part of the kept picture must match a
    /// full redraw, while the cards between them in draw order (the other row) are left as they were.
    /// </summary>
    [WindowFact]
    public void Kept_overlay_redraws_changed_captions_exactly_as_a_full_draw() => gpu.Run(scene =>
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var root = canvas.Transform;
        Place<Image>(root, "background", Vector2.Zero, new(GpuThread.Width, GpuThread.Height)).Color = new Color(0.1f, 0.1f, 0.1f);
        var captions = new Text[8, 2];
        // column by column, so that draw order alternates between the rows
        for (int c = 0; c < 8; c++)
            for (int r = 0; r < 2; r++)
            {
                // Row 0 covers y 40 to 100 and row 1 covers y 160 to 220, so damage from a change
                // in row 0 must end below 160.
                var card = Place<Image>(root, $"card {c},{r}", new(c * 40, 40 + r * 120), new(38, 60));
                card.Color = new Color(0.2f + 0.1f * c, 0.3f, 0.5f - 0.2f * r);
                var t = Place<Text>(card.Transform, "caption", new(2, 10), new(34, 40));
                t.Value = $"{c}{r}"; t.FontSize = 16; t.Color = Color.White;
                captions[c, r] = t;
            }
        var renderer = UIRaylibBridge.For(scene.Graphics)!.Renderer;
        scene.Frame("ui-captions-0");
        var before = scene.Frame("ui-captions-1");
        // The comparison needs a picture that was kept and reused before the change, hence two
        // frames.
        Assert.True(renderer.LastOverlayFromCache);

        // glyphs already in the atlas, so that only the kept picture's damage is redrawn
        captions[1, 0].Value = "77";
        // The digits 7 and 0 were already drawn by captions such as "70" and "00".
        captions[6, 0].Value = "0";
        var kept = scene.Frame("ui-captions-changed");
        var damage = renderer.LastOverlayDamage;
        Assert.NotNull(damage);
        Assert.True(damage.Value.YMax < 160, $"damage {damage}");   // the upper row is not redrawn
        // With the cache off the same scene is drawn whole and serves as the reference. The cache
        // is turned on again before the comparisons, so a failed assertion there cannot leave it
        // off.
        renderer.CacheOverlay = false;
        var full = scene.Frame("ui-captions-full");
        renderer.CacheOverlay = true;

        int differ = 0;
        for (int y = 0; y < GpuThread.Height; y++)
            for (int x = 0; x < GpuThread.Width; x++)
            {
                Pixels.Near(full.At(x, y), kept.At(x, y), 3);
                // The rectangle is half-open: its minimum edges belong to it, its maximum edges do
                // not. Outside it a pixel must equal the earlier frame exactly, with tolerance 0.
                bool inside = x >= damage.Value.XMin && x < damage.Value.XMax && y >= damage.Value.YMin && y < damage.Value.YMax;
                if (!inside) Pixels.Near(before.At(x, y), kept.At(x, y), 0);
                else if (!before.At(x, y).Equals(kept.At(x, y))) differ++;
            }
        // both new captions show: pixels changed under each of them
        foreach (int c in new[] { 1, 6 })
        {
            // Checked per caption, because a total count could be met by one of them alone. The
            // rows 50 to 90 are the caption's place in the lower card.
            bool changed = false;
            for (int y = 50; y < 90 && !changed; y++)
                for (int x = c * 40; x < c * 40 + 38 && !changed; x++)
                    changed = !before.At(x, y).Equals(kept.At(x, y));
            Assert.True(changed, $"caption {c} not redrawn");
        }
        Assert.True(differ > 0);
    });

    [WindowFact]
    public void A_raw_image_of_a_render_texture_follows_what_its_camera_renders_into_it() => gpu.Run(scene =>
    {
        var rt = new RenderTexture(32, 32);
        var eye = new GameObject("eye").AddComponent<Camera>();
        eye.ClearFlags = CameraClearFlags.SolidColor;
        eye.BackgroundColor = new Color(0, 0, 1);
        // The test puts nothing on layer 9, so the camera renders only its background colour.
        eye.CullingMask = 1 << 9;
        eye.TargetTexture = rt;
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Place<Image>(canvas.Transform, "background", Vector2.Zero, new(GpuThread.Width, GpuThread.Height)).Color = new Color(0.1f, 0.1f, 0.1f);
        Place<RawImage>(canvas.Transform, "view", new(20, 20), new(60, 60)).Texture = rt;
        scene.Frame("ui-rt-0");
        var first = scene.Frame("ui-rt-1");
        // No UI component is touched here. Only the texture's content changes, so an overlay that
        // watched its components alone would keep showing blue.
        eye.BackgroundColor = new Color(1, 0, 0);
        var after = scene.Frame("ui-rt-red");
        Pixels.Near(new Color32(0, 0, 255, 255), first.At(50, 50), 2);
        Pixels.Near(new Color32(255, 0, 0, 255), after.At(50, 50), 2);
        // A point outside the view, which covers 20 to 80 both ways, must not change at all.
        Pixels.Near(first.At(150, 150), after.At(150, 150), 0);
    });
}
