namespace Orvane.Tests.Render;

/// <summary>The tests that draw or compute in the one test window of this process.</summary>
[CollectionDefinition("gpu")]
public sealed class GpuCollection : ICollectionFixture<GpuThread>;
