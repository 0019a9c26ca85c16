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
/// One graphic's share of the list: its vertex and index ranges, the x-y bounds of its drawn
/// vertices (screen pixels for overlay canvases), and whether it differs from the previous build
/// (<see cref="PreviousBounds"/> is where it was drawn then).
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, int VertexStart, int VertexCount,
    int IndexStart, int IndexCount, Rect Bounds, Rect? PreviousBounds, bool Changed);

/// <summary>
/// Flattens the canvases into vertex and index arrays and batches, in draw order. Headless: the
/// Raylib renderer uploads and draws the result; tests and benchmarks read it directly.
/// A graphic whose mesh, matrix, colour and state are the same as in the previous build keeps its
/// vertices (moved only when an earlier graphic grew or shrank). With <see cref="ChangeTracking"/>
/// only the subtrees changed since the previous build are walked (the objects' change stamps say
/// which); the others hand over what they drew then, and a build where nothing changed is skipped.
/// </summary>
public sealed partial class UIDrawList
{
    UIGpuVertex[] _vertices = new UIGpuVertex[4096];
    int[] _indices = new int[8192];
    UIGpuVertex[] _oldVertexTail = [];
    int[] _oldIndexTail = [];
    int _oldVertexTailFrom = -1, _oldIndexTailFrom = -1;
    readonly List<UIDrawBatch> _batches = new();
    readonly List<Canvas> _canvases = new();
    List<Slot> _slots = new(), _prevSlots = new();
    List<Run> _runs = new(), _prevRuns = new();
    readonly List<UIDrawItem> _items = new();
    Vector2 _whiteUv;

    public ReadOnlySpan<UIGpuVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public IReadOnlyList<UIDrawBatch> Batches => _batches;
    public IReadOnlyList<Canvas> Canvases => _canvases;
    /// <summary>The graphics drawn, in draw order (index ranges ascending).</summary>
    public IReadOnlyList<UIDrawItem> Items => _items;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int GraphicCount { get; private set; }
    /// <summary>Grows with every <see cref="Build"/>.</summary>
    public int BuildNumber { get; private set; }
    /// <summary>True when this build draws the same graphics, in the same order, as the previous one (each item's <see cref="UIDrawItem.Changed"/> then says what moved).</summary>
    public bool SameGraphicsAsPreviousBuild { get; private set; }
    /// <summary>The first vertex and index that differ from the previous build's arrays (the counts when none do).</summary>
    public int FirstChangedVertex { get; private set; }
    public int FirstChangedIndex { get; private set; }

    struct Entry(Graphic g, UIMaterial m, Matrix4x4 world, float alpha, Rect? clip, int order)
    {
        public readonly Graphic G = g;
        public readonly UIMaterial M = m;
        public readonly Matrix4x4 World = world;
        public readonly float Alpha = alpha;
        public readonly Rect? Clip = clip;
        public int Order = order;
        /// <summary>The slot this entry filled in this build (-1: none), and, handed over unchanged, in the previous one.</summary>
        public int Slot = -1, PrevSlot = -1;
    }

    /// <summary>What an item was built from, to know next build whether it can be kept.</summary>
    struct Slot
    {
        public Graphic G;
        public Canvas Canvas;
        public VertexHelper Mesh;
        public int MeshVersion;
        public Matrix4x4 World;
        public Vector4 Mul;
        public bool Solid;
        public Vector2 WhiteUv;
        public UIMaterial Material;
        public int MaterialVersion;
        public Texture? Texture;
        public Rect? Clip;
        public int VertexStart, VertexCount, IndexStart, IndexCount, RunStart, RunCount;
        public Rect Bounds;
        public bool Tinted;
    }

    /// <summary>A stretch of an item's indices drawn from one texture (relative to the item's first index).</summary>
    readonly record struct Run(int Page, Texture? Texture, int Start, int Count);

    List<Entry> _entries = new(), _prevEntries = new();
    readonly List<Entry> _sorted = new();
    static readonly Slot NoSlot;

