namespace Halden.Boot;

/// <summary>The configuration form for the loaded code: the start asset and prefab besides the lists.</summary>
[Serializable]
public sealed class HotFixEntranceConfig : HotFixConfigBasic
{
    public HotFixFileInfo? StartAssets;

    public string? StartPrefab;
}
