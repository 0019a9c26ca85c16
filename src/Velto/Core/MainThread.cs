using System.Collections.Concurrent;

namespace Velto;

/// <summary>Work posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Engine _engine;

    internal MainThreadQueue(Engine engine) => _engine = engine;

    public int ThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == ThreadId;

    public int PendingCount => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    internal void Drain()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { _engine.Log.Exception(e, "Main-thread work"); }
        }
    }
}

/// <summary>Posts work to the current engine's main thread.</summary>
public static class MainThread
{
    public static void Post(Action action) => Engine.Require().MainThread.Post(action);

    public static bool IsMainThread => Engine.Current?.MainThread.IsMainThread ?? false;
}
