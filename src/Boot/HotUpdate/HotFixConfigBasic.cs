namespace Halden.Boot;

/// <summary>The shared shape of config.json: the hot-update and metadata assemblies, each list in load order.</summary>
[Serializable]
public abstract class HotFixConfigBasic
{
    public string? version;

    public HotFixFileInfo[]? FixEntranceDll;

    public HotFixFileInfo[]? FixMateDataDll;

    /// <summary>Marks a release older than the one it replaces as a deliberate rollback (<c>pack release --rollback</c>).</summary>
    public bool? rollback;

    /// <summary><see cref="version"/> as a version; 0.0 when it is empty.</summary>
    public Version getVerSion => string.IsNullOrEmpty(version) ? new Version(0, 0) : Version.Parse(version);
}
