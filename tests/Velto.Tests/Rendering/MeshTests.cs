/*
 * Checks mesh index handling, the inside-out sphere, texture coordinate channels and PNG round
 * trips, then compute buffers on an engine without a GPU. MeshTests works on plain objects and
 * needs no engine. HeadlessComputeTests derives from EngineTest, whose headless engine reports no
 * compute support.
 */
using System.Numerics;

namespace Velto.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Quads_become_two_triangles_each_and_bad_indices_are_refused()
    {
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY] };
        m.SetIndices([0, 1, 3, 2], MeshTopology.Quads);
        // A quad a, b, c, d is split along a-c into a, b, c and a, c, d, which keeps the winding.
        Assert.Equal([0, 1, 3, 0, 3, 2], m.Triangles);
        // Index 4 is one past the last of four vertices, and the next line's two indices do not
        // make a triangle.
        Assert.Throws<ArgumentException>(() => m.SetIndices([0, 1, 4], MeshTopology.Triangles));
        Assert.Throws<ArgumentException>(() => m.SetIndices([0, 1], MeshTopology.Triangles));
        Assert.Equal(new Bounds(new Vector3(0.5f), Vector3.One), m.Bounds);
    }

    /// <summary>
    /// The image centre is at +Z, u grows towards +X, and v = 1 is the top pole.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f)]
    [InlineData(0.75f, 0.5f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, -1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0f, 1f, 0f)]
    public void The_inside_sphere_puts_image_centre_ahead_right_to_the_right_and_top_up(float u, float v, float x, float y, float z)
    {
        var sphere = MeshBuilder.InsideSphere(1, 8, 4);
        var uvs = sphere.Uv;
        var verts = sphere.Vertices;
        // Finds the vertex by its texture coordinate, with a tolerance for float rounding. The
        // sphere's 8 by 4 divisions must put a vertex at the tested coordinate, or the index is -1
        // and the next check fails.
        int i = Array.FindIndex(uvs, p => MathF.Abs(p.X - u) < 1e-4f && MathF.Abs(p.Y - v) < 1e-4f);
        Assert.True(i >= 0);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), verts[i]) < 1e-4f, $"{verts[i]}");
    }

    [Fact]
    public void Four_texture_coordinate_channels_are_kept()
    {
        var m = new Mesh { Vertices = [Vector3.Zero] };
        m.SetUVs(3, [new Vector4(1, 2, 3, 4)]);
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetUVs(3)[0]);
        // Channels run from 0 to 3. The array length matches the single vertex, so the channel
        // number is what gets refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetUVs(4, new Vector2[1]));
    }

    [Fact]
    public void Png_round_trip_keeps_rows_bottom_up()
    {
        var t = new Texture2D(2, 2, false);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 1, Color.Blue);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPNG()));
        // Were rows flipped on the way, the red pixel would come back at (0, 1). The comparison
        // uses 8-bit colours, the precision that is stored.
        Assert.Equal((Color32)Color.Red, (Color32)back.GetPixel(0, 0));
        Assert.Equal((Color32)Color.Blue, (Color32)back.GetPixel(1, 1));
        Assert.False(back.LoadImage([1, 2, 3]));
        // The texture grew from 1 by 1 to 2 by 2 on loading, and a failed load leaves that content
        // in place.
        Assert.Equal(2, back.Width);
    }
}

public sealed class HeadlessComputeTests : EngineTest
{
    [Fact]
    public void Without_a_gpu_buffers_keep_their_data_and_dispatch_is_refused()
    {
        Assert.False(SystemInfo.SupportsComputeShaders);
        using var buffer = new ComputeBuffer(4, 4);
        // Copies two elements from source index 1 to buffer index 0, so 2 and 3 arrive and the
        // rest stays zero.
        buffer.SetData(new[] { 1f, 2f, 3f, 4f }, 1, 0, 2);
        var back = new float[4];
        buffer.GetData(back);
        Assert.Equal([2f, 3f, 0f, 0f], back);
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.SetData(new float[5]));
        Assert.Throws<NotSupportedException>(() => new ComputeShader("k", ("main", "")).Dispatch(0, 1, 1, 1));
        // The using statement disposes the buffer again at the end, so disposing must tolerate one
        // already released.
        buffer.Release();
        Assert.False(buffer.IsValid);
    }
}
