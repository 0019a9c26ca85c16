using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Orvane.Backend.Hosting;

/// <summary>
/// Connections kept below the process's file-descriptor limit, so that a flood of idle connections waits
/// at the door instead of leaving the service unable to open its database, its log or a socket; idle and
/// header-less connections are closed within seconds, which lets the waiting ones in.
/// </summary>
public static partial class ConnectionLimits
{
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan HeadersTimeout = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Descriptors kept free beyond those open at start (the runtime holds one per loaded assembly, some
    /// two hundred): for assemblies loaded later, database connections, the log, map sources.
    /// </summary>
    public const int Reserve = 128;
    /// <summary>Connections allowed however tight the limit.</summary>
    public const int Least = 16;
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

    /// <summary>Descriptors this process has open now; null where that cannot be seen.</summary>
    public static int? OpenDescriptors()
    {
        try
        {
            return Directory.GetFileSystemEntries("/proc/self/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Concurrent connections for a soft descriptor limit: what is left after those open and <see cref="Reserve"/>.</summary>
    public static long MaxConnections(ulong? soft, int? open) =>
        soft is not { } s ? Fallback : (long)Math.Max(Least, Math.Min((double)s - (open ?? 256) - Reserve, int.MaxValue));

    /// <summary>Registers the gated transport; Kestrel takes the transport registered last.</summary>
    public static void AddGatedTransport(IServiceCollection services, long maxConnections) =>
        services.AddSingleton<IConnectionListenerFactory>(sp =>
            new GatedListenerFactory(sp.GetRequiredService<IOptions<SocketTransportOptions>>(), sp.GetRequiredService<ILoggerFactory>(), maxConnections));

    /// <summary>The timeouts; the cap itself is <see cref="GatedListenerFactory"/>'s, applied before a connection is accepted.</summary>
    public static void Apply(KestrelServerLimits limits)
    {
        limits.KeepAliveTimeout = KeepAlive;
        limits.RequestHeadersTimeout = HeadersTimeout;
    }
}
