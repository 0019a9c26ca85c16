using BenchmarkDotNet.Running;
using Orvane.Map.Bench;

// "first-image [runs]" times the hunt from its first fix to its first map image; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "first-image")
    return FirstImageTiming.Run(args.Length > 1 && int.TryParse(args[1], out int runs) ? runs : 5);
BenchmarkSwitcher.FromAssembly(typeof(MapBenchmarks).Assembly).Run(args);
return 0;
