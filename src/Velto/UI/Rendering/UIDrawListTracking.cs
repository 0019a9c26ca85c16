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
        int k = _slots.Count;
        var prevSlots = CollectionsMarshal.AsSpan(_prevSlots);
        ref readonly var prev = ref prevSlots[k];
        if (prev.G != e.G || prev.Canvas != canvas || prev.Tinted) return false;
        int baseV = VertexCount, baseI = IndexCount, vcount = prev.VertexCount, icount = prev.IndexCount;
        EnsureCapacity(vcount, icount);
        int nextOldV = k + 1 < prevSlots.Length ? prevSlots[k + 1].VertexStart : _prevVertexCount;
        int nextOldI = k + 1 < prevSlots.Length ? prevSlots[k + 1].IndexStart : _prevIndexCount;
        SaveOldTail(baseV + vcount, nextOldV, baseI + icount, nextOldI);
        if (prev.VertexStart != baseV || prev.IndexStart != baseI) MoveOld(prev, baseV, baseI);
        var slot = prev;
        slot.VertexStart = baseV;
        slot.IndexStart = baseI;
        slot.RunStart = _runs.Count;
        _runs.AddRange(CollectionsMarshal.AsSpan(_prevRuns).Slice(prev.RunStart, prev.RunCount));
        GraphicCount++;
        VertexCount += vcount;
        IndexCount += icount;
        _slots.Add(slot);
        _items.Add(new UIDrawItem(e.G, canvas, baseV, vcount, baseI, icount, slot.Bounds, prev.Bounds, false));
        foreach (ref readonly var run in CollectionsMarshal.AsSpan(_runs)[slot.RunStart..])
            AddBatch(canvas, run.Texture, run.Page, slot.Material, slot.Clip, baseI + run.Start, run.Count);
        e.Slot = k;
        return true;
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
