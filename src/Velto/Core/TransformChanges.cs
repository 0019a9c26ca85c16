namespace Velto;

public sealed partial class Transform
{
    /// <summary>The generation stamps use now; readers move it on with <see cref="NextGeneration"/>.</summary>
    private static int s_generation = 1;

    /// <summary>Generation of the last change on this object or anywhere below it (its transform, children, activation, components, or what they draw).</summary>
    internal int SubtreeStamp;

    internal static int Generation => Volatile.Read(ref s_generation);

    /// <summary>
    /// Starts a new generation and returns it: a reader that remembers it sees, on its next pass,
    /// every subtree changed since as stamped at or above it.
    /// </summary>
    internal static int NextGeneration() => Interlocked.Increment(ref s_generation);

    /// <summary>
    /// Something about this object changed: stamps it and its ancestors (up to the first already
    /// stamped this generation, whose ancestors then are too) and asks its engine for a new frame.
    /// </summary>
    internal void NoteChanged()
    {
        int g = Generation;
        for (var t = this; t is not null && t.SubtreeStamp != g; t = t._parent) t.SubtreeStamp = g;
        if (GameObjectOrNull is { } go) go.Engine.Frames.Request();
    }

    /// <summary>After a move in the hierarchy: the object, its old parent and the new ancestors are stamped.</summary>
    private void NoteMoved(Transform? oldParent)
    {
        oldParent?.NoteChanged();
        // the moved subtree may carry this generation already: stamp the new parent's line too
        _parent?.NoteChanged();
        NoteChanged();
    }
}