    /// <summary>Lays out every canvas and collects what they draw this frame.</summary>
    public void Build()
    {
        Canvas.RootCanvasesInDrawOrder(_canvases);
        foreach (var canvas in _canvases) canvas.UpdateLayout(!ChangeTracking);
        GlyphAtlas.Shared.EnsureFirstPage();
        bool skip = BeginTracking();
        BuildNumber++;
        if (skip) { KeepPreviousBuild(); return; }
        _quiet = false;
        (_slots, _prevSlots) = (_prevSlots, _slots);
        (_runs, _prevRuns) = (_prevRuns, _runs);
        _slots.Clear();
        _runs.Clear();
        _items.Clear();
        int prevVertexCount = VertexCount, prevIndexCount = IndexCount;
        _oldVertexTailFrom = _oldIndexTailFrom = -1;
        SameGraphicsAsPreviousBuild = true;
        FirstChangedVertex = FirstChangedIndex = int.MaxValue;
        VertexCount = IndexCount = GraphicCount = 0;
        _prevVertexCount = prevVertexCount;
        _prevIndexCount = prevIndexCount;
        _whiteUv = GlyphAtlas.Shared.WhiteUv;
        _batches.Clear();
        (_entries, _prevEntries) = (_prevEntries, _entries);
        _entries.Clear();
        foreach (var canvas in _canvases)
        {
            int first = _entries.Count;
            var parentWorld = canvas.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            Walk(canvas, canvas.Transform, parentWorld, 1f, null);
            var walked = CollectionsMarshal.AsSpan(_entries)[first..];
            // earlier render queues draw first (stencil writers); otherwise hierarchy order
            if (InQueueOrder(walked))
            {
                for (int i = 0; i < walked.Length;)
                {
                    // handed-over entries landing in the slots they had are kept all at once
                    int n = UnchangedRun(canvas, walked[i..]);
                    if (n > 0) { KeepRun(canvas, walked.Slice(i, n)); i += n; }
                    else Add(canvas, ref walked[i++]);
                }
                continue;
            }
            _sorted.Clear();
            foreach (ref readonly var e in walked) _sorted.Add(e);
            _sorted.Sort((a, b) => a.M.RenderQueue != b.M.RenderQueue ? a.M.RenderQueue.CompareTo(b.M.RenderQueue) : a.Order.CompareTo(b.Order));
            foreach (var e in _sorted)
            {
                var copy = e;
                Add(canvas, ref copy);
                CollectionsMarshal.AsSpan(_entries)[copy.Order].Slot = copy.Slot;
            }
        }
        EndTracking();
        if (_slots.Count != _prevSlots.Count) SameGraphicsAsPreviousBuild = false;
        if (!SameGraphicsAsPreviousBuild) FirstChangedVertex = FirstChangedIndex = 0;
        if (VertexCount != prevVertexCount) FirstChangedVertex = Math.Min(FirstChangedVertex, Math.Min(VertexCount, prevVertexCount));
        if (IndexCount != prevIndexCount) FirstChangedIndex = Math.Min(FirstChangedIndex, Math.Min(IndexCount, prevIndexCount));
        FirstChangedVertex = Math.Min(FirstChangedVertex, VertexCount);
        FirstChangedIndex = Math.Min(FirstChangedIndex, IndexCount);
    }

    int _prevVertexCount, _prevIndexCount;

    static bool InQueueOrder(ReadOnlySpan<Entry> span)
    {
        for (int i = 1; i < span.Length; i++)
            if (span[i].M.RenderQueue < span[i - 1].M.RenderQueue) return false;
        return true;
    }

