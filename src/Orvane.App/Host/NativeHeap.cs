using System.Runtime.InteropServices;

namespace Orvane.App.Host;

/// <summary>
/// The C heap's settings for this process (glibc). Left alone, each thread that allocates gets an arena of its
/// own (up to eight a core) and keeps it half empty, and once a large block is freed the heap raises the size
/// from which blocks are mapped on their own (up to 32 MB), so the map images, tiles and textures that come and
/// go stay in the heap after they are freed. Together about 200 MB of the hunt's resident memory.
/// </summary>
static partial class NativeHeap
{
    const int MmapThreshold = -3, ArenaMax = -8; // M_MMAP_THRESHOLD, M_ARENA_MAX in malloc.h
    public const int Arenas = 2;
    /// <summary>glibc's own starting value, kept fixed: larger blocks are mapped, and unmapped when freed.</summary>
    public const int MappedFrom = 128 * 1024;

    /// <summary>Call first thing: arenas made before it stay. MALLOC_ARENA_MAX or MALLOC_MMAP_THRESHOLD_ set by hand win.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is null) mallopt(ArenaMax, Arenas);
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is null) mallopt(MmapThreshold, MappedFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
