using System.Numerics;

namespace Velto.UI;

/// <summary>One pointer as seen this frame: id (−1 the mouse, else a finger), screen position (pixels, y up), held or not.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Down);

/// <summary>Where the event system reads pointers from each frame.</summary>
public interface IPointerSource
{
    /// <summary>Fills <paramref name="into"/> with the pointers of this frame; released pointers may be left out.</summary>
    void Read(List<PointerSample> into);
    /// <summary>Mouse-wheel movement of this frame.</summary>
    Vector2 ScrollDelta => Vector2.Zero;
}

/// <summary>A pointer source driven by code: tests and scripted input.</summary>
public sealed class ManualPointerSource : IPointerSource
{
    readonly Dictionary<int, Vector2> _down = new();
    readonly Dictionary<int, Vector2> _hover = new();

    public void Press(int id, Vector2 position) { _down[id] = position; _hover.Remove(id); }
    public void Move(int id, Vector2 position) { if (_down.ContainsKey(id)) _down[id] = position; else _hover[id] = position; }
    public void Release(int id) { if (_down.Remove(id, out var p)) _hover[id] = p; }
    public void Clear() { _down.Clear(); _hover.Clear(); }

    /// <summary>Mouse-wheel movement delivered with the next frame (then reset).</summary>
    public Vector2 Scroll { get; set; }

    public Vector2 ScrollDelta
    {
        get { var d = Scroll; Scroll = Vector2.Zero; return d; }
    }

    public void Read(List<PointerSample> into)
    {
        foreach (var (id, p) in _down) into.Add(new PointerSample(id, p, true));
        foreach (var (id, p) in _hover) into.Add(new PointerSample(id, p, false));
    }
}
