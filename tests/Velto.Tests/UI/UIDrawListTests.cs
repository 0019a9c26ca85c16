/*
 * Checks how UIDrawList turns the active canvases into vertices, indices and batches. Each test
 * builds a small hierarchy, calls Build and inspects the list. A list remembers its previous
 * build, so the tests of change tracking build twice to reach a still state, edit something, build
 * again and compare the outcome with a fresh list. The two Image subclasses hook into
 * MaterialForRendering, one to draw earlier and one to count visits.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

/// <summary>Writes stencil 2 one queue earlier, as a hole-cutting shape does.</summary>
public sealed class StencilWriterImage : Image
{
    public override UIMaterial MaterialForRendering
    {
        get
        {
            // Works on a copy, so that lowering the queue does not alter the material the base
            // class hands out.
            var m = new UIMaterial(base.MaterialForRendering);
            m.RenderQueue -= 1;
            m.SetInt("_Stencil", 2); m.SetInt("_StencilComp", 8); m.SetInt("_StencilOp", 2);
            return m;
        }
    }
}

/// <summary>Counts how often the draw list asks it for its material (once per walk that reaches it).</summary>
public sealed class CountingImage : Image
{
    public int Asked;

    public override UIMaterial MaterialForRendering { get { Asked++; return base.MaterialForRendering; } }
}

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with one another.
/// </summary>
[Collection("UI")]
public class UIDrawListTests : UITestBase
{
    readonly UIDrawList _list = new();

    /// <summary>Change tracking must actually spare the work: a still canvas is not walked, and a change walks only its own branch.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_changed_branches_are_walked(bool tracking)
    {
        _list.ChangeTracking = tracking;
        var cards = new List<CountingImage>();
        for (int i = 0; i < 8; i++)
        {
            // Each face gets a parent of its own, so that an edit touches one branch of eight.
            var card = AddCentered<RectTransform>(Canvas, $"card{i}", new(i * 60 - 200, 0), new(50, 50));
            cards.Add(AddCentered<CountingImage>(card, "face", Vector2.Zero, new(40, 40)));
        }
        _list.Build();
        _list.Build();
        // Nothing changed between the two builds, so the second is skipped, but only with tracking
        // on.
        Assert.Equal(tracking, _list.LastBuildSkipped);
        foreach (var c in cards) c.Asked = 0;

        // One change of look and one of position, on cards 3 and 5. The counters were just reset,
        // so they cover the next build alone.
        cards[3].Color = new Color(1, 0, 0);
        cards[5].RectTransform.AnchoredPosition = new Vector2(0, 5);
        _list.Build();
        Assert.False(_list.LastBuildSkipped);
        var asked = cards.Select(c => c.Asked).ToArray();
        Assert.Equal(tracking ? [0, 0, 0, 1, 0, 1, 0, 0] : Enumerable.Repeat(1, 8).ToArray(), asked);
        // The Changed flags must come out the same in both modes: without tracking all eight are
        // walked, yet only two are reported.
        Assert.Equal(new Graphic[] { cards[3], cards[5] }, _list.Items.Where(i => i.Changed).Select(i => i.Graphic));
        var fresh = new UIDrawList { ChangeTracking = false };
        fresh.Build();
        Assert.True(VerticesEqual(fresh, _list));
        Assert.Equal(fresh.Batches, _list.Batches);
    }

    [Fact]
    public void Plain_images_share_one_batch_and_land_in_screen_pixels()
    {
        for (int i = 0; i < 5; i++) AddCentered<Image>(Canvas, $"i{i}", new(i * 10, 0), new(10, 10));
        _list.Build();
        Assert.Single(_list.Batches);
        // Six indices per image, for two triangles.
        Assert.Equal(5 * 6, _list.Batches[0].IndexCount);
        var v = _list.Vertices[0];
        // The first image is 10 × 10 around the screen centre (640, 360), so its lowest corner
        // lies 5 pixels less on both axes.
        Assert.Equal(new Vector3(635, 355, 0), v.Position);
    }

    /// <summary>Two materials alike in all but a colour, vector or texture property draw apart; equal copies share a batch.</summary>
    [Theory]
    [InlineData("same", 1)]
    [InlineData("colour", 2)]
    [InlineData("vector", 2)]
    [InlineData("texture", 2)]
    public void Materials_batch_together_only_when_their_colour_vector_and_texture_properties_agree(string differ, int batches)
    {
        var a = new UIMaterial { FragmentShader = "vec4 uiFragment(vec4 t, vec4 c, vec2 u, vec2 u1, vec2 u2, vec2 u3) { return c; }" };
        a.SetColor("_Tint", Color.Red);
        a.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        a.SetTexture("_Pattern", Texture2D.WhiteTexture);
        // A separate object with equal properties, so the case named same shows that batching goes
        // by value and not by reference.
        var b = new UIMaterial(a);
        if (differ == "colour") b.SetColor("_Tint", Color.Green);
        if (differ == "vector") b.SetVector("_Offset", Vector4.Zero);
        if (differ == "texture") b.SetTexture("_Pattern", Texture2D.BlackTexture);
        AddCentered<Image>(Canvas, "a", new(0, 0), new(10, 10)).Material = a;
        AddCentered<Image>(Canvas, "b", new(20, 0), new(10, 10)).Material = b;
        _list.Build();
        Assert.Equal(batches, _list.Batches.Count);
        // Editing the copy must leave the material it was made from alone.
        Assert.Equal(Color.Red, a.GetColor("_Tint"));
    }

    [Fact]
    public void Stencil_writer_draws_before_the_overlay_even_when_later_in_the_hierarchy()
    {
        // Added first, so hierarchy order alone would draw it before the hole. The hole's lower
        // render queue has to win.
        var overlay = Add<Image>(Canvas, "fog", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var hole = AddCentered<StencilWriterImage>(Canvas, "hole", Vector2.Zero, new(100, 100));
        _list.Build();
        Assert.Equal(2, _list.Batches.Count);
        Assert.Equal(2, _list.Batches[0].Material.GetInt("_Stencil"));
        Assert.Equal(UIMaterial.DefaultRenderQueue, _list.Batches[1].Material.RenderQueue);
        _ = overlay; _ = hole;
    }

    [Fact]
    public void Invisible_groups_are_skipped_and_masks_clip()
    {
        var layer = AddCentered<RectTransform>(Canvas, "layer", Vector2.Zero, new(100, 100));
        layer.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        AddCentered<Image>(layer, "hidden", Vector2.Zero, new(50, 50));
        var view = AddCentered<Image>(Canvas, "view", new(100, 0), new(200, 100));
        view.GameObject.AddComponent<RectMask2D>();
        AddCentered<Text>(view, "label", Vector2.Zero, new(180, 40)).Value = "裁切";
        _list.Build();
        // The view and its label. The image under the group with alpha 0 is not counted.
        Assert.Equal(2, _list.GraphicCount);
        var clipped = _list.Batches[^1];
        Assert.True(clipped.AtlasPage >= 0);
        // The view's centre is 100 right of (640, 360) and its size 200 × 100, which gives 640 to
        // 840 across and 310 to 410 up.
        Assert.Equal(Rect.MinMaxRect(640, 310, 840, 410), clipped.Clip);
    }

    [Fact]
    public void A_mask_on_a_world_space_canvas_clips_where_its_camera_shows_it()
    {
        // Leaves the board as the only canvas that adds batches.
        Canvas.GameObject.SetActive(false);
        // The board is never handed a camera, yet its clip must match what this one shows.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var go = new GameObject("Board", typeof(RectTransform));
        var board = go.AddComponent<Canvas>();
        board.RenderMode = RenderMode.WorldSpace;
        // a 400×300 board off to the right, 5 units ahead, 1 unit = 100 canvas units
        go.Transform.Position = new Vector3(1.5f, 0.5f, 5);
        go.Transform.LocalScale = new Vector3(0.01f);
        board.RectTransform.SizeDelta = new Vector2(400, 300);
        // At scale 0.01 the view is 2 × 1 units around (1.5, 0.5), so its left edge is at x = 0.5,
        // still right of the centre. That is what the last assertion rests on.
        var view = AddCentered<Image>(board, "view", Vector2.Zero, new(200, 100));
        view.GameObject.AddComponent<RectMask2D>();
        // Wider than the 200 of the mask, so it does reach past the clip.
        AddCentered<Image>(view, "item", Vector2.Zero, new(300, 50));
        _list.Build();

        var corners = new Vector3[4];
        view.RectTransform.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the one diagonally opposite, which is enough to
        // describe the clip rectangle.
        var lowerLeft = cam.WorldToScreenPoint(corners[0]);
        var upperRight = cam.WorldToScreenPoint(corners[2]);
        var clip = _list.Batches[^1].Clip!.Value;
        Assert.Equal(lowerLeft.X, clip.XMin, 1);
        Assert.Equal(lowerLeft.Y, clip.YMin, 1);
        Assert.Equal(upperRight.X, clip.XMax, 1);
        Assert.Equal(upperRight.Y, clip.YMax, 1);
        Assert.True(clip.XMin > 640, $"the board stands right of the centre: {clip}");
    }

    /// <summary>Rebuilding after edits must give exactly what a fresh list gives, whichever items grew, shrank or moved.</summary>
    [Theory]
    [InlineData("一", "一二三四五", "")]   // the first caption grows, shifting every later item
    [InlineData("一二三四五", "一", "")]   // ...shrinks
    [InlineData("一二", "一二", "三四")]   // only the last one changes
    public void Rebuild_after_caption_changes_matches_a_fresh_build(string first, string firstAfter, string lastAfter)
    {
        var texts = new List<Text>();
        for (int i = 0; i < 6; i++)
        {
            AddCentered<Image>(Canvas, $"card{i}", new(i * 60, 0), new(50, 50));
            var t = AddCentered<Text>(Canvas, $"label{i}", new(i * 60, 0), new(50, 50));
            // Only the first label depends on the test case. The others have fixed, distinct
            // texts.
            t.Value = i == 0 ? first : "字" + i;
            texts.Add(t);
        }
        _list.Build();
        _list.Build();
        Assert.True(_list.SameGraphicsAsPreviousBuild);
        Assert.DoesNotContain(_list.Items, item => item.Changed);
        // With nothing changed, the first changed vertex is the position just past the last one.
        Assert.Equal(_list.VertexCount, _list.FirstChangedVertex);

        // In the third case this assigns an equal text, which must not mark the label as changed.
        texts[0].Value = firstAfter;
        if (lastAfter.Length > 0) texts[^1].Value = lastAfter;
        _list.Build();
        var fresh = new UIDrawList();
        fresh.Build();
        Assert.True(VerticesEqual(fresh, _list));
        // Indices are compared too: when the first caption grows, later graphics keep their look
        // but their vertices move to higher numbers.
        Assert.True(fresh.Indices.SequenceEqual(_list.Indices));
        Assert.Equal(fresh.Batches, _list.Batches);
        var changed = _list.Items.Where(item => item.Changed).Select(item => item.Graphic).ToList();
        var expected = new List<Graphic>();
        if (first != firstAfter) expected.Add(texts[0]);
        if (lastAfter.Length > 0) expected.Add(texts[^1]);
        // Items that were merely shifted by a longer or shorter first caption must not be flagged,
        // only the edited ones.
        Assert.Equal(expected, changed);
    }

    /// <summary>
    /// Compares the raw bytes, so a differing length or a single differing bit in any vertex field
    /// counts as unequal, with no tolerance.
    /// </summary>
    static bool VerticesEqual(UIDrawList a, UIDrawList b) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(a.Vertices).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.Vertices));
}
