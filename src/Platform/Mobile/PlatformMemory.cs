namespace Halden.ModuleMemory.Runtime.AOT.MemorySettings;

/// <summary>Memory thresholds of one platform; the hot-update memory module fixes their units.</summary>
[Serializable]
public struct PlatformMemory
{
    public string PlatformName;
    public int MemoryPeek;
    public int MemoryEnough;
}
