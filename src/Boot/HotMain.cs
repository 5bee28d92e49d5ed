using PalluxEngine.App;
using PalluxEngine.Logging;

namespace Halden.Boot;

/// <summary>The boot entry.</summary>
public static class HotMain
{
    /// <summary>The writable root: staged hot-update files and the stored version. Empty until <see cref="main"/> runs.</summary>
    public static string rootPath = "";

    /// <summary>Packaged resource folder of the boot's own assets.</summary>
    public const string RuntimeFolder = "Resources/HybridCLR-Runtime";

    /// <summary>Folder name of the writable root and of the packaged root.</summary>
    public const string RootFolder = "HybridCLR";

    /// <summary>
    /// Called by the engine once after the first scene has loaded: fixes the writable root, registers the
    /// reverse map of digest names, creates the boot driver and starts its boot task.
    /// </summary>
    public static void main()
    {
        bool mobile = AppInfo.Platform is PlatformId.Android or PlatformId.IPhone;
        string dataPath = mobile ? AppInfo.PersistentDataPath : AppInfo.StreamingAssetsPath;
        if (rootPath.Length == 0) rootPath = dataPath + "/" + RootFolder;
        LogStream.Log("com.trelwick.lum HotMain.main rootPath：" + rootPath);
        Md5RecordHelper.RegisterMd5Reverse();
        LoadGame.Ins.Init();
    }

    /// <summary>The packaged resource name of a path under <see cref="RuntimeFolder"/>: the path without its leading "Resources/".</summary>
    internal static string ResourceName(string shortPath) => shortPath["Resources/".Length..];
}
