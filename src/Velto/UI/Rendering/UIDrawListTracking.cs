using System.Numerics;
using System.Runtime.InteropServices;

namespace Velto.UI;

public sealed partial class UIDrawList
{
    /// <summary>What a walked object handed to the list: its context and its stretch of entries.</summary>
    readonly record struct Walked(Canvas Canvas, Matrix4x4 ParentWorld, float Alpha, Rect? Clip, int EntryStart, int EntryCount);

    Dictionary<Transform, Walked> _walked = new(), _prevWalked = new();
    readonly List<Canvas> _builtCanvases = new();
    int _builtAt, _since, _materialChanges = -1;
    Vector2 _builtWhiteUv = new(float.NaN);
    bool _everything, _builtTinted, _built;

    /// <summary>
    /// Walk only what changed since the previous build (the default). Off, every build lays out and
    /// walks every canvas from scratch, as a reference.
    /// </summary>
    public bool ChangeTracking { get; set; } = true;

    /// <summary>Tints the graphics this build wrote again (the app's "--ui-debug-redraw"); read from <see cref="UIDebug.TintRedraw"/> at each build.</summary>
    public bool DebugRedraw { get; private set; }

    /// <summary>Whether the last <see cref="Build"/> found nothing changed and kept the previous build as it was.</summary>
    public bool LastBuildSkipped { get; private set; }

    static readonly Vector4 RedrawTint = new(1f, 0.35f, 1f, 1f);

    /// <summary>Decides what this build walks; true when nothing changed and the previous build stands.</summary>
    bool BeginTracking()
    {
        _since = _builtAt;
        _builtAt = Transform.NextGeneration();
        DebugRedraw = UIDebug.TintRedraw;
        int materialChanges = UIMaterial.ChangesToDrawnMaterials;
        var whiteUv = GlyphAtlas.Shared.WhiteUv;
        _everything = !ChangeTracking || !_built || materialChanges != _materialChanges || whiteUv != _builtWhiteUv
            || DebugRedraw != _builtTinted;
        _materialChanges = materialChanges;
        LastBuildSkipped = !_everything && NothingChanged();
        if (LastBuildSkipped) return true;
        (_walked, _prevWalked) = (_prevWalked, _walked);
        _walked.Clear();
        return false;
    }

