/*
 * Checks the meshes that UI graphics build: extra vertex channels from a modifier, text layout and
 * radial fill. GetMesh returns a cached mesh until the graphic is marked dirty, so a test that
 * changes a modifier's field must call SetVerticesDirty before reading again.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

/// <summary>Writes the three extra channels, as a vertex-parameter controller would.</summary>
public sealed class ChannelWriter : BaseMeshEffect
{
    public float A;
    public override void ModifyMesh(VertexHelper vh)
    {
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            // Loads the existing vertex first, so that writing it back changes only the three
            // extra channels and keeps its position and colour.
            vh.PopulateUIVertex(ref v, i);
            v.Uv1 = new Vector4(A, 1, 0, 0); v.Uv2 = new Vector4(2, 3, 0, 0); v.Uv3 = new Vector4(4, 5, 0, 0);
            vh.SetUIVertex(v, i);
        }
    }
}

[Collection("UI")]
public class GraphicTests : UITestBase
{
    [Fact]
    public void Mesh_modifier_writes_extra_channels_and_rebuilds_when_marked()
    {
        var img = AddCentered<Image>(Canvas, "img", Vector2.Zero, new(100, 100));
        var w = img.GameObject.AddComponent<ChannelWriter>();
        w.A = 0.25f;
        img.SetVerticesDirty();
        var mesh = img.GetMesh();
        Assert.Equal(4, mesh.CurrentVertCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(new Vector4(0.25f, 1, 0, 0), v.Uv1));
        Assert.All(mesh.Vertices, v => Assert.Equal(new Vector4(4, 5, 0, 0), v.Uv3));
        w.A = 0.75f;
        Assert.Equal(0.25f, img.GetMesh().Vertices[0].Uv1.X); // not rebuilt until marked
        img.SetVerticesDirty();
        Assert.Equal(0.75f, img.GetMesh().Vertices[0].Uv1.X);
        w.Enabled = false;
        // Disabling the modifier marks the graphic by itself: there is no SetVerticesDirty call
        // here, yet the channel is back to zero.
        Assert.Equal(Vector4.Zero, img.GetMesh().Vertices[0].Uv1);
    }

    [Fact]
    public void Text_lays_out_traditional_chinese_inside_its_rect()
    {
        var t = AddCentered<Text>(Canvas, "label", Vector2.Zero, new(200, 100));
        t.FontSize = 24;
        t.Value = "熱氣球嘉年華 Balloon 2026";
        t.Alignment = TextAnchor.MiddleCenter;
        var mesh = t.GetMesh();
        // Four vertices per glyph. The string has 17 visible characters, so 15 quads is a loose
        // lower bound.
        Assert.True(mesh.CurrentVertCount >= 4 * 15);
        // The rect reaches 100 either side of its centre, with 1 unit of slack. PreferredWidth is
        // at least 200, the full width of the rect.
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Position.X, -101, 101));
        Assert.InRange(t.PreferredWidth, 200, 600);
    }

    [Fact]
    public void Radial_image_fills_by_amount()
    {
        var ring = AddCentered<Image>(Canvas, "ring", Vector2.Zero, new(100, 100));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0;
        Assert.Equal(0, ring.GetMesh().CurrentVertCount);
        ring.FillAmount = 0.5f;
        // Six indices make two triangles, the least that a half-filled ring could need.
        Assert.True(ring.GetMesh().CurrentIndexCount >= 6);
    }
}
