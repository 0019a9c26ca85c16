namespace Orvane.App.Host;

/// <summary>Screenshots asked for during a frame; the host saves them once the frame is drawn.</summary>
public sealed class FrameCaptures
{
    readonly Queue<string> _paths = new();

    public void Request(string path) => _paths.Enqueue(path);

    public void Drain(Action<string> save)
    {
        while (_paths.TryDequeue(out var path)) save(path);
    }
}
