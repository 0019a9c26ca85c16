/*
 * Builds the rendering demo: a main camera inside a textured sphere, a line circle, a disc sprite
 * and an overlay camera for the safe-area bands. Build wires the objects together once, and from
 * then on PanoramaLook and SafeAreaShade do the work of each frame. The two textures are computed
 * here pixel by pixel, so the scene loads no image file. OverlayLayer ties the parts together:
 * SafeAreaShade puts its bands on it, and the culling masks decide which camera draws them.
 */
using System.Numerics;
using Orvane.App.Scenes.RenderDemo;
using Velto;

namespace Orvane.App.Scenes;

/// <summary>
/// "render-demo": a generated panorama on the inside of a sphere with a horizon line and a sprite;
/// drag to look, pinch (Ctrl + drag) to zoom, G follows the keyboard gyroscope (I/J/K/L/U/O),
/// F2 turns the phone between portrait and landscape, F3 toggles a notch in the safe area.
/// </summary>
public static class RenderDemoScene
{
    public const string Name = "render-demo";
    public const int BuildIndex = 21;
    public const int OverlayLayer = 9;

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // The two masks are complements: this camera draws every layer but OverlayLayer, the
        // overlay draws that one alone. Without this the bands would also appear as objects in the
        // panorama's world.
        cam.CullingMask = ~(1 << OverlayLayer);

        var overlayGo = new GameObject("Safe Area Camera");
        var overlay = overlayGo.AddComponent<Camera>();
        overlay.RenderType = CameraRenderType.Overlay;
        overlay.Orthographic = true;
        overlay.CullingMask = 1 << OverlayLayer;
        overlay.NearClipPlane = 0.1f;
        overlay.FarClipPlane = 10;
        cam.CameraStack.Add(overlay);
        overlayGo.AddComponent<SafeAreaShade>().Overlay = overlay;

        var sphere = new GameObject("Panorama Sphere");
        sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(50, 96, 48);
        sphere.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!)
        {
            MainTexture = GeneratedPanorama(2048, 1024),
        };

        var horizon = new GameObject("Horizon").AddComponent<LineRenderer>();
        // 72 steps of 5° need 73 points; the last, at 360°, falls on the first and closes the
        // circle.
        horizon.PositionCount = 73;
        for (int i = 0; i < 73; i++)
        {
            float a = i * 5 * MathF.PI / 180;
            horizon.SetPosition(i, new Vector3(20 * MathF.Sin(a), -2, 20 * MathF.Cos(a)));
        }
        horizon.StartWidth = horizon.EndWidth = 0.15f;
        horizon.StartColor = new Color(1, 1, 1, 0.9f);
        horizon.EndColor = new Color(1, 0.8f, 0.2f, 0.9f);

        var marker = new GameObject("Balloon Marker");
        marker.Transform.Position = new Vector3(0, 0.5f, 6);
        marker.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Disc(128), new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 128);

        camGo.AddComponent<PanoramaLook>().Camera = cam;
        Host.KeyHelp.Add(Keys, tab: true);
    }

    /// <summary>The desktop's stand-ins for a phone, as the page lists them.</summary>
    public static readonly (string Keys, string What)[] Keys =
    [
        ("左鍵拖曳", "轉動視角（手指 0）"),
        ("Ctrl＋拖曳", "第二指鏡像：縮放、旋轉"),
        ("Shift＋拖曳", "第二指並排：雙指拖曳"),
        ("I／K　J／L", "陀螺儀俯仰、左右"),
        ("U／O", "陀螺儀翻滾"),
        ("Backspace", "陀螺儀歸零"),
        ("G", "跟隨陀螺儀"),
        ("F5 – F10", "裝置方向：直、倒、左橫、右橫…"),
        ("F2", "直式／橫式切換"),
        ("F3", "安全區加上瀏海"),
        ("Esc", "回到首頁"),
    ];

    /// <summary>Sky gradient, a ground, a 30° grid and coloured compass quarters.</summary>
    internal static Texture2D GeneratedPanorama(int w, int h)
    {
        var px = new byte[w * h * 4];
        // Rows can run in parallel without a lock because each writes only its own slice of px;
        // the texture is touched after the loop has ended.
        Parallel.For(0, h, y =>
        {
            // Samples at the pixel's centre, so with 1024 rows latitude runs from about -89.9 to
            // 89.9 and never reaches a pole.
            float lat = (y + 0.5f) / h * 180 - 90;
            for (int x = 0; x < w; x++)
            {
                float lon = (x + 0.5f) / w * 360 - 180;
                // The added 45 centres the quarters on 0, 90, 180 and -90 degrees. Longitude 0
                // gives 225 / 90 = 2.5, quarter 2; near 180 the result is 4, which % 4 folds to 0,
                // the quarter at the -180 edge, so the tint has no seam where the image wraps.
                int quarter = (int)((lon + 180 + 45) / 90) % 4;
                Vector3 c = lat > 0
                    ? Vector3.Lerp(new Vector3(0.55f, 0.75f, 0.95f), new Vector3(0.1f, 0.25f, 0.6f), lat / 90)
                    : Vector3.Lerp(new Vector3(0.45f, 0.4f, 0.3f), new Vector3(0.2f, 0.3f, 0.15f), -lat / 90);
                Vector3[] tint = [new(1, 0.5f, 0.5f), new(0.5f, 1, 0.5f), new(0.5f, 0.5f, 1), new(1, 1, 0.5f)];
                c *= Vector3.Lerp(Vector3.One, tint[quarter], 0.5f);
                // The remainder keeps its sign, hence Abs. A line lies on the side away from zero:
                // 30.2 leaves 0.2 and turns white, 29.9 leaves 29.9 and does not; only the lines
                // at 0 extend to both sides.
                if (MathF.Abs(lon % 30) < 0.3f || MathF.Abs(lat % 30) < 0.3f) c = new Vector3(1, 1, 1);
                int i = (y * w + x) * 4;
                px[i] = (byte)(Math.Clamp(c.X, 0, 1) * 255); px[i + 1] = (byte)(Math.Clamp(c.Y, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.Z, 0, 1) * 255); px[i + 3] = 255;
            }
        });
        var tex = new Texture2D(w, h) { Name = "generated panorama" };
        tex.SetPixelData(w, h, px);
        tex.Apply();
        return tex;
    }

    private static Texture2D Disc(int size)
    {
        var tex = new Texture2D(size, size, false) { Name = "disc" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Fades the rim over one pixel instead of cutting it hard: for size 128 the radius
                // is 64, so a distance of 63.5 gives alpha 0.5, and anything beyond 64 gives 0.
                float a = Math.Clamp(r - d, 0, 1);
                tex.SetPixel(x, y, new Color(0.95f, 0.35f + 0.4f * y / size, 0.2f, a));
            }
        tex.Apply();
        return tex;
    }
}
