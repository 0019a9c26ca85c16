/*
 * Runs one worker per connection, each posting a catch and waiting for its reply before sending
 * the next, until the time window closes. Worker w talks to server w % servers.Count and picks
 * only devices whose index leaves the remainder w, so Confirmed and the latency lists are written
 * without locks. Confirmed, Failed and the latencies stay in the instance and add up over runs, so
 * take a new instance for each measurement. Confirmed is meant to be compared with the database
 * once RunAsync has returned.
 */
using System.Diagnostics;
using System.Net;

namespace Orvane.Backend.Bench;

/// <summary>Closed-loop catch reports over loopback, spread over one or more instances; counts what each device had confirmed.</summary>
sealed class CatchLoad(IReadOnlyList<Uri> servers, (string Uuid, string Token)[] devices, int[] openChests, int connections)
{
    public long[] Confirmed { get; } = new long[devices.Length];
    /// <summary>
    /// A field, not a property, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public long Failed;
    readonly List<double>[] _latencies = Enumerable.Range(0, connections).Select(_ => new List<double>(200_000)).ToArray();

    public async Task<Result> RunAsync(TimeSpan length, CancellationToken stop = default)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        using var window = CancellationTokenSource.CreateLinkedTokenSource(stop);
        window.CancelAfter(length);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
        {
            var rnd = new Random(w);
            var server = servers[w % servers.Count];
            // each worker owns its devices, so the confirmed counts need no lock
            var mine = Enumerable.Range(0, devices.Length).Where(d => d % connections == w).ToArray();
            // With 600 connections and 500 devices, workers 500 to 599 own no device and leave at
            // once.
            if (mine.Length == 0) return;
            while (!window.IsCancellationRequested)
            {
                var d = mine[rnd.Next(mine.Length)];
                using var req = new HttpRequestMessage(HttpMethod.Post,
                    new Uri(server, $"/api/collect?id={rnd.Next(1, 25)}&localid={openChests[rnd.Next(openChests.Length)]}")) { Content = new ByteArrayContent([]) };
                req.Headers.Add("uuid", devices[d].Uuid);
                req.Headers.Add("token", devices[d].Token);
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    // The window does not cancel a request under way: its reply is still awaited,
                    // so a catch stored at the last moment is counted too. Only the client's 10 s
                    // timeout cuts it short, which arrives as TaskCanceledException.
                    using var res = await http.SendAsync(req, CancellationToken.None);
                    var body = await res.Content.ReadAsStringAsync(CancellationToken.None);
                    if (res.StatusCode == HttpStatusCode.OK && body.Contains("\"success\":true"))
                    {
                        Confirmed[d]++;
                        _latencies[w].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                    else Interlocked.Increment(ref Failed);
                }
                catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                {
                    Interlocked.Increment(ref Failed);
                    // Keeps the workers from spinning on refused connections once the server has
                    // been killed.
                    await Task.Delay(5, CancellationToken.None);
                }
            }
        }, CancellationToken.None)));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = _latencies.SelectMany(l => l).Order().ToArray();
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Result(all.Length / seconds, P(0.5), P(0.99), Confirmed.Sum(), Interlocked.Read(ref Failed));
    }

    public sealed record Result(double PerSecond, double P50, double P99, long Confirmed, long Failed)
    {
        public override string ToString() => $"{PerSecond,8:0} catches/s  p50 {P50:0.00} ms  p99 {P99:0.00} ms  confirmed {Confirmed}  failed {Failed}";
    }
}
