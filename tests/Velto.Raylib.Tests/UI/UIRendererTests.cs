using System.Numerics;
using Rl = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Image = Velto.UI.Image;
using Velto.Raylib.UI;
using Velto.UI;

namespace Velto.Raylib.Tests.UI;

/// <summary>Writes stencil 2 where its glyphs are opaque, one queue earlier.</summary>
public sealed class HoleText : Text
{
    public override UIMaterial MaterialForRendering
    {
        get
        {
            var m = new UIMaterial(base.MaterialForRendering);
            m.RenderQueue -= 1;
            m.SetInt("_Stencil", 2); m.SetInt("_StencilComp", 8); m.SetInt("_StencilOp", 2); m.SetInt("_UseUIAlphaClip", 1);
            return m;
        }
    }
}

/// <summary>Draws only where the stencil is not 2.</summary>
public sealed class MaskedImage : Image
{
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

[Collection("Window")]
public class UIRendererTests
{
    const int W = 640, H = 480;

    static T Place<T>(Transform parent, string name, Vector2 min, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = min;
        rt.SizeDelta = size;
        return typeof(T) == typeof(RectTransform) ? (T)(object)rt : go.AddComponent<T>();
    }

    [DisplayFact]
    public void Draws_fills_text_clips_stencil_holes_and_lines()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        UIScreen.SizeOverride = new Vector2(W, H);
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var root = canvas.Transform;

        var red = Place<Image>(root, "red", new(100, 100), new(100, 100));
        red.Color = new Color(1, 0, 0);
        var ring = Place<Image>(root, "ring", new(450, 300), new(100, 100));
        ring.Color = new Color(1, 1, 0);
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillOrigin = 2; ring.FillAmount = 0.25f;
        var view = Place<RectTransform>(root, "view", new(100, 300), new(200, 100));
        view.GameObject.AddComponent<RectMask2D>();
        Place<Image>(view.Transform, "tall", new(50, -50), new(100, 250)).Color = new Color(0, 1, 0);
        var label = Place<Text>(root, "label", new(20, 20), new(300, 70));
        label.Value = "熱氣球 OK"; label.FontSize = 48; label.Color = Color.White;
        var line = Place<Polyline>(root, "line", new(400, 50), new(200, 10));
        line.Thickness = 6; line.Color = new Color(0, 0.5f, 1);
        line.SetPoints([new(0, 0), new(200, 0)]);
        // the fog covers everything drawn so far except the hole shaped like the glyph
        var fog = Place<MaskedImage>(root, "fog", new(300, 100), new(200, 150));
        fog.Color = new Color(0, 0, 0, 0.9f);
        var hole = Place<HoleText>(root, "hole", new(330, 100), new(150, 150));
        hole.Value = "■"; hole.FontSize = 120; hole.Alignment = TextAnchor.MiddleCenter; hole.Color = new Color(1, 1, 1, 0.01f);

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(W, H, "ui renderer test");
        byte[] px = new byte[W * H * 4], changed = new byte[W * H * 4];
        var fromCache = new List<bool>();
        using var renderer = new UIRenderer();
        var list = new UIDrawList();
        try
        {
            for (int f = 0; f < 4; f++)
            {
                if (f == 3) red.Color = new Color(0, 0, 1);
                engine.Tick();
                Rl.BeginDrawing();
                Rl.ClearBackground(new Raylib_cs.Color(40, 60, 120, 255));
                Raylib_cs.Rlgl.EnableBackfaceCulling();
                list.Build();
                renderer.DrawOverlays(list, new Vector2(W, H));
                fromCache.Add(renderer.LastOverlayFromCache);
                if (f == 2) ReadPixels(px);
                if (f == 3) ReadPixels(changed);
                Rl.EndDrawing();
            }
        }
        finally { Rl.CloseWindow(); }
        var png = Path.Combine(Path.GetTempPath(), "velto-ui-renderer.png");
        File.WriteAllBytes(png, ImageCodec.EncodePng(px, W, H));

        // unchanged frames reuse the kept overlay; a colour change redraws it
        Assert.Equal(new[] { false, true, true, false }, fromCache);
        Assert.Equal((0, 0, 255), (changed[(150 * W + 150) * 4], changed[(150 * W + 150) * 4 + 1], changed[(150 * W + 150) * 4 + 2]));
        (int r, int g, int b) At(int x, int y) { int i = (y * W + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
        Assert.Equal((255, 0, 0), At(150, 150));                   // plain image
        Assert.Equal((40, 60, 120), At(50, 250));                  // background
        Assert.Equal((255, 255, 0), At(525, 380));                 // ring: first quarter clockwise from the top
        Assert.Equal((40, 60, 120), At(475, 380));                 // ...and not the second quarter
        Assert.Equal((0, 255, 0), At(200, 350));                   // inside the scroll viewport
        Assert.Equal((40, 60, 120), At(200, 420));                 // clipped above it
        Assert.Equal((0, 127, 255), At(500, 50), new Tolerant(2)); // polyline
        var fogged = At(310, 240);
        Assert.True(fogged.r < 10 && fogged.b < 20, $"fog {fogged}");
        var inHole = At(405, 175);
        Assert.True(inHole.b > 100, $"hole {inHole}");             // the stencil hole shows the background
        int white = 0;
        for (int y = 20; y < 90; y++) for (int x = 20; x < 320; x++) if (At(x, y) is (> 200, > 200, > 200)) white++;
        Assert.True(white > 300, $"text pixels {white}");
    }

    sealed class Tolerant(int d) : IEqualityComparer<(int, int, int)>
    {
        public bool Equals((int, int, int) a, (int, int, int) b) =>
            Math.Abs(a.Item1 - b.Item1) <= d && Math.Abs(a.Item2 - b.Item2) <= d && Math.Abs(a.Item3 - b.Item3) <= d;
        public int GetHashCode((int, int, int) o) => 0;
    }

    static unsafe void ReadPixels(byte[] into)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        fixed (byte* p = into) glReadPixels(0, 0, W, H, 0x1908, 0x1401, p);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern unsafe void glReadPixels(int x, int y, int w, int h, uint format, uint type, void* data);
}
