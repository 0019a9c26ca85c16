/*
 * Starts an in-process server with 500 devices and runs three phases over one HttpClient: warm-up,
 * catches, then reads of the collection. The database is counted right before and right after the
 * catch phase, and both the growth of the catch log and that of the holdings must equal the number
 * of successful replies. Phase returns only when its workers have their last replies, so no
 * request is in flight while the counts are taken.
 */
using System.Diagnostics;
using System.Net;

namespace Orvane.Backend.Bench;

/// <summary>Closed-loop load on the catch and collected endpoints over loopback.</summary>
static class LoadTest
{
    public static async Task<int> RunAsync(int seconds, int connections)
    {
        await using var server = await BenchServer.StartAsync(500);
        Console.WriteLine($"server {server.Service.BaseAddress}, {server.Devices.Length} devices, {connections} connections, {seconds} s per phase");
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false })
        { BaseAddress = server.Service.BaseAddress };

        // Runs before the first count, so its catches are in both counts and cancel out in the
        // differences.
        await Phase("warm-up", 2, connections, http, server, catches: true);
        var before = server.Count();
        var (ok, _) = await Phase("catch", seconds, connections, http, server, catches: true);
        var after = server.Count();
        var logged = after.Logged - before.Logged;
        var held = after.Held - before.Held;
        Console.WriteLine($"  confirmed {ok}, in the catch log {logged}, in the holdings {held} -> {(ok == logged && ok == held ? "no lost or double-counted catch" : "MISMATCH")}");
        await Phase("collected", seconds, connections, http, server, catches: false);
        // Only the catch phase decides the exit code; failed replies are printed but do not change
        // it.
        return ok == logged && ok == held ? 0 : 1;
    }

    static async Task<(long Ok, long Failed)> Phase(string name, int seconds, int connections, HttpClient http, BenchServer server, bool catches)
    {
        // The deadline is in Stopwatch ticks. Workers look at it only before sending, so a phase
        // overruns by the last replies, and the rate is therefore divided by the measured time.
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var latencies = new List<double>[connections];
        long ok = 0, failed = 0;
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
        {
            var rnd = new Random(w);
            // Each worker fills a list in its own slot, so adding needs no lock.
            var mine = latencies[w] = new List<double>(100_000);
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                var (uuid, token) = server.Devices[rnd.Next(server.Devices.Length)];
                var url = catches
                    ? $"/api/collect?id={rnd.Next(1, 25)}&localid={server.OpenChests[rnd.Next(server.OpenChests.Length)]}"
                    : "/api/collected";
                using var req = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent([]) };
                req.Headers.Add("uuid", uuid);
                req.Headers.Add("token", token);
                var t0 = Stopwatch.GetTimestamp();
                using var res = await http.SendAsync(req);
                var body = await res.Content.ReadAsStringAsync();
                // Failed replies are timed as well, so req/s and the percentiles cover ok and
                // failed together.
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (res.StatusCode == HttpStatusCode.OK && body.Contains("\"success\":true")) Interlocked.Increment(ref ok);
                else Interlocked.Increment(ref failed);
            }
        })));
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Takes the sample at rank q: of 10 sorted samples, P(0.5) is index 5. The Min keeps a q
        // of 1 inside the array.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        Console.WriteLine($"{name,-10} {all.Length / elapsed,9:0} req/s  p50 {P(0.50):0.00} ms  p99 {P(0.99):0.00} ms  max {all.LastOrDefault():0.0} ms  ok {ok} failed {failed}");
        return (ok, failed);
    }
}
