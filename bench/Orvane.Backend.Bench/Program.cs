/*
 * Picks a benchmark or load test from the first command-line argument and runs it. The numbers
 * that follow are read by position, with a fallback when one is missing. A named mode returns the
 * exit code of the run it awaits, so a script can tell a failed run; the help text and the micro
 * benchmarks return 0.
 */
namespace Orvane.Backend.Bench;

public static class BenchProgram
{
    const string Usage = """
        Orvane.Backend.Bench load [seconds] [connections]   catch + collected load test (.NET client)
        Orvane.Backend.Bench wrk [seconds] [connections]    the same catch load driven by wrk
        Orvane.Backend.Bench map                            static-map render times (640x640, scale 2)
        Orvane.Backend.Bench soak [seconds] [connections] [devices]
                                                            full-speed catches, a new-device flood, kill -9
        Orvane.Backend.Bench scale [seconds] [connections] [unsynced]
                                                            catches on 1 SQLite, 1 PostgreSQL and 2 PostgreSQL instances
        Orvane.Backend.Bench resilience [seconds] [freeze] [clients] [step...]
                                                            random-header and idle-connection floods, a stuck standard output,
                                                            PostgreSQL frozen, a damaged file (defaults 60 s, 30 s, 1000)
        Orvane.Backend.Bench [BenchmarkDotNet arguments]    micro benchmarks
        """;

    public static async Task<int> Main(string[] args)
    {
        // An argument that is absent or not an integer gives the fallback: "load abc 32" runs for
        // 10 seconds on 32 connections.
        int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
        switch (args.FirstOrDefault())
        {
            case "load": return await LoadTest.RunAsync(Arg(1, 10), Arg(2, 64));
            case "wrk": return await WrkLoad.RunAsync(Arg(1, 10), Arg(2, 64));
            case "map": return await StaticMapTiming.RunAsync();
            // The word unsynced is looked for in the whole argument list, so it needs no numbers
            // before it.
            case "scale": return await ScaleOutBench.RunAsync(Arg(1, 20), Arg(2, 64), args.Contains("unsynced"));
            // Step names are taken from the fifth argument on, so the three numbers must come
            // first, as in "resilience 60 30 1000 idle". With no names the run does all its steps.
            case "resilience": return await Resilience.ResilienceRun.RunAsync(Arg(1, 60), Arg(2, 30), Arg(3, 1000), args.Skip(4).ToArray());
            case "soak": return await SoakTest.RunAsync(Arg(1, 120), Arg(2, 16), Arg(3, 200_000));
            case "-h" or "--help": Console.WriteLine(Usage); return 0;
            default:
                BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
                return 0;
        }
    }
}
