using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Orvane.Backend.Hosting;

/// <summary>
/// Connections kept below the process's file-descriptor limit, so that a flood of idle connections is
/// refused at the door instead of leaving the service unable to open its database, its log or a socket;
/// idle and header-less connections are closed within seconds.
/// </summary>
public static partial class ConnectionLimits
{
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan HeadersTimeout = TimeSpan.FromSeconds(5);
    /// <summary>Descriptors left for everything but client connections: database, log, thread pool, the runtime's own.</summary>
    public const int Reserve = 128;
    /// <summary>Connections allowed when the limit cannot be read.</summary>
    public const int Fallback = 4096;

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    const int RlimitNofile = 7;   // Linux

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetRLimit(int resource, in RLimit limit);

    /// <summary>The soft and hard descriptor limits, the soft one raised to the hard one first; null where they cannot be read.</summary>
    public static (ulong Soft, ulong Hard)? RaiseDescriptorLimit()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (GetRLimit(RlimitNofile, out var l) != 0) return null;
            if (l.Current < l.Max)
            {
                var raised = l with { Current = l.Max };
                if (SetRLimit(RlimitNofile, raised) == 0) l = raised;
            }
            return (l.Current, l.Max);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Concurrent connections for a soft descriptor limit: what is left after <see cref="Reserve"/>, at least a quarter of it.</summary>
    public static long MaxConnections(ulong? soft) =>
        soft is not { } s ? Fallback : (long)Math.Max((double)s / 4, Math.Min((double)s - Reserve, int.MaxValue));

    public static void Apply(KestrelServerLimits limits, long maxConnections)
    {
        limits.MaxConcurrentConnections = maxConnections;
        limits.MaxConcurrentUpgradedConnections = maxConnections;
        limits.KeepAliveTimeout = KeepAlive;
        limits.RequestHeadersTimeout = HeadersTimeout;
    }
}
