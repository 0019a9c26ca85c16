using System.Runtime.CompilerServices;

namespace Velto.UI;

/// <summary>
/// Connects the UI to the engine's graphics backend once: a backend assembly registers an
/// attacher, which is called for each backend instance the first time a canvas or event system runs.
/// </summary>
public static class UIBackend
{
    static readonly ConditionalWeakTable<IGraphicsBackend, object> Attached = new();

    /// <summary>Called with a backend that has not been seen yet; returns true when it took it.</summary>
    public static Func<IGraphicsBackend, bool>? Attacher { get; set; }

    public static void EnsureAttached()
    {
        if (Attacher is not { } attach) return;
        var backend = Graphics.Backend;
        if (backend.IsHeadless) return;
        lock (Attached)
        {
            if (Attached.TryGetValue(backend, out _)) return;
            Attached.Add(backend, backend);
        }
        attach(backend);
    }
}
