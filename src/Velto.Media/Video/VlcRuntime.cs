using LibVLCSharp.Shared;

namespace Velto.Media;

/// <summary>The process's one LibVLC instance on Debian's libvlc, made on first use (off the main thread by its callers).</summary>
internal static class VlcRuntime
{
    static readonly object Gate = new();
    static LibVLC? s_instance;
    static string? s_failure;

    static readonly string[] Options =
    [
        "--quiet", "--no-video-title-show", "--no-osd", "--no-snapshot-preview", "--no-stats",
        "--no-xlib", "--avcodec-hw=none", "--aout=adummy", "--no-lua",
    ];

    /// <summary>The instance, or null with <see cref="Failure"/> saying why libvlc cannot be used.</summary>
    public static LibVLC? Get()
    {
        lock (Gate)
        {
            if (s_instance is not null || s_failure is not null) return s_instance;
            try
            {
                Core.Initialize();
                s_instance = new LibVLC(Options);
            }
            catch (Exception e) when (e is VLCException or DllNotFoundException or InvalidOperationException or TypeInitializationException)
            {
                s_failure = "libvlc cannot be loaded (install libvlc5 and vlc-plugin-base): " + e.Message;
            }
            return s_instance;
        }
    }

    /// <summary>libvlc's clock in microseconds, the time base of its sample timestamps.</summary>
    public static long Clock => Get()?.Clock ?? 0;

    public static string? Failure { get { lock (Gate) return s_failure; } }

    /// <summary>A media for a file path or a URL with a scheme.</summary>
    public static LibVLCSharp.Shared.Media NewMedia(LibVLC vlc, string location) =>
        location.Contains("://", StringComparison.Ordinal)
            ? new LibVLCSharp.Shared.Media(vlc, location, FromType.FromLocation)
            : new LibVLCSharp.Shared.Media(vlc, location, FromType.FromPath);
}
