using System.Numerics;
using System.Runtime.InteropServices;

namespace Velto.UI;

/// <summary>A vertex as the GPU receives it: position, texture coordinate, colour bytes and the three extra channels.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct UIGpuVertex
{
    public Vector3 Position;
    public Vector2 Uv0;
    public uint Color; // RGBA bytes, R lowest
    public Vector2 Uv1, Uv2, Uv3;

    public const int Size = 48;
}

/// <summary>
/// A run of triangles drawn with one texture, material and clip. <see cref="AtlasPage"/> ≥ 0 means
/// the texture is that glyph-atlas page; <see cref="Clip"/> is in screen pixels, y up.
/// </summary>
public readonly record struct UIDrawBatch(Canvas Canvas, Texture? Texture, int AtlasPage, UIMaterial Material, Rect? Clip, int IndexStart, int IndexCount);

/// <summary>
/// Flattens the canvases into vertex and index arrays and batches, in draw order. Headless: the
/// Raylib renderer uploads and draws the result; tests and benchmarks read it directly.
/// </summary>
public sealed class UIDrawList
{
    UIGpuVertex[] _vertices = new UIGpuVertex[4096];
    int[] _indices = new int[8192];
    readonly List<UIDrawBatch> _batches = new();
    readonly List<Canvas> _canvases = new();
    Vector2 _whiteUv;

    public ReadOnlySpan<UIGpuVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public IReadOnlyList<UIDrawBatch> Batches => _batches;
    public IReadOnlyList<Canvas> Canvases => _canvases;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int GraphicCount { get; private set; }

    readonly struct Entry(Graphic g, UIMaterial m, Matrix4x4 world, float alpha, Rect? clip, int order)
    {
        public readonly Graphic G = g;
        public readonly UIMaterial M = m;
        public readonly Matrix4x4 World = world;
        public readonly float Alpha = alpha;
        public readonly Rect? Clip = clip;
        public readonly int Order = order;
    }

    readonly List<Entry> _entries = new();

    /// <summary>Lays out every canvas and collects what they draw this frame.</summary>
    public void Build()
    {
        VertexCount = IndexCount = GraphicCount = 0;
        GlyphAtlas.Shared.EnsureFirstPage();
        _whiteUv = GlyphAtlas.Shared.WhiteUv;
        _batches.Clear();
        _canvases.Clear();
        _canvases.AddRange(Canvas.RootCanvasesInDrawOrder());
        foreach (var canvas in _canvases)
        {
            canvas.UpdateLayout();
            _entries.Clear();
            var parentWorld = canvas.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            Walk(canvas, canvas.Transform, parentWorld, 1f, null);
            // earlier render queues draw first (stencil writers); otherwise hierarchy order
            _entries.Sort((a, b) => a.M.RenderQueue != b.M.RenderQueue ? a.M.RenderQueue.CompareTo(b.M.RenderQueue) : a.Order.CompareTo(b.Order));
            foreach (var e in _entries) Add(canvas, e);
        }
    }

