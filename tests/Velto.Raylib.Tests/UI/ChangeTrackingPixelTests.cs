/*
 * Checks that the window's incrementally updated UI picture equals one built from nothing. Each
 * entry of Cases is a named list of steps that alter a Board, and the theory runs once for each
 * name. It draws two still frames so that a kept picture exists, then applies the steps one by one
 * and compares after each. TrackedAndFromScratch takes both pictures within one frame, and
 * AssertSame allows no difference at all. The steps of a case share one board, so a step starts
 * from what the earlier ones left.
 */
using System.Numerics;
using Velto.Raylib.UI;
using Velto.UI;
using Image = Velto.UI.Image;
using static Velto.Raylib.Tests.UI.UIPlace;

namespace Velto.Raylib.Tests.UI;

/// <summary>
/// Every kind of change a canvas can see, alone and together, drawn by the window's change-tracked
/// list and kept overlay, must give the picture a list drawn from scratch gives.
/// </summary>
[Collection("gpu")]
public class ChangeTrackingPixelTests(GpuThread gpu)
{
    /// <summary>A screen with something of every kind: cards with captions, a group, a clipped list, a stencil hole, a line, a second canvas.</summary>
    sealed class Board
    {
        public readonly Canvas Canvas, Top;
        public readonly RectTransform Cards, Group, View, Content, Empty;
        public readonly List<Image> CardImages = new();
        public readonly List<Text> Captions = new();
        public readonly CanvasGroup Fade;
        public readonly RectMask2D Mask;
        public readonly MaskedImage Fog;
        public readonly HoleText Hole;
        public readonly Polyline Line;
        public readonly Image TopImage;
        /// <summary>
        /// Four by four without mip levels, so the 64 bytes from Solid replace the whole texture
        /// each time.
        /// </summary>
        public readonly Texture2D Feed = new(4, 4, mipChain: false);

        /// <summary>
        /// Builds the screen in code, with the parts in separate places so that a difference can be
        /// traced to one of them by its position. Only the hole lies over another part on purpose:
        /// it covers x 240 to 300 inside the fog's 230 to 310.
        /// </summary>
        public Board()
        {
            Canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            var root = Canvas.Transform;
            Place<Image>(root, "background", Vector2.Zero, new(GpuThread.Width, GpuThread.Height)).Color = new Color(0.15f, 0.2f, 0.35f);
            Cards = Place<RectTransform>(root, "cards", new(0, 170), new(240, 60));
            // Cards stand 40 pixels apart and are 36 wide, so card 5 covers x 200 to 236 inside
            // the 240 wide container. Red rises by 0.1 per card, which makes a card drawn in
            // another's place visible.
            for (int i = 0; i < 6; i++)
            {
                var card = Place<Image>(Cards.Transform, $"card {i}", new(i * 40, 0), new(36, 60));
                card.Color = new Color(0.3f + 0.1f * i, 0.5f, 0.3f);
                CardImages.Add(card);
                var t = Place<Text>(card.Transform, "caption", new(2, 20), new(32, 30));
                t.Value = $"N{i}"; t.FontSize = 14; t.Color = Color.White;
                Captions.Add(t);
            }
            Group = Place<RectTransform>(root, "group", new(10, 100), new(100, 50));
            Fade = Group.GameObject.AddComponent<CanvasGroup>();
            Place<Image>(Group.Transform, "g1", new(0, 0), new(45, 50)).Color = new Color(1, 0.8f, 0.2f);
            Place<Image>(Group.Transform, "g2", new(55, 0), new(45, 50)).Color = new Color(0.2f, 0.8f, 1);
            View = Place<RectTransform>(root, "view", new(130, 90), new(80, 60));
            Mask = View.GameObject.AddComponent<RectMask2D>();
            // The content is larger than the 80 by 60 view and starts 20 pixels outside its
            // corner, so it spans x -20 to 100 and y -20 to 80. The wide bar crosses the left and
            // right edges and the tall one the top and bottom, so clipping matters on all four
            // sides.
            Content = Place<RectTransform>(View.Transform, "content", new(-20, -20), new(120, 100));
            Place<Image>(Content.Transform, "wide", new(0, 30), new(120, 20)).Color = new Color(0.9f, 0.3f, 0.3f);
            Place<Image>(Content.Transform, "tall", new(50, 0), new(20, 100)).Color = new Color(0.3f, 0.9f, 0.3f);
            Fog = Place<MaskedImage>(root, "fog", new(230, 90), new(80, 70));
            Fog.Color = new Color(0, 0, 0, 0.85f);
            Hole = Place<HoleText>(root, "hole", new(240, 90), new(60, 70));
            // At alpha 0.01 the glyph itself is almost invisible; what can be seen of it is the
            // hole it makes in the fog.
            Hole.Value = "■"; Hole.FontSize = 48; Hole.Alignment = TextAnchor.MiddleCenter; Hole.Color = new Color(1, 1, 1, 0.01f);
            Line = Place<Polyline>(root, "line", new(10, 20), new(200, 40));
            Line.Thickness = 3; Line.Color = new Color(1, 1, 1);
            Line.SetPoints([new(0, 0), new(80, 30), new(200, 10)]);
            // Has no graphic and draws nothing until a case adds an Image to it, which tests a
            // graphic appearing on an object that already existed.
            Empty = Place<RectTransform>(root, "empty", new(220, 20), new(40, 40));
            // a picture whose texture is replaced frame by frame, as a camera feed is
            Feed.SetPixelData(4, 4, Solid(0.9f, 0.5f, 0.1f));
            Place<RawImage>(root, "feed", new(270, 20), new(40, 40)).Texture = Feed;
            // A separate canvas lets the tests change the order between canvases. Its image is
            // partly transparent, so what is drawn beneath it affects its pixels too.
            Top = new GameObject("Top", typeof(RectTransform)).AddComponent<Canvas>();
            Top.SortingOrder = 1;
            TopImage = Place<Image>(Top.Transform, "top", new(270, 180), new(40, 40));
            TopImage.Color = new Color(0.8f, 0.2f, 0.8f, 0.8f);
        }
    }

