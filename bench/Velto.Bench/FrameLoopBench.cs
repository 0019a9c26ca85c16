/*
 * Setup spreads 10,000 counting components over objects holding one or ten each, and the benchmark
 * times a single engine tick over them.
 */
using BenchmarkDotNet.Attributes;

namespace Velto.Bench;

public sealed class Counter : Behaviour
{
    public int Frames;
    protected override void Update() => Frames++;
}

/// <summary>Cost of one frame with 10,000 active components doing trivial per-frame work (goal: under 1 ms).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FrameLoopBench
{
    private Engine _engine = null!;

    [Params(1, 10)]
    public int ComponentsPerObject;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Engine.Create(EngineOptions.ForTests());
        // Both parameter values give 10,000 components: 10,000 objects with one, or 1,000 objects
        // with ten.
        for (int i = 0; i < 10_000 / ComponentsPerObject; i++)
        {
            var go = new GameObject("o" + i);
            for (int c = 0; c < ComponentsPerObject; c++) go.AddComponent<Counter>();
        }
        // One tick here keeps the new components' first-frame work out of the measurement.
        _engine.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick();
}
