/*
 * Floods a freshly started service process with strangers' traffic while real players use it, and
 * reports the result as an Outcome. Both methods take the same path: make the players in the
 * database, start the service, flood it until a cancellation token fires, and measure memory and
 * recovery. A Probe asks for the catalogue beside the flood, and a CatchLoad shows whether catches
 * are still recorded. The service is stopped before the database is checked for lost catches, so
 * process figures have to be read before that point.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Orvane.Backend.Bench.Resilience;

/// <summary>Attacks by strangers without credentials: made-up headers, idle connections.</summary>
static class Floods
{
    /// <summary>Unique uuid/token pairs on the catch report, 256 connections, no report limit.</summary>
    public static async Task<Outcome> RandomHeadersAsync(string folder, int seconds)
    {
        var db = Path.Combine(folder, "headers.db");
        // The tokens are issued straight into the database and the store is closed again before
        // the service opens the same file.
        var players = Players.Make(db, 50);
        using var server = await ServerProcess.StartAsync(db, "--report-rate", "0", "--no-request-log");
        var before = server.ResidentMb;
        using var probe = new Probe(server.BaseAddress);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var probing = probe.RunAsync(stop.Token);
        // Four connections of real catches run beside the flood for the same time; their confirmed
        // counts are what the loss check compares with the database.
        var catches = players.Load(server.BaseAddress, 4);
        var catching = catches.RunAsync(TimeSpan.FromSeconds(seconds));
        long sent = 0, refused = 0;
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256, UseProxy = false }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        // 256 tasks match the 256 connections allowed above, so each can have a request under way
        // without queueing for a connection.
        await Task.WhenAll(Enumerable.Range(0, 256).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var req = new HttpRequestMessage(HttpMethod.Post, "/api/collect?id=1&localid=1") { Content = new ByteArrayContent([]) };
                req.Headers.Add("uuid", Guid.NewGuid().ToString());
                // Two GUIDs of 32 hex digits make a 64-digit token, new for each request like the
                // uuid, so no request repeats an earlier pair.
                req.Headers.Add("token", Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N"));
                try
                {
                    // The stop token is deliberately not passed: a request under way at the end is
                    // still answered or times out after 10 s, and the loop then sees the stop.
                    using var res = await http.SendAsync(req, CancellationToken.None);
                    var body = await res.Content.ReadAsStringAsync(CancellationToken.None);
                    // Counted once the body has been read, so a request that failed or timed out
                    // is in neither count and the printed rate is that of answered requests.
                    Interlocked.Increment(ref sent);
                    if (body.Contains("\"success\":false")) Interlocked.Increment(ref refused);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            }
        })));
        await probing;
        var caught = await catching;
        var after = server.ResidentMb;
        var back = await Probe.BackToNormalAsync(server.BaseAddress);
        var up = !server.HasExited;
        // Stopping here lets the loss check read a database nobody writes to. Memory and the exit
        // state are read above because the process object cannot be asked after disposal; the
        // second disposal by the using does nothing.
        server.Dispose();
        return new Outcome($"random uuid/token headers, 256 connections, {seconds} s", before, after, up,
            $"player {probe.Served} answered / {probe.Failed} not; {caught.Confirmed} catches", "yes", back, players.Lost(catches),
            $"{sent / (double)seconds:0}/s stranger requests, {refused} refused");
    }

    /// <summary>1,000 idle connections, kept open (reopened when closed), under a limit of 1,024 descriptors.</summary>
    public static async Task<Outcome> IdleConnectionsAsync(string folder, int seconds, int descriptors = 1024, int idle = 1000)
    {
        var db = Path.Combine(folder, "idle.db");
        var players = Players.Make(db, 50);
        // The wrapper sets the soft and the hard descriptor limit to the same number, so the
        // service cannot raise its own limit during the flood.
        using var server = await ServerProcess.StartAsync(db, ["--no-request-log"], ["prlimit", $"--nofile={descriptors}:{descriptors}"]);
        var before = server.ResidentMb;
        using var probe = new Probe(server.BaseAddress);
        // the player's keep-alive connection is open before the flood
        await probe.RunAsync(new CancellationTokenSource(TimeSpan.FromMilliseconds(200)).Token);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var probing = probe.RunAsync(stop.Token);
        long opened = 0, closedByServer = 0;
        var flood = Enumerable.Range(0, idle).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var c = new TcpClient();
                try
                {
                    await c.ConnectAsync("127.0.0.1", server.BaseAddress.Port, stop.Token);
                    Interlocked.Increment(ref opened);
                    // Nothing is sent, so the read waits until the service closes the connection,
                    // which shows as 0 bytes. The loop then opens a new connection at once.
                    if (await c.GetStream().ReadAsync(new byte[16], stop.Token) == 0) Interlocked.Increment(ref closedByServer);
                }
                catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
                {
                    // An IOException here is a connection broken during the read and counts as
                    // closed by the service. A refused connect is a SocketException and waits 100
                    // ms, so that the loop does not spin; a cancellation at the end skips the
                    // wait.
                    if (e is IOException) Interlocked.Increment(ref closedByServer);
                    else if (!stop.IsCancellationRequested) await Task.Delay(100);
                }
            }
        })).ToArray();
        // a new client once the flood is in place: let in when an idle connection is closed
        await Task.Delay(TimeSpan.FromSeconds(Math.Min(3, seconds / 2.0)));
        // Measured while the flood is still running, after 3 s or half of a shorter run (2 s for a
        // run of 4). The later call on the same method measures recovery after the flood.
        var fresh = await Probe.BackToNormalAsync(server.BaseAddress);
        var threadsDuring = server.Threads;
        await Task.WhenAll(flood);
        await probing;
        var after = server.ResidentMb;
        var back = await Probe.BackToNormalAsync(server.BaseAddress);
        // A short load after the flood gives the catches per second for the "after" column and the
        // confirmed catches for the loss check.
        var catches = players.Load(server.BaseAddress, 4);
        var caught = await catches.RunAsync(TimeSpan.FromSeconds(2));
        var up = !server.HasExited;
        server.Dispose();
        return new Outcome($"{idle} idle connections, descriptors {descriptors}:{descriptors}, {seconds} s", before, after, up,
            $"keep-alive player {probe.Served} answered / {probe.Failed} not; a new client answered after {fresh:0.0} s",
            $"{caught.PerSecond:0} catches/s", back, players.Lost(catches),
            $"{opened} idle connections opened, {closedByServer} closed by the service; {threadsDuring} threads");
    }
}
