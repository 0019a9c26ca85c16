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

    /// <summary>Resident memory of the service in MB.</summary>
    public double ResidentMb
    {
        get
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
            return 0;
        }
    }

    public void KillHard()
    {
        Process.Start("kill", ["-9", _process.Id.ToString()])!.WaitForExit();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
            if (!_process.WaitForExit(10_000)) _process.Kill(true);
        }
        _process.Dispose();
    }
}