    /// <summary>The same canvases as last build, all overlays, none changed since.</summary>
    bool NothingChanged()
    {
        // a tinted build is followed by one that takes the tint off again
        if (DebugRedraw && _slots.Exists(static s => s.Tinted)) return false;
        if (_canvases.Count != _builtCanvases.Count) return false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c != _builtCanvases[i] || c.RenderMode != RenderMode.ScreenSpaceOverlay || c.Transform.SubtreeStamp >= _since) return false;
            var parentWorld = c.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            if (!_walked.TryGetValue(c.Transform, out var w) || w.ParentWorld != parentWorld) return false;
        }
        return true;
    }

    bool _quiet;

    /// <summary>Nothing changed: this build is the previous one again, every item unchanged where it was.</summary>
    void KeepPreviousBuild()
    {
        SameGraphicsAsPreviousBuild = true;
        FirstChangedVertex = VertexCount;
        FirstChangedIndex = IndexCount;
        if (_quiet) return;
        var items = CollectionsMarshal.AsSpan(_items);
        foreach (ref var item in items) item = item with { PreviousBounds = item.Bounds, Changed = false };
        _quiet = true;
    }

    void EndTracking()
    {
        _built = true;
        _builtWhiteUv = _whiteUv;
        _builtTinted = DebugRedraw;
        _builtCanvases.Clear();
        _builtCanvases.AddRange(_canvases);
    }

    /// <summary>
    /// An object unchanged since the previous build, under the same matrix, opacity and clip, hands
    /// over the entries it gave then instead of being walked.
    /// </summary>
    bool HandOver(Canvas canvas, Transform t, Matrix4x4 parentWorld, float alpha, Rect? clip)
    {
        // camera and world canvases clip where their camera shows them, which no stamp follows
        if (_everything || t.SubtreeStamp >= _since || canvas.RenderMode != RenderMode.ScreenSpaceOverlay) return false;
        if (!_prevWalked.TryGetValue(t, out var w) || w.Canvas != canvas || w.Alpha != alpha || w.Clip != clip || w.ParentWorld != parentWorld)
            return false;
        int first = _entries.Count;
        foreach (ref readonly var old in CollectionsMarshal.AsSpan(_prevEntries).Slice(w.EntryStart, w.EntryCount))
        {
            var e = old;
            e.PrevSlot = old.Slot;
            e.Slot = -1;
            e.Order = _entries.Count;
            _entries.Add(e);
        }
        _walked[t] = w with { EntryStart = first };
        return true;
    }

    void Record(Canvas canvas, Transform t, Matrix4x4 parentWorld, float alpha, Rect? clip, int first)
    {
        if (ChangeTracking) _walked[t] = new Walked(canvas, parentWorld, alpha, clip, first, _entries.Count - first);
    }

    /// <summary>A handed-over entry landing in the slot it had: kept as it was, without asking its graphic anything.</summary>
    bool AddUnchanged(Canvas canvas, ref Entry e)
    {
        if (!LandsInItsSlot(canvas, e, _slots.Count)) return false;
        KeepRun(canvas, System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref e, 1));
        return true;
    }

    bool LandsInItsSlot(Canvas canvas, in Entry e, int k)
    {
        if (e.PrevSlot != k || k >= _prevSlots.Count) return false;
        ref readonly var prev = ref CollectionsMarshal.AsSpan(_prevSlots)[k];
        return prev.G == e.G && prev.Canvas == canvas && !prev.Tinted;
    }

    /// <summary>How many entries from the first on land, one after another, in the slots they had.</summary>
    int UnchangedRun(Canvas canvas, ReadOnlySpan<Entry> entries)
    {
        int k = _slots.Count, n = 0;
        while (n < entries.Length && LandsInItsSlot(canvas, entries[n], k + n)) n++;
        return n;
    }

    /// <summary>
    /// Entries that land in the slots they had, one after another: their old vertices and indices lie
    /// side by side, so they move (if at all) in one copy, and their slots, runs and items follow.
    /// </summary>
    void KeepRun(Canvas canvas, Span<Entry> run)
    {
        int k = _slots.Count, n = run.Length;
        var prevSlots = CollectionsMarshal.AsSpan(_prevSlots);
        ref readonly var first = ref prevSlots[k];
        ref readonly var last = ref prevSlots[k + n - 1];
        int oldV = first.VertexStart, oldI = first.IndexStart;
        int vcount = last.VertexStart + last.VertexCount - oldV, icount = last.IndexStart + last.IndexCount - oldI;
        int baseV = VertexCount, baseI = IndexCount;
        EnsureCapacity(vcount, icount);
        int nextOldV = k + n < prevSlots.Length ? prevSlots[k + n].VertexStart : _prevVertexCount;
        int nextOldI = k + n < prevSlots.Length ? prevSlots[k + n].IndexStart : _prevIndexCount;
        SaveOldTail(baseV + vcount, nextOldV, baseI + icount, nextOldI);
        if (oldV != baseV || oldI != baseI) MoveOld(oldV, vcount, oldI, icount, baseV, baseI);
        int runStart = _runs.Count, oldRunStart = first.RunStart;
        _runs.AddRange(CollectionsMarshal.AsSpan(_prevRuns).Slice(oldRunStart, last.RunStart + last.RunCount - oldRunStart));
        var runs = CollectionsMarshal.AsSpan(_runs);
        // the slots copied in one go, then moved where they now lie
        CollectionsMarshal.SetCount(_slots, k + n);
        var slots = CollectionsMarshal.AsSpan(_slots).Slice(k, n);
        prevSlots.Slice(k, n).CopyTo(slots);
        for (int i = 0; i < n; i++)
        {
            ref var slot = ref slots[i];
            slot.VertexStart += baseV - oldV;
            slot.IndexStart += baseI - oldI;
            slot.RunStart += runStart - oldRunStart;
            _items.Add(new UIDrawItem(slot.G, canvas, slot.VertexStart, slot.VertexCount, slot.IndexStart, slot.IndexCount, slot.Bounds, slot.Bounds, false));
            foreach (ref readonly var r in runs.Slice(slot.RunStart, slot.RunCount))
                AddBatch(canvas, r.Texture, r.Page, slot.Material, slot.Clip, slot.IndexStart + r.Start, r.Count);
            run[i].Slot = k + i;
        }
        GraphicCount += n;
        VertexCount += vcount;
        IndexCount += icount;
    }

    /// <summary>Before a write up to <paramref name="endV"/>/<paramref name="endI"/>: keeps a copy of the old data from the next old item on, once.</summary>
    void SaveOldTail(int endV, int nextOldV, int endI, int nextOldI)
    {
        if (_oldVertexTailFrom < 0 && endV > nextOldV && nextOldV < _prevVertexCount)
        {
            int n = _prevVertexCount - nextOldV;
            if (_oldVertexTail.Length < n) _oldVertexTail = new UIGpuVertex[Math.Max(n, _oldVertexTail.Length * 2)];
            _vertices.AsSpan(nextOldV, n).CopyTo(_oldVertexTail);
            _oldVertexTailFrom = nextOldV;
        }
        if (_oldIndexTailFrom < 0 && endI > nextOldI && nextOldI < _prevIndexCount)
        {
            int n = _prevIndexCount - nextOldI;
            if (_oldIndexTail.Length < n) _oldIndexTail = new int[Math.Max(n, _oldIndexTail.Length * 2)];
            _indices.AsSpan(nextOldI, n).CopyTo(_oldIndexTail);
            _oldIndexTailFrom = nextOldI;
        }
    }

    /// <summary>Moves a kept item's old vertices and indices to their new place, shifting the indices.</summary>
    void MoveOld(in Slot prev, int baseV, int baseI) =>
        MoveOld(prev.VertexStart, prev.VertexCount, prev.IndexStart, prev.IndexCount, baseV, baseI);

    /// <summary>The same for a stretch of old vertices and indices (of neighbouring kept items).</summary>
    void MoveOld(int oldVertexStart, int vertexCount, int oldIndexStart, int indexCount, int baseV, int baseI)
    {
        ReadOnlySpan<UIGpuVertex> oldV = _oldVertexTailFrom >= 0 && oldVertexStart >= _oldVertexTailFrom
            ? _oldVertexTail.AsSpan(oldVertexStart - _oldVertexTailFrom, vertexCount)
            : _vertices.AsSpan(oldVertexStart, vertexCount);
        ReadOnlySpan<int> oldI = _oldIndexTailFrom >= 0 && oldIndexStart >= _oldIndexTailFrom
            ? _oldIndexTail.AsSpan(oldIndexStart - _oldIndexTailFrom, indexCount)
            : _indices.AsSpan(oldIndexStart, indexCount);
        if (oldVertexStart != baseV)
        {
            oldV.CopyTo(_vertices.AsSpan(baseV, vertexCount));
            FirstChangedVertex = Math.Min(FirstChangedVertex, baseV);
        }
        int shift = baseV - oldVertexStart;
        if (shift != 0 || oldIndexStart != baseI)
        {
            var dst = _indices.AsSpan(baseI, indexCount);
            if (shift == 0) oldI.CopyTo(dst);
            else if (baseI <= oldIndexStart || !oldI.Overlaps(dst)) for (int i = 0; i < dst.Length; i++) dst[i] = oldI[i] + shift;
            else for (int i = dst.Length - 1; i >= 0; i--) dst[i] = oldI[i] + shift;
            FirstChangedIndex = Math.Min(FirstChangedIndex, baseI);
        }
    }
}

/// <summary>Switches for looking at the UI's work.</summary>
public static class UIDebug
{
    /// <summary>Tints what the draw list wrote again this frame (the rest shows as usual).</summary>
    public static bool TintRedraw
    {
        get => UIState.Current.TintRedraw;
        set { UIState.Current.TintRedraw = value; Redraw.Request(); }
    }
}
