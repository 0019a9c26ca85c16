using System.Runtime.InteropServices;

namespace Orvane.App.Host;

/// <summary>
/// The C heap's settings for this process. glibc gives each thread that allocates its own arena (up to
/// eight a core), and the software renderer's, the decoders' and the runtime's threads each keep one
/// half-empty: about 90 MB of the hunt's resident memory. Two arenas are enough for a desktop app.
/// </summary>
static partial class NativeHeap
{
    const int ArenaMax = -8; // M_ARENA_MAX in malloc.h
    public const int Arenas = 2;

    /// <summary>Call first thing: arenas made before it stay. An explicit MALLOC_ARENA_MAX wins.</summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is not null) return;
        try { mallopt(ArenaMax, Arenas); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
