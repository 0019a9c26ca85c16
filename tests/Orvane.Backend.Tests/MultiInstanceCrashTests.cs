/*
 * Checks that no confirmed catch is lost when one of two service processes dies. One worker for
 * each device posts the same catch over and over, taking turns between the instances, and counts
 * the replies that confirm it. The test kills instance 1 under this load, waits until the survivor
 * has confirmed more, stops the workers and compares their counts with the database. Each element
 * of the count array is written by one worker alone, while the kill flag and the count after it
 * are shared and use Volatile and Interlocked.
 */
using System.Diagnostics;
using Npgsql;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Tests;

/// <summary>Two service processes on one PostgreSQL database; one is killed while catches flow through both.</summary>
public sealed class MultiInstanceCrashTests
{
    [Fact]
    public async Task Every_catch_confirmed_by_either_instance_survives_a_kill_of_one_and_the_other_keeps_serving()
    {
        var cluster = PostgresCluster.Shared;
        var db = cluster.CreateDatabase();
        var instances = new List<(Process Process, Uri BaseAddress)>();
        var confirmed = new long[6];
        long afterKill = 0;
        try
        {
            var content = TestContent.WithoutCoolDown(Directory.CreateTempSubdirectory("orvane-multi-crash-").FullName);
            // The limits are off and the content has no cool-down, so a worker can repeat one
            // catch as fast as replies come. Both processes get the same database and content.
            for (var i = 0; i < 2; i++) instances.Add(await BackendProcess.StartAsync(db, "--report-rate", "0", "--device-rate", "0", "--device-total", "0", "--no-request-log", "--content", content));
            // A request left hanging by the kill ends after ten seconds as a
            // TaskCanceledException, which the worker catches.
            var http = instances.Select(x => new HttpClient { BaseAddress = x.BaseAddress, Timeout = TimeSpan.FromSeconds(10) }).ToArray();
            var tokens = new string[confirmed.Length];
            for (var d = 0; d < tokens.Length; d++)
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, "/api/token");
                req.Headers.Add("uuid", $"kill-{d}");
                // Even devices get their token from instance 0 and odd ones from instance 1, yet
                // each token is then used on both.
                var body = await (await http[d % 2].SendAsync(req)).Content.ReadAsStringAsync();
                tokens[d] = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
            }
            var killed = false;
            using var stop = new CancellationTokenSource();
            var workers = Enumerable.Range(0, tokens.Length).Select(d => Task.Run(async () =>
            {
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    var via = n % 2;
                    // Once the flag is up, odd turns go to instance 0 as well. Until then a turn
                    // to the dead instance fails and the next one moves on.
                    if (via == 1 && Volatile.Read(ref killed)) via = 0;
                    using var req = new HttpRequestMessage(HttpMethod.Post, "/api/collect?id=1&localid=1") { Content = new ByteArrayContent([]) };
                    req.Headers.Add("uuid", $"kill-{d}");
                    req.Headers.Add("token", tokens[d]);
                    try
                    {
                        var text = await (await http[via].SendAsync(req)).Content.ReadAsStringAsync();
                        if (!text.Contains("\"success\":true")) continue;
                        // Counted only after the whole reply has been read, so a catch that was
                        // stored but whose reply was lost is missing here.
                        confirmed[d]++;
                        if (Volatile.Read(ref killed)) Interlocked.Increment(ref afterKill);
                    }
                    catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                    {
                        // the killed instance: from now on this worker goes to the other one
                    }
                }
            })).ToArray();
            // Waits about ten seconds at most for 200 catches. The sum is read while workers
            // write, so it is approximate, but it only decides when to kill.
            for (var i = 0; i < 1000 && confirmed.Sum() < 200; i++) await Task.Delay(10);
            instances[1].Process.Kill(entireProcessTree: true);
            await instances[1].Process.WaitForExitAsync();
            // Set after the process has exited, when instance 0 alone can still serve.
            Volatile.Write(ref killed, true);
            for (var i = 0; i < 1000 && Interlocked.Read(ref afterKill) < 100; i++) await Task.Delay(10);
            // Workers look at this between requests, so a request already sent still runs to its
            // reply and is counted.
            stop.Cancel();
            await Task.WhenAll(workers);
            Assert.True(Interlocked.Read(ref afterKill) >= 100, $"the survivor confirmed {afterKill} catches after the kill");

            using var c = new NpgsqlConnection(db);
            c.Open();
            for (var d = 0; d < confirmed.Length; d++)
            {
                using var q = new NpgsqlCommand(
                    "SELECT (SELECT count FROM holdings WHERE uuid = $1 AND balloon = 1), (SELECT count(*) FROM catches WHERE uuid = $1);", c)
                    { Parameters = { new() { Value = $"kill-{d}" } } };
                using var r = q.ExecuteReader();
                r.Read();
                Assert.Equal(r.GetInt64(1), r.GetInt64(0));                  // holdings agree with the catch log
                // A worker has one request open at a time and the kill comes once. With 40
                // confirmed, the database may therefore hold 40 or 41; 39 would mean a lost catch.
                Assert.InRange(r.GetInt64(0), confirmed[d], confirmed[d] + 1);  // at most the one report in flight
            }
        }
        finally
        {
            // The list holds just the processes that started, so this also cleans up after a
            // failed start. They must be gone before their database is dropped.
            foreach (var (p, _) in instances)
            {
                if (!p.HasExited) p.Kill(true);
                await p.WaitForExitAsync();
                p.Dispose();
            }
            cluster.DropDatabase(db);
        }
    }
}
