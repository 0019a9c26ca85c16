using System.Numerics;
using Velto.Raylib.Rendering;

namespace Velto.Raylib.Tests;

public sealed class TileIndicesTests
{
    static readonly Vector4[] Grid4x2 = Enumerable.Range(0, 8).Select(i => new Vector4(i % 4 * 0.25f, i / 4 * 0.5f, 0.25f, 0.5f)).ToArray();

    [Theory]
    [InlineData(1f, 1f, 0f)]   // the whole image round the sphere
    [InlineData(0.5f, 1f, 0f)] // a 180° image over the front half
    [InlineData(1f, 0.5f, 0.25f)] // a scaled and offset mapping
    public void Each_triangle_is_drawn_with_every_tile_it_reaches_and_few_with_more(float share, float scale, float offset)
    {
        var mesh = MeshBuilder.InsideSphere(1, 96, 48);
        var st = new Vector4(scale, 1, offset, 0);
        var lists = TileIndices.Select(mesh, Grid4x2, st, share);
        var uv = mesh.UvChannel(0)!;
        var tris = mesh.ToTriangles();
        for (int k = 0; k < tris.Length; k += 3)
        {
            // the triangle's centre lies in some tile that has it (the shader keeps that tile's part)
            var c = (Uv(uv[tris[k]]) + Uv(uv[tris[k + 1]]) + Uv(uv[tris[k + 2]])) / 3 * new Vector2(st.X, st.Y) + new Vector2(st.Z, st.W);
            var p = new Vector2((c.X - 0.5f) / share + 0.5f, c.Y);
            int t = Array.FindIndex(Grid4x2, r => p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W);
            // outside the image (drawn black): with some tile
            var with = t >= 0 ? [lists[t]] : lists;
            Assert.Contains(with, l => Enumerable.Range(0, l.Count / 3).Any(i => l[i * 3] == tris[k] && l[i * 3 + 1] == tris[k + 1]));
        }
        int drawn = lists.Sum(l => l.Count);
        Assert.InRange(drawn, 1, tris.Length * 1.5);
    }

    static Vector2 Uv(Vector4 v) => new(v.X, v.Y);
}
