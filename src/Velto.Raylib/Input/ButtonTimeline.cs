namespace Velto.Raylib.Input;

/// <summary>
/// A mouse button's presses and releases in the order the platform delivered them, handed to the frames one
/// change at a time: a click pressed and let go between two frames is held for one frame and released in the
/// next, and two clicks between two frames are two clicks.
/// </summary>
internal sealed class ButtonTimeline
{
    // a stalled frame loop must not replay seconds of clicking
    public const int MaxPending = 16;
    private readonly Queue<bool> _pending = new();

    public int Pending => _pending.Count;

    /// <summary>The platform reported a press (true) or a release (false).</summary>
    public void Add(bool pressed)
    {
        if (_pending.Count >= MaxPending) _pending.Clear();
        _pending.Enqueue(pressed);
    }

    /// <summary>
    /// The button's state for the next frame, given its state in the last one: the next change still pending,
    /// else what the platform shows now.
    /// </summary>
    public bool Next(bool wasHeld, bool platformHeld)
    {
        while (_pending.TryDequeue(out var pressed))
            if (pressed != wasHeld) return pressed;
        return platformHeld;
    }

    public void Clear() => _pending.Clear();
}
