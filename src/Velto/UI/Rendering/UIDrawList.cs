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
    readonly List<Graphic> _graphics = new();
    readonly List<(Graphic g, UIMaterial m, int order)> _sorted = new();
    readonly List<Canvas> _canvases = new();
    Vector2 _whiteUv;

    public ReadOnlySpan<UIGpuVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public IReadOnlyList<UIDrawBatch> Batches => _batches;
    public IReadOnlyList<Canvas> Canvases => _canvases;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int GraphicCount { get; private set; }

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
            _graphics.Clear();
            UIGraph.CollectGraphics(canvas, _graphics);
            _sorted.Clear();
            for (int i = 0; i < _graphics.Count; i++)
                _sorted.Add((_graphics[i], _graphics[i].MaterialForRendering, i));
            // earlier render queues draw first (stencil writers); otherwise hierarchy order
            _sorted.Sort((a, b) => a.m.RenderQueue != b.m.RenderQueue ? a.m.RenderQueue.CompareTo(b.m.RenderQueue) : a.order.CompareTo(b.order));
            foreach (var (g, m, _) in _sorted) Add(canvas, g, m);
        }
    }

    void Add(Canvas canvas, Graphic g, UIMaterial material)
    {
        var (alpha, _, _) = CanvasGroup.Combined(g.Transform);
        var tint = g.TintColor;
        alpha *= tint.A;
        if (alpha <= 0.001f) return;
        var mesh = g.GetMesh();
        int vcount = mesh.CurrentVertCount, icount = mesh.CurrentIndexCount;
        if (vcount == 0 || icount == 0) return;
        GraphicCount++;
        var clip = ClipOf(g, canvas);
        if (clip is { Width: <= 0 } or { Height: <= 0 }) return;
        EnsureCapacity(vcount, icount);
        var m = g.Transform.LocalToWorldMatrix;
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

    /// <summary>The intersection of the clipping rectangles above the graphic, in screen pixels; null when unclipped.</summary>
    static Rect? ClipOf(Graphic g, Canvas canvas)
    {
        Rect? clip = null;
        for (var t = g.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask2D>() is not { IsActiveAndEnabled: true } mask) continue;
            var r = ScreenRectOf(mask.RectTransform, canvas);
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        return clip;
    }

    static Rect ScreenRectOf(RectTransform rt, Canvas canvas)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var screen = UIScreen.Size;
        Matrix4x4 toCanvas = Matrix4x4.Identity;
        bool overlay = canvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        if (!overlay) Matrix4x4.Invert(canvas.Transform.LocalToWorldMatrix, out toCanvas);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in corners)
        {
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