    /// <summary>Depth first through the canvas, carrying the world matrix, the groups' opacity and the clip.</summary>
    void Walk(Canvas canvas, Transform t, Matrix4x4 parentWorld, float alpha, Rect? clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var world = t.LocalMatrix * parentWorld;
        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (go.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
            _entries.Add(new Entry(g, g.MaterialForRendering, world, alpha, clip, _entries.Count));
        if (go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } mask)
        {
            var r = ScreenRectOf(mask.RectTransform.LayoutRect, world, canvas);
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(canvas, t.GetChild(i), world, alpha, clip);
    }

    void Add(Canvas canvas, in Entry e)
    {
        var g = e.G;
        var material = e.M;
        var tint = g.TintColor;
        float alpha = e.Alpha * tint.A;
        if (alpha <= 0.001f) return;
        var mesh = g.GetMesh(g.RectTransform.LayoutRect);
        int vcount = mesh.CurrentVertCount, icount = mesh.CurrentIndexCount;
        if (vcount == 0 || icount == 0) return;
        GraphicCount++;
        var clip = e.Clip;
        if (clip is { Width: <= 0 } or { Height: <= 0 }) return;
        EnsureCapacity(vcount, icount);
        var m = e.World;
        var verts = mesh.Vertices;
        int baseV = VertexCount;
        var mul = new Vector4(tint.R, tint.G, tint.B, alpha);
        var texture = g.UsesGlyphAtlas ? null : g.MainTexture;
        // untextured graphics of the default shader sample the atlas's solid block, so they batch with text
        bool solid = !g.UsesGlyphAtlas && texture is null && material.FragmentShader is null;
        for (int i = 0; i < vcount; i++)
        {
            var v = verts[i];
            ref var o = ref _vertices[baseV + i];
            o.Position = Vector3.Transform(v.Position, m);
            o.Uv0 = solid ? _whiteUv : new Vector2(v.Uv0.X, v.Uv0.Y);
            o.Color = Pack(v.Color * mul);
            o.Uv1 = new Vector2(v.Uv1.X, v.Uv1.Y);
            o.Uv2 = new Vector2(v.Uv2.X, v.Uv2.Y);
            o.Uv3 = new Vector2(v.Uv3.X, v.Uv3.Y);
        }
        VertexCount += vcount;

        var idx = mesh.Indices;
        if (!g.UsesGlyphAtlas)
        {
            int start = IndexCount;
            for (int i = 0; i < icount; i++) _indices[IndexCount++] = baseV + idx[i];
            AddBatch(canvas, texture, solid ? 0 : -1, material, clip, start, icount);
            return;
        }
        // text: one run per atlas page, in quad order
        int runStart = IndexCount, runPage = -1;
        for (int t = 0; t < icount; t += 3)
        {
            int page = (int)verts[idx[t]].Uv0.Z;
            if (page != runPage && IndexCount > runStart)
            {
                AddBatch(canvas, null, runPage, material, clip, runStart, IndexCount - runStart);
                runStart = IndexCount;
            }
            runPage = page;
            _indices[IndexCount++] = baseV + idx[t];
            _indices[IndexCount++] = baseV + idx[t + 1];
            _indices[IndexCount++] = baseV + idx[t + 2];
        }
        if (IndexCount > runStart) AddBatch(canvas, null, runPage, material, clip, runStart, IndexCount - runStart);
    }

    void AddBatch(Canvas canvas, Texture? texture, int page, UIMaterial material, Rect? clip, int start, int count)
    {
        if (_batches.Count > 0)
        {
            var last = _batches[^1];
            if (last.Canvas == canvas && last.Texture == texture && last.AtlasPage == page && last.Clip == clip
                && last.IndexStart + last.IndexCount == start && SameRenderState(last.Material, material))
            {
                _batches[^1] = last with { IndexCount = last.IndexCount + count };
                return;
            }
        }
        _batches.Add(new UIDrawBatch(canvas, texture, page, material, clip, start, count));
    }

    internal static bool SameRenderState(UIMaterial a, UIMaterial b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.FragmentShader != b.FragmentShader || a.MainTexture != b.MainTexture || a.Properties.Count != b.Properties.Count) return false;
        foreach (var (k, v) in a.Properties)
            if (!b.Properties.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }

    /// <summary>The screen rectangle (pixels, y up) covered by a local rectangle under a world matrix.</summary>
    static Rect ScreenRectOf(Rect local, Matrix4x4 world, Canvas canvas)
    {
        var screen = UIScreen.Size;
        bool overlay = canvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        Matrix4x4 toCanvas = Matrix4x4.Identity;
        if (!overlay) Matrix4x4.Invert(canvas.Transform.LocalToWorldMatrix, out toCanvas);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = new(local.XMin, local.YMin, 0); corners[1] = new(local.XMin, local.YMax, 0);
        corners[2] = new(local.XMax, local.YMax, 0); corners[3] = new(local.XMax, local.YMin, 0);
        foreach (var corner in corners)
        {
            var c = Vector3.Transform(corner, world);
            Vector2 p;
            if (overlay) p = new Vector2(c.X, c.Y);
            else { var l = Vector3.Transform(c, toCanvas); p = new Vector2(l.X, l.Y) * canvas.ScaleFactor + screen / 2; }
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    static uint Pack(Vector4 c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }

    void EnsureCapacity(int v, int i)
    {
        if (VertexCount + v > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + v));
        if (IndexCount + i > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + i));
    }
}
