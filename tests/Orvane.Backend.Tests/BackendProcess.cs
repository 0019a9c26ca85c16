using System.Diagnostics;

namespace Orvane.Backend.Testing;

/// <summary>Starts the service as a process of its own on a free 127.0.0.1 port (the crash tests and the benches kill it).</summary>
public static class BackendProcess
{
    /// <summary>Returns once the service says where it listens; it fails with the service's error output if it exits first.</summary>
    public static async Task<(Process Process, Uri BaseAddress)> StartAsync(string db, params string[] extra)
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
            return (p, new Uri(line["listening on ".Length..]));
        }
    }
}
