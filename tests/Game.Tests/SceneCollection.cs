namespace Halden.Game.Tests;

/// <summary>Tests that use the ambient engine world run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "Scene";
}
