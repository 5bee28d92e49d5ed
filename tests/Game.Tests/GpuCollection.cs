/*
 * Shares one GpuWindow among the test classes in this collection.
 */
using Halden.Tests.Support;

namespace Halden.Game.Tests;

[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuWindow>
{
    public const string Name = "GPU";
}
