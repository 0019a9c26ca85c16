using System.Diagnostics;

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
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Orvane.Backend.dll"), "--urls", "http://127.0.0.1:0", "--db", db }.Concat(extra))
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var line = await p.StandardOutput.ReadLineAsync(timeout.Token)
                ?? throw new InvalidOperationException("backend exited: " + await p.StandardError.ReadToEndAsync());
            if (!line.StartsWith("listening on ")) continue;
            // keep the pipes drained so the service never blocks on its own log
            _ = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _ = p.StandardError.BaseStream.CopyToAsync(Stream.Null);
            return new ServerProcess(p, new Uri(line["listening on ".Length..]));
        }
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
