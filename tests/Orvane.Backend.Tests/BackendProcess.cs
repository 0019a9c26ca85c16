using System.Diagnostics;

namespace Orvane.Backend.Testing;

/// <summary>Starts the service as a process of its own on a free 127.0.0.1 port (the crash tests and the benches kill it).</summary>
public static class BackendProcess
{
    public static Task<(Process Process, Uri BaseAddress)> StartAsync(string db, params string[] extra) => StartAsync(db, extra, []);

    /// <summary>
    /// Returns once the service says where it listens; it fails with the service's error output if it exits first.
    /// <paramref name="wrapper"/> runs it through another command (prlimit …); <paramref name="output"/> receives
    /// its standard output lines, or null to leave standard output unread after the start (a stuck reader).
    /// </summary>
    public static async Task<(Process Process, Uri BaseAddress)> StartAsync(string db, string[] extra, string[] wrapper, Action<string>? output = null, bool readOutput = true, Action<string>? errors = null)
    {
        var command = wrapper.Concat(["dotnet", Path.Combine(AppContext.BaseDirectory, "Orvane.Backend.dll"), "--urls", "http://127.0.0.1:0", "--db", db]).Concat(extra).ToArray();
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var line = await p.StandardOutput.ReadLineAsync(timeout.Token)
                ?? throw new InvalidOperationException("backend exited: " + await p.StandardError.ReadToEndAsync());
            output?.Invoke(line);
            if (!line.StartsWith("listening on ")) continue;
            // keep the pipes drained so the service never blocks on its own log
            if (readOutput)
                _ = Task.Run(async () =>
                {
                    while (await p.StandardOutput.ReadLineAsync() is { } l) output?.Invoke(l);
                });
            if (errors is null) _ = p.StandardError.BaseStream.CopyToAsync(Stream.Null);
            else
                _ = Task.Run(async () =>
                {
                    while (await p.StandardError.ReadLineAsync() is { } l) errors(l);
                });
            return (p, new Uri(line["listening on ".Length..]));
        }
    }
}
