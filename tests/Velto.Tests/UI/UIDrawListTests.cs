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
            var m = new UIMaterial(base.MaterialForRendering);
            m.RenderQueue -= 1;
            m.SetInt("_Stencil", 2); m.SetInt("_StencilComp", 8); m.SetInt("_StencilOp", 2);
            return m;
        }
    }
}

[Collection("UI")]
public class UIDrawListTests : UITestBase
{
    readonly UIDrawList _list = new();

    [Fact]
    public void Plain_images_share_one_batch_and_land_in_screen_pixels()
    {
        for (int i = 0; i < 5; i++) AddCentered<Image>(Canvas, $"i{i}", new(i * 10, 0), new(10, 10));
        _list.Build();
        Assert.Single(_list.Batches);
        Assert.Equal(5 * 6, _list.Batches[0].IndexCount);
        var v = _list.Vertices[0];
        Assert.Equal(new Vector3(635, 355, 0), v.Position);
    }

    [Fact]
    public void Stencil_writer_draws_before_the_overlay_even_when_later_in_the_hierarchy()
    {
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
        Assert.Equal(2, _list.GraphicCount);
        var clipped = _list.Batches[^1];
        Assert.True(clipped.AtlasPage >= 0);
        Assert.Equal(Rect.MinMaxRect(640, 310, 840, 410), clipped.Clip);
    }
}
