namespace Halden.Boot;

/// <summary>The boot entry.</summary>
public static class HotMain
{
    /// <summary>Packaged resource folder of the boot's own assets.</summary>
    public const string RuntimeFolder = "Resources/HybridCLR-Runtime";

    /// <summary>Folder name of the writable root and of the packaged root.</summary>
    public const string RootFolder = "HybridCLR";

    /// <summary>The packaged resource name of a path under <see cref="RuntimeFolder"/>: the path without its leading "Resources/".</summary>
    internal static string ResourceName(string shortPath) => shortPath["Resources/".Length..];
}
