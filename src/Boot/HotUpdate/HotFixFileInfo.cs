namespace Halden.Boot;

/// <summary>One staged file: its name inside the staging folder (a digest when names are digested) and the MD5 of its stored bytes.</summary>
[Serializable]
public sealed class HotFixFileInfo
{
    public string? hotFixName;

    public string? hotFixMd5;
}
