using System.Diagnostics;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Bench;

/// <summary>The service as a process of its own on a free 127.0.0.1 port, so its memory and a kill -9 are its own.</summary>
sealed class ServerProcess : IDisposable
{
    readonly Process _process;
    public Uri BaseAddress { get; }
    public int Id => _process.Id;

    ServerProcess(Process process, Uri baseAddress) { _process = process; BaseAddress = baseAddress; }

    public static async Task<ServerProcess> StartAsync(string db, params string[] extra)
    {
        var (process, baseAddress) = await BackendProcess.StartAsync(db, extra);
        return new ServerProcess(process, baseAddress);
    }

    /// <summary>Through <paramref name="wrapper"/> (prlimit …); with <paramref name="readOutput"/> false nobody reads its standard output.</summary>
    public static async Task<ServerProcess> StartAsync(string db, string[] extra, string[] wrapper, bool readOutput = true)
    {
        var (process, baseAddress) = await BackendProcess.StartAsync(db, extra, wrapper, readOutput: readOutput);
        return new ServerProcess(process, baseAddress);
    }

    public bool HasExited => _process.HasExited;

    /// <summary>The service's own process: under a wrapper such as prlimit, which execs it, the same id.</summary>
    public int Threads => Status("Threads:");

    /// <summary>Resident memory of the service in MB.</summary>
    public double ResidentMb => Status("VmRSS:") / 1024.0;

    int Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith(field)) return int.Parse(line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (IOException)
        {
            // gone
        }
        return 0;
    }

    public void KillHard()
    {
        Process.Start("kill", ["-9", _process.Id.ToString()])!.WaitForExit();
        _process.WaitForExit();
    }

    bool _disposed;

    /// <summary>Stops the service with SIGTERM (kill -9 after 10 s); a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_process.HasExited)
        {
            Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
            if (!_process.WaitForExit(10_000)) _process.Kill(true);
        }
        _process.Dispose();
    }
}