    /// <summary>
    /// RGBA bytes for a 4 by 4 texture in one opaque colour. The casts cut off the fraction, so 0.5
    /// becomes 127 and not 128.
    /// </summary>
    static byte[] Solid(float r, float g, float b)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), 255);
        return px;
    }

    /// <summary>
    /// The steps of a case run in order with a compared frame after each, so two changes that must
    /// meet in one frame belong in one lambda. An empty step checks that a frame without changes
    /// stays right. A new entry is picked up by CaseNames without further work, but its name also
    /// becomes part of a file name and must hold only characters allowed there.
    /// </summary>
    static readonly Dictionary<string, Action<Board>[]> Cases = new()
    {
        ["moved card"] = [b => b.CardImages[2].RectTransform.AnchoredPosition += new Vector2(3, -7)],
        ["transform written straight"] = [b => b.CardImages[4].Transform.LocalPosition += new Vector3(-5, 4, 0)],
        ["turned and scaled container"] = [b => b.Cards.Transform.LocalEulerAngles = new Vector3(0, 0, 8), b => b.Cards.LocalScale = new Vector3(0.8f, 0.8f, 1)],
        ["resized card"] = [b => b.CardImages[1].RectTransform.SizeDelta = new Vector2(20, 40)],
        ["stretched anchors relayout"] = [b =>
        {
            var rt = b.CardImages[3].RectTransform;
            // With anchors at the card's corners and no extra size, the caption takes its size
            // from the card. The next step only resizes the card, from 60 to 30 high, so the
            // caption must be laid out and redrawn although nothing was written to it.
            var caption = b.Captions[3].RectTransform;
            caption.AnchorMin = Vector2.Zero; caption.AnchorMax = Vector2.One; caption.SizeDelta = Vector2.Zero; caption.AnchoredPosition = Vector2.Zero;
        }, b => b.CardImages[3].RectTransform.SizeDelta = new Vector2(36, 30)],
        ["card switched off and on"] = [b => b.CardImages[0].GameObject.SetActive(false), b => b.CardImages[0].GameObject.SetActive(true)],
        ["container switched off"] = [b => b.Cards.GameObject.SetActive(false)],
        ["image disabled"] = [b => b.CardImages[5].Enabled = false],
        ["image added"] = [b => b.Empty.GameObject.AddComponent<Image>().Color = new Color(1, 1, 0)],
        ["card destroyed"] = [b => VeltoObject.DestroyImmediate(b.CardImages[2].GameObject)],
        ["caption destroyed"] = [b => VeltoObject.DestroyImmediate(b.Captions[2]), b => b.Captions[3].Value = "later"],
        ["colour"] = [b => b.CardImages[1].Color = new Color(0, 0, 1)],
        ["tint"] = [b => b.CardImages[3].TintColor = new Color(0.5f, 0.5f, 0.5f)],
        ["sprite"] = [b => b.CardImages[4].Sprite = UISprites.Circle()],
        ["text"] = [b => b.Captions[0].Value = "Balloon", b => b.Captions[5].Value = ""],
        ["material override"] = [b => b.CardImages[0].Material = new UIMaterial { FragmentShader = "vec4 uiFragment(vec4 texel, vec4 color, vec2 uv, vec2 uv1, vec2 uv2, vec2 uv3) { return vec4(1.0 - color.rgb, color.a); }" }],
        ["drawn material changed"] = [b => b.CardImages[1].Material = new UIMaterial(), b => b.CardImages[1].Material!.SetInt("_ColorMask", 4 | 1)],
        ["group alpha"] = [b => b.Fade.Alpha = 0.4f, b => b.Fade.Alpha = 0f, b => b.Fade.Alpha = 1f],
        ["group disabled"] = [b => b.Fade.Alpha = 0.3f, b => b.Fade.Enabled = false],
        ["mask moved"] = [b => b.View.AnchoredPosition += new Vector2(12, 5)],
        ["mask switched off"] = [b => b.Mask.Enabled = false],
        ["content scrolled under mask"] = [b => b.Content.AnchoredPosition += new Vector2(-15, 10)],
        ["stencil writer moved"] = [b => b.Hole.RectTransform.AnchoredPosition += new Vector2(-10, 0)],
        ["stencil writer disabled"] = [b => b.Hole.Enabled = false],
        ["texture pixels replaced"] = [b => b.Feed.SetPixelData(4, 4, Solid(0.1f, 0.4f, 0.9f)), b => b.Feed.SetPixelData(4, 4, Solid(0.2f, 0.9f, 0.2f))],
        ["line points"] = [b => b.Line.SetPoints([new(0, 30), new(200, 0)])],
        ["sibling order"] = [b => b.CardImages[1].Transform.SetAsFirstSibling(), b => b.Group.Transform.SetAsLastSibling()],
        ["reparented"] = [b => b.CardImages[5].Transform.SetParent(b.Content.Transform, false)],
        ["canvas order"] = [b => b.Top.SortingOrder = -1],
        ["one change after another"] = [b => b.Captions[1].Value = "one", b => b.Captions[2].Value = "two", _ => { }, b => b.Captions[1].Value = "N1"],
        ["everything at once"] = [b =>
        {
            // Text, colour, group alpha, scrolling, a new graphic, a hidden object and a second
            // canvas all change before one frame, so handling one kind of change must not swallow
            // another.
            b.Captions[0].Value = "all";
            b.CardImages[2].Color = new Color(1, 0, 0);
            b.Fade.Alpha = 0.5f;
            b.Content.AnchoredPosition += new Vector2(5, 5);
            b.Empty.GameObject.AddComponent<Image>();
            b.CardImages[4].GameObject.SetActive(false);
            // Moves the square from (270, 180) to (240, 150), where it overlaps the top ten rows
            // of the fog on the other canvas.
            b.TopImage.RectTransform.AnchoredPosition -= new Vector2(30, 30);
        }],
        ["changes in a row, then still"] = [b => b.CardImages[0].Color = new Color(0, 1, 1), b => b.Cards.AnchoredPosition += new Vector2(0, -5), b => b.Captions[3].Value = "3", _ => { }, _ => { }],
    };

    /// <summary>
    /// Hands over only the names, since delegates can't be serialized as theory data; the test
    /// looks the steps up again in Cases.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [WindowTheory]
    [MemberData(nameof(CaseNames))]
    public void A_change_tracked_frame_matches_one_drawn_from_scratch(string name) => gpu.Run(scene =>
    {
        // A new board for each case, so that changes made by one case don't reach the next.
        var board = new Board();
        var bridge = UIRaylibBridge.For(scene.Graphics) ?? throw new InvalidOperationException("no UI bridge");
        var file = name.Replace(' ', '-');
        // The first frame fills the kept overlay and the second must reuse it. Without this check
        // the cases could pass with an overlay that is simply redrawn in full each frame, and
        // would prove nothing about change tracking.
        scene.Frame($"track-{file}-0");
        scene.Frame($"track-{file}-1");
        Assert.True(bridge.Renderer.LastOverlayFromCache, "a still board is composited from the kept picture");
        int step = 0;
        foreach (var change in Cases[name])
        {
            // The change is made between frames, so the next frame is the first that can notice
            // it.
            change(board);
            step++;
            var (tracked, fresh) = TrackedAndFromScratch(scene, $"track-{file}-{step}");
            AssertSame(fresh, tracked, $"{name}, step {step}");
        }
    });

    /// <summary>
    /// One frame as the window draws it (change-tracked list, kept overlay redrawn where it changed),
    /// read back; then, in the same frame and state, the screen cleared and drawn by a new list that
    /// walks everything and a new renderer that draws its whole picture (blended the same way, off screen).
    /// </summary>
    static (Pixels tracked, Pixels fresh) TrackedAndFromScratch(GpuScene scene, string name)
    {
        // Both the renderer and the list are new on each call, so nothing kept from an earlier
        // step can hide an error in the reference picture. The renderer shares the scene's texture
        // lookup, so both pictures sample the same textures.
        using var renderer = new UIRenderer { TextureResolver = scene.Graphics.TextureId };
        var list = new UIDrawList { ChangeTracking = false };
        Pixels? tracked = null;
        var fresh = scene.Frame(name + "-scratch", () =>
        {
            // Must come before the clear below, which wipes the picture the window has just drawn.
            tracked = new Pixels(scene.Graphics.ReadPixels(null, 0, 0, GpuThread.Width, GpuThread.Height), GpuThread.Width, GpuThread.Height);
            // Written before the comparison, so the picture is there to look at when the assertion
            // fails.
            tracked.Save(Path.Combine(GpuThread.OutputDirectory, name + ".png"));
            // Without the clear, translucent parts such as the fog would be blended over the
            // tracked picture, and the two could not be compared.
            Raylib_cs.Rlgl.ClearColor(0, 0, 0, 255);
            Raylib_cs.Rlgl.ClearScreenBuffers();
            list.Build();
            renderer.DrawOverlays(list, new Vector2(GpuThread.Width, GpuThread.Height));
        });
        return (tracked!, fresh);
    }

    /// <summary>
    /// Compares exactly and counts every differing pixel, so that the message tells a stray pixel
    /// from a whole missing region. Both pictures must have the same size, because the loops run
    /// over the expected one.
    /// </summary>
    static void AssertSame(Pixels expected, Pixels actual, string what)
    {
        int differ = 0;
        (int x, int y) first = (-1, -1);
        // The counter rises for each difference, but its value before the increment is zero only
        // once, so the position kept is that of the first one, row by row.
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
                if (!expected.At(x, y).Equals(actual.At(x, y)) && differ++ == 0) first = (x, y);
        // The message is built even when the test passes; the conditions in it keep the pictures
        // from being read at (-1, -1).
        Assert.True(differ == 0, $"{what}: {differ} pixels differ, first at {first}: expected {(differ > 0 ? expected.At(first.x, first.y) : default)}, got {(differ > 0 ? actual.At(first.x, first.y) : default)}");
    }
}
