/*
 * Puts the service through faults in its surroundings and reports each as an Outcome. Two of the
 * methods run catches against a service process, one with its output pipe left unread and one
 * while the PostgreSQL processes are stopped by signal; the third only tries to start on a damaged
 * database file. In the catch runs the service is stopped before the confirmed catches are
 * compared with the database. The frozen run depends on its order: warm up, start the load,
 * freeze, watch, take the counts, thaw, then time the first new catch.
 */
using System.Diagnostics;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Bench.Resilience;

/// <summary>Faults around the service: a stuck standard output, a frozen database, a damaged file.</summary>
static class Stalls
{
    /// <summary>The request log on, standard output a pipe nobody reads, catches from 16 connections.</summary>
    public static async Task<Outcome> StuckOutputAsync(string folder, int seconds)
    {
        var db = Path.Combine(folder, "stuck.db");
        var players = Players.Make(db, 200);
        // With readOutput false the pipe is never drained, so it fills up and further writes to it
        // block; the request log is left on to fill it.
        using var server = await ServerProcess.StartAsync(db, ["--report-rate", "0"], [], readOutput: false);
        var before = server.ResidentMb;
        var threadsBefore = server.Threads;
        var catches = players.Load(server.BaseAddress, 16);
        var caught = await catches.RunAsync(TimeSpan.FromSeconds(seconds));
        var threadsAfter = server.Threads;
        var after = server.ResidentMb;
        var back = await Probe.BackToNormalAsync(server.BaseAddress);
        var up = !server.HasExited;
        server.Dispose();
        // Size of the log file in units of 1,048,576 bytes, or 0 when the service wrote none.
        var logged = File.Exists(Path.Combine(folder, "backend.log")) ? new FileInfo(Path.Combine(folder, "backend.log")).Length / 1048576.0 : 0;
        return new Outcome($"standard output never read, request log on, {seconds} s", before, after, up,
            $"{caught.PerSecond:0} catches/s, p99 {caught.P99:0.0} ms", "yes", back, players.Lost(catches),
            $"threads {threadsBefore} → {threadsAfter}; {logged:0.0} MB in backend.log");
    }

    /// <summary>
    /// Waits for each kill command to end, so on return the signals have been sent to the whole
    /// list.
    /// </summary>
    static void Signal(string signal, IEnumerable<int> ids)
    {
        foreach (var id in ids) Process.Start("kill", [signal, id.ToString()])!.WaitForExit();
    }

    /// <summary>The postmaster and the server processes it started.</summary>
    static IEnumerable<int> ClusterProcesses(PostgresCluster cluster)
    {
        // Linux lists the direct children per thread, in the children file of each task, so the
        // threads of the root process are walked to find them all. The result is a snapshot: a
        // process started later is not in it.
        var root = cluster.ServerProcessId;
        yield return root;
        foreach (var task in Directory.GetDirectories($"/proc/{root}/task"))
            foreach (var child in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                yield return int.Parse(child);
    }

    /// <summary>PostgreSQL stopped with SIGSTOP for <paramref name="freeze"/> seconds under catches from <paramref name="clients"/> connections.</summary>
    public static async Task<Outcome> FrozenPostgresAsync(int freeze, int clients)
    {
        var cluster = PostgresCluster.Start(fast: false);
        try
        {
            var db = cluster.CreateDatabase();
            var players = Players.Make(db, 2000);
            using var server = await ServerProcess.StartAsync(db, "--report-rate", "0", "--no-request-log");
            var warm = players.Load(server.BaseAddress, 64);
            // Warms the service up so that the memory and thread figures below describe a working
            // service and not a new one. These catches land in the database too, so they are part
            // of the loss check.
            await warm.RunAsync(TimeSpan.FromSeconds(3));
            var before = server.ResidentMb;
            var threadsBefore = server.Threads;

            var load = players.Load(server.BaseAddress, clients);
            // The load outlasts the freeze: with a freeze of 30 s it runs 45 s, about 3 before the
            // stop, 30 during it and 12 after.
            var loading = load.RunAsync(TimeSpan.FromSeconds(freeze + 15));
            await Task.Delay(TimeSpan.FromSeconds(3));
            // The list is fixed before the stop, because the same processes have to be continued
            // later.
            var frozen = ClusterProcesses(cluster).ToList();
            Signal("-STOP", frozen);
            using var probe = new Probe(server.BaseAddress);
            using var during = new CancellationTokenSource(TimeSpan.FromSeconds(freeze));
            var readiness = new List<int>();
            var probing = probe.RunAsync(during.Token);
            while (!during.IsCancellationRequested)
            {
                using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
                // A readiness request that times out is noted as 0. The report prints a plus for
                // 200 and a minus for anything else, about one sign a second.
                try { readiness.Add((int)(await http.GetAsync("/health/ready")).StatusCode); } catch (TaskCanceledException) { readiness.Add(0); }
                await Task.Delay(1000);
            }
            await probing;
            var threadsDuring = server.Threads;
            // The load is still running on other threads, hence the atomic read.
            var failedDuring = Interlocked.Read(ref load.Failed);
            // Taken before the processes are continued, so that any growth over this sum is a
            // catch confirmed after the freeze.
            var confirmedAtThaw = load.Confirmed.Sum();
            Signal("-CONT", frozen);
            var thawed = Stopwatch.GetTimestamp();
            double back = -1;
            // Polls every 20 ms for the first newly confirmed catch and gives up after 30 s,
            // leaving -1, which the table prints as "never".
            while (back < 0 && Stopwatch.GetElapsedTime(thawed) < TimeSpan.FromSeconds(30))
            {
                if (load.Confirmed.Sum() > confirmedAtThaw) back = Stopwatch.GetElapsedTime(thawed).TotalSeconds;
                await Task.Delay(20);
            }
            var result = await loading;
            var after = server.ResidentMb;
            var up = !server.HasExited;
            // Only the service is stopped here. The loss check below still queries PostgreSQL, so
            // the cluster has to live until the finally block.
            server.Dispose();
            return new Outcome($"PostgreSQL frozen (SIGSTOP) {freeze} s, {clients} catch clients", before, after, up,
                $"catalogue {probe.Served} answered, p99 {probe.P99:0} ms; {failedDuring} catches refused fast (503); ready {string.Join("", readiness.Select(r => r == 200 ? '+' : '-'))}",
                $"{result.PerSecond:0} catches/s over the run", back, players.Lost(warm, load),
                $"threads {threadsBefore} → {threadsDuring}");
        }
        finally
        {
            cluster.Stop();
        }
    }

    /// <summary>A database file with 50 pages of random bytes in the middle, at start.</summary>
    public static async Task<Outcome> DamagedFileAsync(string folder)
    {
        var sub = Directory.CreateDirectory(Path.Combine(folder, "damaged")).FullName;
        var path = DamagedFile.Make(sub, 50);
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var server = await ServerProcess.StartAsync(path);
            // Reaching this line means the service accepted the damaged file, which the notes
            // report as not refused. The loss is null as no catches were made, and the run's exit
            // code passes over a null.
            return new Outcome("50 damaged pages in backend.db, at start", 0, server.ResidentMb, true, "started on the damaged file", "–", -1, null, "NOT refused");
        }
        catch (InvalidOperationException e)
        {
            // The expected path: a failed start arrives as an exception, and its message without
            // the prefix goes into the notes as the service's own reason.
            var line = e.Message.Replace("backend exited: ", "").Trim();
            return new Outcome("50 damaged pages in backend.db, at start", 0, 0, false, "–", "–", -1, null,
                $"refused in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s: \"{line}\"");
        }
    }
}
