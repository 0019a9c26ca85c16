// Windows are one per process: test collections that open one must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Velto.Raylib.Tests;

[CollectionDefinition("gpu")]
public sealed class GpuCollection : ICollectionFixture<GpuThread>;
