namespace Velto;

/// <summary>The managed heap after large loads.</summary>
public static class Heap
{
    /// <summary>
    /// Compacts the heap and gives its emptied parts back to the system, which a normal collection keeps
    /// committed for the allocations it expects next. Blocks for a full collection: call it after a large
    /// load has landed, not every frame.
    /// </summary>
    public static void GiveBack() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
