namespace Orvane.Backend.Bench.Resilience;

/// <summary>Every attack and fault in turn, each on a service process of its own, then one table of what happened.</summary>
static class ResilienceRun
{
    /// <param name="only">step names (headers, idle, stdout, postgres, damaged) to run; empty runs all</param>
    public static async Task<int> RunAsync(int seconds, int freeze, int clients, string[] only)
    {
        var folder = Directory.CreateTempSubdirectory("orvane-resilience-").FullName;
        var outcomes = new List<Outcome>();
        async Task Step(string name, Func<string, Task<Outcome>> run)
        {
            if (only.Length > 0 && !only.Contains(name)) return;
            Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss} {name}");
            var dir = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
            var o = await run(dir);
            Console.WriteLine($"         {o}");
            outcomes.Add(o);
        }
        try
        {
            await Step("headers", d => Floods.RandomHeadersAsync(d, seconds));
            await Step("idle", d => Floods.IdleConnectionsAsync(d, seconds));
            await Step("stdout", d => Stalls.StuckOutputAsync(d, Math.Min(seconds, 20)));
            await Step("postgres", _ => Stalls.FrozenPostgresAsync(freeze, clients));
            await Step("damaged", Stalls.DamagedFileAsync);
            Outcome.Print(outcomes);
            return outcomes.All(o => o.CatchesLost is null or 0) ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
