namespace Velto.Media;

/// <summary>Video through libvlc (LibVLCSharp on Debian's libvlc). Install with <see cref="Install"/>.</summary>
public sealed class VlcVideoBackend : IVideoBackend
{
    public static readonly VlcVideoBackend Instance = new();

    public string Name => "libvlc";

    public IVideoSession Open(VideoOpenRequest request) => new VlcVideoSession(request);

    /// <summary>Makes libvlc the video backend of <paramref name="engine"/>.</summary>
    public static void Install(Engine engine) => Video.SetBackend(engine, Instance);
}
