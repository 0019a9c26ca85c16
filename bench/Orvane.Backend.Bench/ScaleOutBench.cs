/*
 * Measures how catch throughput and processor cost change from one SQLite instance to one and then
 * two PostgreSQL instances. For each setup, Measure issues device tokens into the database, starts
 * the service processes, warms them up, runs the timed load and stops them again. The SQLite run
 * comes first, before the cluster exists, and the PostgreSQL runs share one cluster with a new
 * database each. The results gather in a list whose order the final comparison relies on.
 */
using Orvane.Backend.Content;
using Orvane.Backend.Game;
using Orvane.Backend.Storage;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Bench;

/// <summary>
/// The same catch load against one instance on SQLite, one on PostgreSQL and two on one PostgreSQL
/// database, each instance its own process on 127.0.0.1; the PostgreSQL cluster is a throwaway one
/// with its durable defaults (fsync and synchronous commit on).
/// </summary>
static class ScaleOutBench
{
    public static async Task<int> RunAsync(int seconds, int connections, bool unsynced = false)
    {
        var contentDir = BenchServer.Content(Directory.CreateTempSubdirectory("orvane-scale-").FullName);
        var content = GameContent.Load(contentDir);
        // Only chests without a cool-down take part, so repeated catches by the same device are
        // not held back by one.
        var open = content.Chests.Where(c => c.LimitTime < 1).Select(c => c.SerialNumber).ToArray();
        var rows = new List<(string Setup, CatchLoad.Result Result)>();
        // Stays null during the SQLite run, and Measure reads that as no database processor time
        // to count. It has to be assigned before the first PostgreSQL measurement.
        PostgresCluster? cluster = null;
        string[] serverArgs = ["--report-rate", "0", "--no-request-log", "--content", contentDir];

        async Task<CatchLoad.Result> Measure(IGameStorage storage, string db, int instances)
        {
            (string, string)[] devices;
            // The store is closed at the end of this using, before the service processes open the
            // same database.
            using (var store = new GameStore(storage, content, TimeProvider.System))
                devices = Enumerable.Range(0, 500).Select(i => ($"scale-{i:D5}", store.IssueToken($"scale-{i:D5}"))).ToArray();
            var servers = new List<ServerProcess>();
            try
            {
                // Each process joins the list as soon as it is up, so the finally block also stops
                // the earlier ones when a later start fails.
                for (var i = 0; i < instances; i++) servers.Add(await ServerProcess.StartAsync(db, serverArgs));
                var addresses = servers.Select(s => s.BaseAddress).ToList();
                // A warm-up of 3 s whose result is dropped; it ends before the first processor
                // readings.
                await new CatchLoad(addresses, devices, open, connections).RunAsync(TimeSpan.FromSeconds(3));
                double Service() => servers.Sum(s => ProcessorTime.Seconds(s.Id));
                // PostgreSQL serves each connection in a child process, so the time of the
                // postmaster alone would miss most of the work.
                double Database() => cluster is null ? 0 : ProcessorTime.Seconds(cluster.ServerProcessId, withChildren: true);
                double Generator() => ProcessorTime.Seconds(Environment.ProcessId);
                // Processor times are running totals since each process began, so they are read
                // right before and right after the load and subtracted.
                var (s0, d0, g0) = (Service(), Database(), Generator());
                var result = await new CatchLoad(addresses, devices, open, connections).RunAsync(TimeSpan.FromSeconds(seconds));
                var (s1, d1, g1) = (Service(), Database(), Generator());
                // processor time per confirmed catch: where the work goes
                double PerCatch(double a, double b) => (b - a) * 1000 / Math.Max(1, result.Confirmed);
                // Seconds become milliseconds per confirmed catch: a service going from 12 s to 18
                // s over 6,000 catches prints 1.00. With no catches the divisor is 1, which avoids
                // a division by zero.
                Console.WriteLine($"    processor ms per catch: service {PerCatch(s0, s1):0.00}, PostgreSQL {PerCatch(d0, d1):0.00}, load generator {PerCatch(g0, g1):0.00}");
                return result;
            }
            finally
            {
                servers.ForEach(s => s.Dispose());
            }
        }

        var folder = Directory.CreateTempSubdirectory("orvane-scale-").FullName;
        try
        {
            var file = Path.Combine(folder, "scale.db");
            rows.Add(("1 instance, SQLite", await Measure(new SqliteStorage(new Database(file)), file, 1)));
            Console.WriteLine($"{rows[^1].Setup,-26} {rows[^1].Result}");
        }
        finally
        {
            Directory.Delete(folder, true);
        }

        // unsynced: fsync and synchronous commit off, to tell the cost of flushing the log from the rest
        cluster = PostgresCluster.Start(fast: unsynced);
        try
        {
            foreach (var instances in new[] { 1, 2 })
            {
                var db = cluster.CreateDatabase();
                rows.Add(($"{instances} instance{(instances > 1 ? "s" : "")}, PostgreSQL", await Measure(new PostgresStorage(db), db, instances)));
                Console.WriteLine($"{rows[^1].Setup,-26} {rows[^1].Result}");
                // Each round has a database of its own, so the two-instance run does not start
                // with the rows of the one before.
                cluster.DropDatabase(db);
            }
        }
        finally
        {
            cluster.Stop();
        }
        // Row 0 is SQLite, row 1 one PostgreSQL instance and row 2 two of them; a setup added
        // earlier in the run would shift these indexes.
        var one = rows[1].Result.PerSecond;
        Console.WriteLine($"two PostgreSQL instances / one: {rows[2].Result.PerSecond / one:0.00}x");
        // A single failed catch in any of the timed loads makes the exit code 1.
        return rows.All(r => r.Result.Failed == 0) ? 0 : 1;
    }
}
