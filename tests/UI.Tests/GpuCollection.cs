using Halden.Tests.Support;

namespace Halden.UI.Tests;

/// <summary>The one window of this test process; every test that draws on the GPU joins this collection.</summary>
[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuWindow>
{
    public const string Name = "GPU";
}
