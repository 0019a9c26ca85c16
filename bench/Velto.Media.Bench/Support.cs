using System.Reflection;

namespace Velto.Media.Bench;

internal static class GlFinish
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] private static extern void glFinish();
    public static void Now() => glFinish();
}

/// <summary>The libvlc session behind a player, for its own frame count.</summary>
internal static class VideoProbe
{
    public static VlcVideoSession? Session(VideoPlayer player) =>
        typeof(VideoPlayer).GetField("_session", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(player) as VlcVideoSession;
}
