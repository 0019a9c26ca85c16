using System.Diagnostics;
using System.Net.Sockets;

namespace Orvane.Backend.Tests;

/// <summary>Idle connections past the descriptor limit are refused at the door; the service keeps serving and is itself again once they go.</summary>
[Trait("Category", "Flood")]
public sealed class ConnectionFloodTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-flood-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>The service as a process of its own with a soft and hard limit of <paramref name="descriptors"/> open files.</summary>
    async Task<(Process Process, Uri BaseAddress, List<string> Output)> StartAsync(int descriptors)
    {
        var output = new List<string>();
        var (p, address) = await Testing.BackendProcess.StartAsync(Path.Combine(_folder, "flood.db"), ["--no-request-log"],
            ["prlimit", $"--nofile={descriptors}:{descriptors}"], l => { lock (output) output.Add(l); },
            errors: l => { lock (output) output.Add("stderr: " + l); });
        return (p, address, output);
    }

    [Fact]
    public async Task Idle_connections_beyond_the_descriptor_limit_neither_stop_nor_kill_the_service()
    {
        var (p, address, output) = await StartAsync(512);
        var flood = new List<TcpClient>();
        try
        {
            // an established keep-alive client, before the flood
            using var player = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            Assert.True((await player.GetAsync("/api/handbook")).IsSuccessStatusCode);

            // more than the descriptors left, fewer than the kernel queues for the listener
            for (var i = 0; i < 480; i++)
            {
                var c = new TcpClient();
                using var connecting = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                try { await c.ConnectAsync("127.0.0.1", address.Port, connecting.Token); }
                catch (Exception e) when (e is SocketException or OperationCanceledException) { c.Dispose(); continue; }   // not taken: fine
                flood.Add(c);
            }
            Assert.True((await player.GetAsync("/api/handbook")).IsSuccessStatusCode);

            // a connection that never sends a request is closed within seconds (this only guards a hang)
            var idle = flood[0].GetStream();   // one of those let in
            using (var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                try { Assert.Equal(0, await idle.ReadAsync(new byte[16], guard.Token)); }
                catch (IOException) { /* closed with a reset: closed all the same */ }
            }

            foreach (var c in flood) c.Dispose();
            flood.Clear();
            // the service closes its side of the flood as it gets to it (later on a busy machine): until
            // then a new connection may still meet a full table; the wait only guards a hang
            bool serves = await ServesAgainAsync(address, TimeSpan.FromSeconds(60));
            lock (output) Assert.True(serves, $"the service did not serve again once the flood went (exited: {p.HasExited}); its last lines:\n" + string.Join("\n", output.TakeLast(15)));
            Assert.False(p.HasExited);
            lock (output) Assert.Contains(output, l => l.StartsWith("file descriptors: soft limit 512, hard limit 512, "));
        }
        finally
        {
            foreach (var c in flood) c.Dispose();
            p.Kill(true);
            p.Dispose();
        }
    }

    static async Task<bool> ServesAgainAsync(Uri address, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (true)
        {
            // a fresh client each time: a refused connection is not kept for the next try
            using var after = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            try
            {
                if ((await after.GetAsync("/api/handbook")).IsSuccessStatusCode) return true;
            }
            catch (HttpRequestException) { }
            if (DateTime.UtcNow >= until) return false;
            await Task.Delay(200);
        }
    }
}
