using System.Diagnostics;

namespace Orvane.Backend.Bench.Resilience;

/// <summary>
/// A player beside an attack: one keep-alive client asking for the catalogue every 50 ms, counting what was
/// answered; and, once the attack is over, how long a new client waits for its first answer.
/// </summary>
sealed class Probe(Uri server) : IDisposable
{
    readonly HttpClient _http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1, UseProxy = false }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(5) };
    readonly List<double> _latencies = [];
    public long Served;
    public long Failed;

    public double P99 => _latencies.Count == 0 ? 0 : _latencies.Order().ElementAt(Math.Min(_latencies.Count - 1, (int)(0.99 * _latencies.Count)));

    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var t0 = Stopwatch.GetTimestamp();
            try
            {
                using var res = await _http.GetAsync("/api/handbook", CancellationToken.None);
                if (res.IsSuccessStatusCode) { Served++; lock (_latencies) _latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
                else Failed++;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                Failed++;
            }
            try { await Task.Delay(50, stop); } catch (OperationCanceledException) { }
        }
    }

    /// <summary>Seconds until a client on a new connection gets an answer (60 at most; -1 when it never does).</summary>
    public static async Task<double> BackToNormalAsync(Uri server, string path = "/api/handbook")
    {
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(60))
        {
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(5) };
            try
            {
                if ((await http.GetAsync(path)).IsSuccessStatusCode) return Stopwatch.GetElapsedTime(started).TotalSeconds;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        return -1;
    }

    public void Dispose() => _http.Dispose();
}
