using Halden.Tests.Support;

namespace Halden.Desktop.Tests;

/// <summary>
/// The tests in this process that use the engine's world, the packaged resources or the window, one at a time and
/// by themselves once the rest are done: the real-input ones move the pointer on the display the other classes'
/// programs open their windows on.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GpuCollection : ICollectionFixture<GpuWindow>
{
    public const string Name = "GPU";
}
