using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Tests;

/// <summary>The service as its own process, killed while catch reports are being written.</summary>
public sealed class CrashSafetyTests
{
    static Task<(Process Process, Uri BaseAddress)> StartProcessAsync(string db) =>
        BackendProcess.StartAsync(db, "--report-rate", "0", "--content", TestContent.WithoutCoolDown(Path.GetDirectoryName(db)!));

    [Fact]
    public async Task Database_survives_a_kill_during_reports_without_lost_or_extra_catches()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvane-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "crash.db");
        var (process, baseAddress) = await StartProcessAsync(db);
        // One slot per device, written only by that device's worker, so the increments need no
        // lock. The main thread sums the slots while they grow; it needs only a rough figure
        // there, and the exact one after all workers have ended.
        var confirmed = new int[6];
        try
        {
            using var http = new HttpClient { BaseAddress = baseAddress };
            var tokens = new string[confirmed.Length];
            for (var i = 0; i < tokens.Length; i++)
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, "/api/token");
                req.Headers.Add("uuid", $"crash-{i}");
                var body = await (await http.SendAsync(req)).Content.ReadAsStringAsync();
                tokens[i] = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
            }
            using var stop = new CancellationTokenSource();
            var workers = Enumerable.Range(0, tokens.Length).Select(i => Task.Run(async () =>
            {
                // A worker normally ends through one of the two exceptions, when its connection
                // dies with the process; the flag covers a worker that is between requests at that
                // moment.
                while (!stop.IsCancellationRequested)
                {
                    using var req = new HttpRequestMessage(HttpMethod.Post, "/api/collect?id=1&localid=1") { Content = new ByteArrayContent([]) };
                    req.Headers.Add("uuid", $"crash-{i}");
                    req.Headers.Add("token", tokens[i]);
                    try
                    {
                        var text = await (await http.SendAsync(req)).Content.ReadAsStringAsync();
                        if (text.Contains("\"success\":true")) confirmed[i]++;
                    }
                    catch (HttpRequestException) { return; }
                    catch (IOException) { return; }
                }
            })).ToArray();
            // kill while reports are flowing
            for (var i = 0; i < 1000 && confirmed.Sum() < 50; i++) await Task.Delay(10);
            // The loop above ends at 50 confirmations or after about 1000 x 10 ms.
            await Task.Delay(100);
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            // Cancelled only after the kill: stopping the workers first would leave no report in
            // flight for the kill to interrupt.
            stop.Cancel();
            await Task.WhenAll(workers);
        }
        finally
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }

        Assert.True(confirmed.Sum() > 0, "no catch was confirmed before the kill");
        // Without pooling, disposing the connection really closes the file, so the restarted
        // service and the folder's deletion meet no handle of this test.
        using (var c = new SqliteConnection($"Data Source={db};Pooling=false"))
        {
            c.Open();
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar());
            for (var i = 0; i < confirmed.Length; i++)
            {
                using var q = c.CreateCommand();
                // Both columns are scalar subqueries, so one row comes back even for an unknown
                // device. The workers report only balloon 1, which is why its holding can be
                // compared with all catches of the device.
                q.CommandText = "SELECT (SELECT count FROM holdings WHERE uuid = $u AND balloon = 1), (SELECT count(*) FROM catches WHERE uuid = $u);";
                q.Parameters.AddWithValue("$u", $"crash-{i}");
                using var r = q.ExecuteReader();
                r.Read();
                // NULL means no holdings row. With 9 confirmed replies, 9 or 10 held passes: the
                // tenth may have been stored just before its reply was lost.
                var held = r.IsDBNull(0) ? 0 : r.GetInt64(0);
                Assert.Equal(r.GetInt64(1), held);                  // holdings agree with the catch log
                Assert.InRange(held, confirmed[i], confirmed[i] + 1); // at most the one report in flight
            }
        }

        // and the service starts again on the same file
        var (again, address) = await StartProcessAsync(db);
        // FileInfo.Length throws for a missing file, so the check below wants the -wal file to be
        // present and empty.
        try
        {
            // the log the kill left has been folded into the file
            Assert.Equal(0, new FileInfo(db + "-wal").Length);
            using var http = new HttpClient { BaseAddress = address };
            Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync("/config/GASConfig.json")).StatusCode);
        }
        finally
        {
            again.Kill(true);
            await again.WaitForExitAsync();
            again.Dispose();
            Directory.Delete(folder, true);
        }
    }
}
