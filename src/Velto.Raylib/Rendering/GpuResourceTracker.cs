namespace Velto.Raylib.Rendering;

/// <summary>
/// Frees GPU copies whose engine object is gone without having been destroyed (GL objects must be deleted
/// on the window's thread, so this cannot be left to finalizers).
/// </summary>
internal static class GpuResourceTracker
{
    private static readonly List<(WeakReference Owner, IDisposable Resource)> Entries = new();

    public static void Track(object owner, IDisposable resource)
    {
        lock (Entries) Entries.Add((new WeakReference(owner), resource));
    }

    /// <summary>Disposes the resources of collected owners; returns how many were freed.</summary>
    public static int Sweep()
    {
        List<IDisposable> dead = new();
        lock (Entries)
        {
            for (int i = Entries.Count - 1; i >= 0; i--)
            {
                if (Entries[i].Owner.IsAlive) continue;
                dead.Add(Entries[i].Resource);
                Entries.RemoveAt(i);
            }
        }
        foreach (var r in dead) r.Dispose();
        return dead.Count;
    }
}
