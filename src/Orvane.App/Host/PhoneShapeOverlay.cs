using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Host;

/// <summary>
/// "--safe-area": makes the window a notched phone. Before every frame the screen's safe area follows the
/// window's size and shape; a top-most layer paints the notch, the rounded corners and the home bar black (as the
/// glass would hide them), and every scene's screen canvases get their content inside the safe area
/// (<see cref="SafeAreaFrames"/>).
/// </summary>
public sealed class PhoneShapeOverlay : Behaviour
{
    public const int SortingOrder = 200;
    public PhoneShape Shape = PhoneShape.None;
    Engine? _engine;
    RectTransform? _cut;
    readonly RectTransform[] _corners = new RectTransform[4];
    RectTransform? _homeBar;
    (int W, int H) _laidOutFor;

    public static PhoneShapeOverlay Install(Engine engine, PhoneShape shape)
    {
        var canvas = UIFactory.CreateCanvas("Phone Shape", new Vector2(1280, 720), 0.5f, SortingOrder);
        canvas.GameObject.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        DontDestroyOnLoad(canvas.GameObject);
        var overlay = canvas.GameObject.AddComponent<PhoneShapeOverlay>();
        overlay.Shape = shape;
        overlay._engine = engine;
        overlay.Build(canvas.Transform);
        engine.BeforeFrame += overlay.FollowWindow;
        engine.Scenes.SceneLoaded += scene => { overlay.FollowWindow(); SafeAreaFrames.Apply(scene); };
        overlay.FollowWindow();
        engine.Log.Info($"Safe area: simulating a phone with {shape.Description} ({shape.Name})");
        return overlay;
    }

    protected override void OnDestroy()
    {
        if (_engine is not null) _engine.BeforeFrame -= FollowWindow;
    }

    void Build(Transform root)
    {
        var black = new Color(0, 0, 0, 1);
        _cut = UIFactory.CreateImage("Cut-out", root, Vector2.Zero, Vector2.One, black).RectTransform;
        Pill(_cut.GameObject.GetComponent<Image>()!);
        var corner = CornerMask(128);
        for (int i = 0; i < 4; i++)
        {
            var img = UIFactory.CreateImage($"Corner {i}", root, Vector2.Zero, Vector2.One, black);
            img.Sprite = corner;
            _corners[i] = img.RectTransform;
        }
        _homeBar = UIFactory.CreateImage("Home Bar", root, Vector2.Zero, Vector2.One, new Color(1, 1, 1, 0.55f)).RectTransform;
        Pill(_homeBar.GameObject.GetComponent<Image>()!);
        foreach (var g in root.GameObject.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
    }

    void FollowWindow()
    {
        int w = Screen.Width, h = Screen.Height;
        Screen.SafeArea = Shape.SafeArea(w, h);
        if (_engine is not null) SafeAreaFrames.AdoptNewChildren(_engine.Scenes.ActiveScene);
        if (_laidOutFor == (w, h) || _cut is null || _homeBar is null) return;
        bool resized = _laidOutFor != default;
        _laidOutFor = (w, h);
        // a window that changed its shape (a portrait scene, a turn) is a new screen: its frames are laid out again
        if (resized) SafeAreaFrames.Refresh();
        bool landscape = w >= h;
        float shortSide = MathF.Min(w, h), longSide = MathF.Max(w, h);
        float depth = Shape.TopShare * longSide * 0.85f, span = Shape.CutWidthShare * shortSide;
        // a camera hole is round; a notch is a wide tab hanging from the edge
        if (Shape.CutWidthShare < 0.1f) span = depth = Shape.TopShare * longSide * 0.55f;
        var hole = Shape.CutWidthShare < 0.1f;
        Place(_cut, landscape ? new Vector2(hole ? depth * 0.9f : depth / 2, h / 2f) : new Vector2(w / 2f, h - (hole ? depth * 0.9f : depth / 2)),
            landscape ? new Vector2(depth, span) : new Vector2(span, depth));
        float r = Shape.CornerShare * shortSide;
        for (int i = 0; i < 4; i++)
        {
            bool right = i is 1 or 2, top = i is 2 or 3;
            Place(_corners[i], new Vector2(right ? w - r / 2 : r / 2, top ? h - r / 2 : r / 2), new Vector2(r, r));
            // the mask's solid corner is its bottom-left: turned a quarter for each corner
            _corners[i].Transform.LocalEulerAngles = new Vector3(0, 0, 90 * i);
        }
        float barW = shortSide * 0.35f, barH = MathF.Max(4, Shape.BottomShare * longSide * 0.12f);
        Place(_homeBar, new Vector2(w / 2f, Shape.BottomShare * longSide * 0.45f), new Vector2(barW, barH));
        _homeBar.GameObject.SetActive(Shape.BottomShare > 0);
        _cut.GameObject.SetActive(Shape.TopShare > 0);
        foreach (var c in _corners) c.GameObject.SetActive(r > 0);
    }

    static void Place(RectTransform rt, Vector2 centrePx, Vector2 sizePx)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = centrePx;
        rt.SizeDelta = sizePx;
    }

    /// <summary>Black outside a quarter circle centred on the top-right corner: the bottom-left of a rounded screen.</summary>
    static Sprite CornerMask(int size)
    {
        var tex = new Texture2D(size, size, false) { Name = "phone corner", WrapMode = TextureWrapMode.Clamp };
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = size - (x + 0.5f), dy = size - (y + 0.5f);
                float a = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) - size + 0.5f, 0, 1);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        tex.SetPixels32(px);
        tex.Apply();
        return Sprite.Create(tex);
    }

    static void Pill(Image img)
    {
        img.Sprite = Rounded(64);
        img.Type = ImageType.Sliced;
    }

    /// <summary>A pill: a rounded rectangle stretched by its nine-slice borders.</summary>
    static Sprite Rounded(int size)
    {
        var tex = new Texture2D(size, size, false) { Name = "phone pill", WrapMode = TextureWrapMode.Clamp };
        var px = new Color32[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        tex.SetPixels32(px);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f), 100, new Vector4(r - 1, r - 1, r - 1, r - 1));
    }
}
