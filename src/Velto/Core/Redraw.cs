namespace Velto;

/// <summary>
/// Whether a windowed host must draw the next frame. Anything that changes what the screen shows
/// outside the objects, transforms, components and materials the engine already watches (a video
/// or camera texture written from a decoder, a shader animated by time, an AR session moving the
/// world) says so here: <see cref="Request"/> once per change, or <see cref="KeepRendering"/> while it
/// animates. Safe to call from any thread. Headless hosts ignore it.
/// </summary>
public static class Redraw
{
    /// <summary>Something changed: the current engine draws its next frame.</summary>
    public static void Request() => Engine.Current?.Frames.Request();

    /// <summary>Something changed in <paramref name="engine"/>: it draws its next frame.</summary>
    public static void Request(Engine engine) => engine.Frames.Request();

    /// <summary>Every frame is drawn until the returned handle is disposed (a playing video, a spinner).</summary>
    public static IDisposable KeepRendering(string reason) =>
        (Engine.Current ?? throw new InvalidOperationException("No Velto engine is running here.")).Frames.Keep(reason);

    public static IDisposable KeepRendering(Engine engine, string reason) => engine.Frames.Keep(reason);

    /// <summary>For components: notes a change of something the component draws.</summary>
    internal static void Note(Component c)
    {
        if (c.GameObjectOrNull is { } go) go.Engine.Frames.Request();
    }
}

/// <summary>One engine's record of whether anything visible changed since the last drawn frame.</summary>
public sealed class FrameRequests
{
    private int _requested = 1;
    private readonly Dictionary<Hold, string> _holds = new();

    /// <summary>True when a change was noted since the host last took the requests, or something keeps rendering.</summary>
    public bool Pending => Volatile.Read(ref _requested) != 0 || KeepCount > 0;

    /// <summary>Reasons of the holds that keep every frame drawn.</summary>
    public IReadOnlyCollection<string> KeptFor { get { lock (_holds) return _holds.Values.ToArray(); } }

    public int KeepCount { get { lock (_holds) return _holds.Count; } }

    private int _drawingThread = -1;

    /// <summary>Something changed. While a frame is being drawn, the drawing thread's own changes (layout settling, say) are in that frame and ask for nothing.</summary>
    public void Request()
    {
        if (Environment.CurrentManagedThreadId == Volatile.Read(ref _drawingThread)) return;
        Volatile.Write(ref _requested, 1);
    }

    /// <summary>Asks for the next frame even from inside drawing (a backend that drew something animated by time).</summary>
    public void RequestNextFrame() => Volatile.Write(ref _requested, 1);

    /// <summary>
    /// For graphics backends, at the start of a frame's drawing: clears the requests and says whether
    /// anything asked for this frame. Until <see cref="EndDraw"/>, this thread's requests are ignored.
    /// </summary>
    public bool BeginDraw()
    {
        Volatile.Write(ref _drawingThread, Environment.CurrentManagedThreadId);
        return Interlocked.Exchange(ref _requested, 0) != 0 || KeepCount > 0;
    }

    public void EndDraw() => Volatile.Write(ref _drawingThread, -1);

    internal IDisposable Keep(string reason)
    {
        var h = new Hold(this);
        lock (_holds) _holds[h] = reason;
        Request();
        return h;
    }

    private sealed class Hold(FrameRequests owner) : IDisposable
    {
        public void Dispose()
        {
            lock (owner._holds) owner._holds.Remove(this);
            owner.Request();
        }
    }
}

public sealed partial class Engine
{
    /// <summary>Whether the next frame must be drawn (see <see cref="Redraw"/>).</summary>
    public FrameRequests Frames { get; } = new();
}
