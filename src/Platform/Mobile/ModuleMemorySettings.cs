namespace Halden.ModuleMemory.Runtime.AOT.MemorySettings;

/// <summary>
/// A data asset of per-platform memory thresholds, authored as JSON and read with
/// <c>PackagedResources.LoadData</c> by the hot-update code.
/// </summary>
[Serializable]
public sealed class ModuleMemorySettings
{
    /// <summary>Used when no entry of <see cref="PlatformMemories"/> applies.</summary>
    public PlatformMemory DefaultSettings;

    public PlatformMemory[] PlatformMemories = [];
}
