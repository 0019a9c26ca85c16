/*
 * Measures the triangles that the UI mesh builders emit instead of comparing vertex lists. Tests
 * fill a new VertexHelper, then sum its triangle areas or inspect its vertex positions. A gap
 * lowers the sum and an overlap raises it, so the expected area holds however the shape is cut up.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

public class ImageMeshTests
{
    /// <summary>
    /// Adds half the absolute cross product of two edges per index triple, so winding does not
    /// matter and overlapping triangles count twice.
    /// </summary>
    static float Area(VertexHelper vh)
    {
        float a = 0;
        for (int i = 0; i < vh.Indices.Count; i += 3)
        {
            var p0 = vh.Vertices[vh.Indices[i]].Position; var p1 = vh.Vertices[vh.Indices[i + 1]].Position; var p2 = vh.Vertices[vh.Indices[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2;
        }
        return a;
    }

    static readonly Rect Square = new(-50, -50, 100, 100);
    static readonly Rect FullUv = new(0, 0, 1, 1);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.875f, 8750f)]
    [InlineData(1f, 10000f)]
    [InlineData(1.5f, 10000f)]
    public void Radial_fill_covers_its_share_of_a_square(float amount, float area)
    {
        // The share must not depend on direction or origin: 0.875 of the 100 by 100 square is 8750
        // in all eight combinations, and 1.5 is held at the full 10000.
        foreach (var clockwise in new[] { true, false })
            for (int origin = 0; origin < 4; origin++)
            {
                var vh = new VertexHelper();
                ImageMesh.Radial360(vh, Square, FullUv, Vector4.One, amount, origin, clockwise);
                Assert.Equal(area, Area(vh), 1);
                Assert.All(vh.Vertices, v => Assert.True(MathF.Abs(v.Position.X) <= 50 && MathF.Abs(v.Position.Y) <= 50));
            }
    }

    [Fact]
    public void Radial_fill_sweeps_the_chosen_way()
    {
        // a quarter from the bottom clockwise covers the lower-left, not the lower-right
        var vh = new VertexHelper();
        ImageMesh.Radial360(vh, Square, FullUv, Vector4.One, 0.25f, 0, clockwise: true);
        Assert.Contains(vh.Vertices, v => v.Position.X == -50 && v.Position.Y == -50);
        // The 0.01 leaves room for rounding on vertices that lie on the centre line x = 0.
        Assert.DoesNotContain(vh.Vertices, v => v.Position.X > 0.01f);
        // texture coordinates follow the position
        Assert.All(vh.Vertices, v => Assert.Equal((v.Position.X + 50) / 100, v.Uv0.X, 4));
    }

    /// <summary>
    /// Borders of 20 leave a 60 by 60 hole when not filled, so 6400 remains. At width 30 the side
    /// borders would need 40, yet the area must stay 30 * 100.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true, 10000f)]
    [InlineData(100f, 100f, false, 10000f - 60f * 60f)]
    [InlineData(30f, 100f, true, 3000f)] // borders squeezed when wider than the rect
    public void Sliced_frames_tile_the_rect(float w, float h, bool fill, float area)
    {
        var vh = new VertexHelper();
        ImageMesh.Sliced(vh, new Rect(0, 0, w, h), new Vector4(20, 20, 20, 20), FullUv, new Vector4(0.2f, 0.2f, 0.2f, 0.2f), Vector4.One, fill);
        Assert.Equal(area, Area(vh), 1);
    }

    [Fact]
    public void Polyline_has_the_width_of_its_thickness()
    {
        var vh = new VertexHelper();
        PolylineMesh.Build(vh, new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 50) }, 4, Vector4.One);
        Assert.All(vh.Vertices, v => Assert.InRange(v.Position.Y, -2.01f, 50.01f));
        // The segments give 400 and 200 and the joint adds 4, so the sum is 604.
        Assert.Equal(100 * 4 + 50 * 4 + 2 * 2, Area(vh), 0);
        var single = new VertexHelper();
        PolylineMesh.Build(single, new[] { new Vector2(0, 0) }, 4, Vector4.One);
        Assert.Equal(0, single.CurrentVertCount);
    }
}