    /// <summary>Depth first through the canvas, carrying the world matrix, the groups' opacity and the clip.</summary>
    void Walk(Canvas canvas, Transform t, Matrix4x4 parentWorld, float alpha, Rect? clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (HandOver(canvas, t, parentWorld, alpha, clip)) return;
        int first = _entries.Count;
        var world = t.LocalMatrix * parentWorld;
        // the first live group, graphic and mask on the object, in one pass over its components
        CanvasGroup? group = null;
        Graphic? g = null;
        RectMask2D? mask = null;
        foreach (var c in go.ComponentList)
        {
            if (c is Transform or RectTransform || c.Destroyed) continue;
            if (c is Graphic cg) g ??= cg;
            else if (c is CanvasGroup cgroup) group ??= cgroup;
            else if (c is RectMask2D cmask) mask ??= cmask;
        }
        if (group is { IsActiveAndEnabled: true })
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (g is { IsActiveAndEnabled: true })
            _entries.Add(new Entry(g, g.MaterialForRendering, world, alpha, clip, _entries.Count));
        if (mask is { IsActiveAndEnabled: true })
        {
            var r = ScreenRectOf(mask.RectTransform.LayoutRect, world, canvas);
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(canvas, t.GetChild(i), world, alpha, clip);
        Record(canvas, t, parentWorld, alpha, clip, first);
    }

    void Add(Canvas canvas, ref Entry e)
    {
        if (e.PrevSlot >= 0 && e.PrevSlot == _slots.Count && AddUnchanged(canvas, ref e)) return;
        var g = e.G;
        var material = e.M;
        material.Drawn = true;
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
        int baseV = VertexCount, baseI = IndexCount;
        var mul = new Vector4(tint.R, tint.G, tint.B, alpha);
        var texture = g.UsesGlyphAtlas ? null : g.MainTexture;
        // untextured graphics of the default shader sample the atlas's solid block, so they batch with text
        bool solid = !g.UsesGlyphAtlas && texture is null && material.FragmentShader is null;

        int k = _slots.Count;
        var prevSlots = CollectionsMarshal.AsSpan(_prevSlots);
        ref readonly Slot prev = ref k < prevSlots.Length ? ref prevSlots[k] : ref NoSlot;
        bool samePlace = k < prevSlots.Length && prev.G == g && prev.Canvas == canvas;
        if (!samePlace) SameGraphicsAsPreviousBuild = false;
        var slot = new Slot
        {
            G = g, Canvas = canvas, Mesh = mesh, MeshVersion = mesh.Version, World = m, Mul = mul, Solid = solid,
            WhiteUv = _whiteUv, Material = material, MaterialVersion = material.Version, Texture = texture, Clip = clip,
            VertexStart = baseV, VertexCount = vcount, IndexStart = baseI, IndexCount = icount, RunStart = _runs.Count,
        };
        bool keep = samePlace && prev.Mesh == mesh && prev.MeshVersion == slot.MeshVersion && prev.World == m && prev.Mul == mul
            && prev.Solid == solid && prev.WhiteUv == _whiteUv && prev.Texture == texture && prev.Clip == clip
            && prev.VertexCount == vcount && prev.IndexCount == icount && SameRenderState(prev.Material, material)
            && (prev.Material != material || prev.MaterialVersion == material.Version);
        // with the redraw tint on, a graphic tinted last build is drawn again untinted: only this build's rebuilds show it
        bool untint = keep && prev.Tinted;
        keep &= !untint;
        // later items' old data must survive this write: set it aside first when the write reaches it
        int nextOldV = k + 1 < prevSlots.Length ? prevSlots[k + 1].VertexStart : _prevVertexCount;
        int nextOldI = k + 1 < prevSlots.Length ? prevSlots[k + 1].IndexStart : _prevIndexCount;
        if (k < prevSlots.Length) SaveOldTail(baseV + vcount, nextOldV, baseI + icount, nextOldI);

        if (keep)
        {
            if (prev.VertexStart != baseV) MoveOld(prev, baseV, baseI);
            else if (prev.IndexStart != baseI) MoveOld(prev, baseV, baseI);
            slot.Bounds = prev.Bounds;
            _runs.AddRange(CollectionsMarshal.AsSpan(_prevRuns).Slice(prev.RunStart, prev.RunCount));
        }
        else
        {
            FirstChangedVertex = Math.Min(FirstChangedVertex, baseV);
            FirstChangedIndex = Math.Min(FirstChangedIndex, baseI);
            slot.Tinted = DebugRedraw && !untint;
            slot.Bounds = Fill(mesh, m, slot.Tinted ? mul * RedrawTint : mul, solid, g.UsesGlyphAtlas, baseV, baseI, texture);
        }
        e.Slot = k;
        VertexCount += vcount;
        IndexCount += icount;
        slot.RunCount = _runs.Count - slot.RunStart;
        _slots.Add(slot);
        _items.Add(new UIDrawItem(g, canvas, baseV, vcount, baseI, icount, slot.Bounds, samePlace ? prev.Bounds : null, !keep));
        foreach (ref readonly var run in CollectionsMarshal.AsSpan(_runs)[slot.RunStart..])
            AddBatch(canvas, run.Texture, run.Page, material, clip, baseI + run.Start, run.Count);
    }

    /// <summary>Writes the item's vertices and indices from its mesh and records its texture runs; returns its bounds.</summary>
    Rect Fill(VertexHelper mesh, Matrix4x4 m, Vector4 mul, bool solid, bool glyphs, int baseV, int baseI, Texture? texture)
    {
        var verts = mesh.Vertices;
        int vcount = mesh.CurrentVertCount, icount = mesh.CurrentIndexCount;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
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
            var p = new Vector2(o.Position.X, o.Position.Y);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        var idx = mesh.Indices;
        if (!glyphs)
        {
            for (int i = 0; i < icount; i++) _indices[baseI + i] = baseV + idx[i];
            _runs.Add(new Run(solid ? 0 : -1, texture, 0, icount));
        }
        else
        {
            // text: one run per atlas page, in quad order
            int runStart = 0, runPage = -1;
            for (int t = 0; t < icount; t += 3)
            {
                int page = (int)verts[idx[t]].Uv0.Z;
                if (page != runPage && t > runStart)
                {
                    _runs.Add(new Run(runPage, null, runStart, t - runStart));
                    runStart = t;
                }
                runPage = page;
                _indices[baseI + t] = baseV + idx[t];
                _indices[baseI + t + 1] = baseV + idx[t + 1];
                _indices[baseI + t + 2] = baseV + idx[t + 2];
            }
            if (icount > runStart) _runs.Add(new Run(runPage, null, runStart, icount - runStart));
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    void AddBatch(Canvas canvas, Texture? texture, int page, UIMaterial material, Rect? clip, int start, int count)
    {
        if (_batches.Count > 0)
        {
            ref var last = ref CollectionsMarshal.AsSpan(_batches)[^1];
            if (last.Canvas == canvas && last.Texture == texture && last.AtlasPage == page && last.Clip == clip
                && last.IndexStart + last.IndexCount == start && SameRenderState(last.Material, material))
            {
                last = last with { IndexCount = last.IndexCount + count };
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
        if (a.Vectors.Count != b.Vectors.Count || a.Textures.Count != b.Textures.Count) return false;
        foreach (var (k, v) in a.Vectors)
            if (!b.Vectors.TryGetValue(k, out var w) || w != v) return false;
        foreach (var (k, v) in a.Textures)
            if (!b.Textures.TryGetValue(k, out var w) || !ReferenceEquals(w, v)) return false;
        return true;
    }

    /// <summary>The screen rectangle (pixels, y up) covered by a local rectangle under a world matrix.</summary>
    static Rect ScreenRectOf(Rect local, Matrix4x4 world, Canvas canvas)
    {
        var screen = UIScreen.Size;
        bool overlay = canvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        // a world-space canvas stands anywhere: its clip is where its camera shows it
        var worldCamera = canvas.RenderMode == RenderMode.WorldSpace ? canvas.EventCamera : null;
        Matrix4x4 toCanvas = Matrix4x4.Identity;
        if (!overlay && worldCamera is null) Matrix4x4.Invert(canvas.Transform.LocalToWorldMatrix, out toCanvas);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = new(local.XMin, local.YMin, 0); corners[1] = new(local.XMin, local.YMax, 0);
        corners[2] = new(local.XMax, local.YMax, 0); corners[3] = new(local.XMax, local.YMin, 0);
        foreach (var corner in corners)
        {
            var c = Vector3.Transform(corner, world);
            Vector2 p;
            if (overlay) p = new Vector2(c.X, c.Y);
            else if (worldCamera is not null) { var sp = worldCamera.WorldToScreenPoint(c); p = new Vector2(sp.X, sp.Y); }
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
