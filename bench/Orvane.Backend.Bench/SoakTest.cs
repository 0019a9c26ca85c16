/*
 * Runs the service through sustained catches, a flood of new devices and a hard kill, and checks
 * that no confirmed catch is missing from the SQLite file. RunAsync drives the phases in order
 * while a background task keeps the largest size of the write-ahead log. The catch loads are
 * collected in one list, because the final check compares their confirmed counts per device with
 * the rows in the database. FloodAsync makes the token requests and sorts the answers into
 * accepted and refused. The exit code is 0 only when nothing confirmed was lost.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orvane.Backend.Content;
using Orvane.Backend.Game;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Bench;

/// <summary>
/// The service in its own process under the default limits: catches at full speed, a flood of new
/// devices from one address, then a kill -9 under load; reports the WAL's largest size, the service's
/// memory around the flood, catches per second and p99, and catches confirmed but missing afterwards.
/// </summary>
static class SoakTest
{
    public static async Task<int> RunAsync(int seconds, int connections, int flood)
    {
        var folder = Directory.CreateTempSubdirectory("orvane-soak-").FullName;
        var db = Path.Combine(folder, "soak.db");
        try
        {
            var contentDir = BenchServer.Content(folder);
            var content = GameContent.Load(contentDir);
            // the players exist before the service starts, so the device limits apply to the flood only
            (string Uuid, string Token)[] devices;
            using (var database = new Database(db))
            using (var store = new GameStore(database, content, TimeProvider.System))
                devices = Enumerable.Range(0, 500).Select(i => ($"soak-{i:D5}", store.IssueToken($"soak-{i:D5}"))).ToArray();
            var open = content.Chests.Where(c => c.LimitTime < 1).Select(c => c.SerialNumber).ToArray();

            // The report limit is switched off so that catches run at full speed, while the device
            // limits keep their defaults for the flood to meet.
            using var server = await ServerProcess.StartAsync(db, "--report-rate", "0", "--no-request-log", "--content", contentDir);
            Console.WriteLine($"service {server.BaseAddress} (own process), {devices.Length} devices, {connections} connections");
            long largestWal = 0;
            using var sampling = new CancellationTokenSource();
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    // The log file may not exist at this moment; that raises an IOException and
                    // the sample is skipped. A peak shorter than the 20 ms between samples can go
                    // unseen.
                    try { largestWal = Math.Max(largestWal, new FileInfo(db + "-wal").Length); } catch (IOException) { }
                    await Task.Delay(20);
                }
            });

            var loads = new List<CatchLoad>();
            // Every load has to be made through this function: it records the load in the list
            // that the loss check sums over.
            CatchLoad Load() { var l = new CatchLoad([server.BaseAddress], devices, open, connections); loads.Add(l); return l; }
            // The warm-up is left out of the printed rate but stays in the list, as its catches
            // are in the database as well.
            await Load().RunAsync(TimeSpan.FromSeconds(3));
            var memoryAtStart = server.ResidentMb;
            var catches = await Load().RunAsync(TimeSpan.FromSeconds(seconds));
            Console.WriteLine($"catch      {catches}");
            Console.WriteLine($"WAL        largest {largestWal / 1048576.0:0.0} MB during the catches");

            var memoryBeforeFlood = server.ResidentMb;
            var (accepted, refused, floodSeconds) = await FloodAsync(server.BaseAddress, flood, connections);
            // Gives the service 5 s to settle, so the figure shows what it keeps after the flood
            // and not the peak during it.
            await Task.Delay(TimeSpan.FromSeconds(5));
            var memoryAfterFlood = server.ResidentMb;
            Console.WriteLine($"flood      {flood} new devices from one address in {floodSeconds:0.0} s: {accepted} created, {refused} refused");
            Console.WriteLine($"memory     {memoryAtStart:0} MB at start, {memoryBeforeFlood:0} MB before the flood, {memoryAfterFlood:0} MB after it ({memoryAfterFlood - memoryAtStart:+0;-0} MB)");

            // kill -9 while catches are flowing
            var last = Load();
            // The load lasts 6 s and the kill comes after 2, so catches are in flight when the
            // process dies and the remaining requests meet a dead service.
            var running = last.RunAsync(TimeSpan.FromSeconds(6));
            await Task.Delay(TimeSpan.FromSeconds(2));
            // Returns once the process has exited, so nothing more can be written by it before the
            // database is read.
            server.KillHard();
            await running;
            // The sampler is stopped and awaited before the size is printed, so the value is final
            // and no task still looks at the folder when it is deleted.
            sampling.Cancel();
            await sampler;
            Console.WriteLine($"WAL        largest {largestWal / 1048576.0:0.0} MB over the whole run");

            var confirmed = new Dictionary<string, long>();
            // The counts in a load follow the order of the device array, so index d is the same
            // device in each load.
            for (var d = 0; d < devices.Length; d++) confirmed[devices[d].Uuid] = loads.Sum(l => l.Confirmed[d]);
            var logged = new Dictionary<string, long>();
            // Opening the file after the kill lets SQLite recover committed transactions from the
            // write-ahead log. Without pooling the file is closed at the end of the block, ahead
            // of the folder's deletion.
            using (var c = new SqliteConnection($"Data Source={db};Pooling=false"))
            {
                c.Open();
                using var q = c.CreateCommand();
                q.CommandText = "SELECT uuid, count(*) FROM catches GROUP BY uuid;";
                using var r = q.ExecuteReader();
                while (r.Read()) logged[r.GetString(0)] = r.GetInt64(1);
            }
            // A catch may be stored without its answer reaching the client, so a device can have
            // more rows than confirmations. That counts as 0 and must not hide a loss elsewhere:
            // 10 confirmed with 11 stored gives 0, 10 with 9 gives 1.
            var lost = confirmed.Sum(kv => Math.Max(0, kv.Value - logged.GetValueOrDefault(kv.Key)));
            Console.WriteLine($"kill -9    {confirmed.Values.Sum()} catches confirmed in all, {lost} of them missing from the database afterwards");
            return lost == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    static async Task<(long Accepted, long Refused, double Seconds)> FloodAsync(Uri server, int count, int connections)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false }) { BaseAddress = server };
        // Starts at -1 because the increment returns the new value, so the first task to ask gets
        // 0.
        long accepted = 0, refused = 0, next = -1;
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
        {
            long i;
            // The tasks share one counter, so together they send exactly count requests however
            // fast each one is.
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, GameEndpoints.TokenPath);
                req.Headers.Add("uuid", Guid.NewGuid().ToString());
                using var res = await http.SendAsync(req);
                var body = await res.Content.ReadAsStringAsync();
                // The condition picks which of the two counters is incremented; an answer without
                // the success text counts as refused.
                Interlocked.Increment(ref body.Contains("\"success\":true") ? ref accepted : ref refused);
            }
        })));
        return (accepted, refused, Stopwatch.GetElapsedTime(started).TotalSeconds);
    }
}
