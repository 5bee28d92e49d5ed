using System.Collections;
using System.Reflection;
using System.Text;
using Halden.Boot.Signing;
using PalluxEngine.Logging;
using PalluxEngine.Scene;

namespace Halden.Boot;

/// <summary>
/// The boot driver: one persistent component whose boot task compares versions and then loads what is staged,
/// stages the packaged root, or stages the remote root, starting over after staging.
/// </summary>
public sealed class LoadGame : SceneComponent
{
    private static LoadGame? ins;

    /// <summary>The staging folder name: "aot", digested when a codec chain is configured. Set when the class is first used.</summary>
    public static string AotRootPath;

    /// <summary>The stored name of config.json, digested by the same rule.</summary>
    public static string ConfigFileName;

    /// <summary>The configuration's path below a root.</summary>
    public readonly string configPath = AotRootPath + "/" + ConfigFileName;

    /// <summary>The staging folder inside the writable root.</summary>
    public readonly string AotRootDir = Path.Join(HotMain.rootPath, AotRootPath);

    private const string ObjectName = " ---- [[[ LoadGame ]]] ----";

    private BootProgressInfo _progress;

    // The names read the chain descriptor, so they are made on first use of the class, not at load.
    static LoadGame() => (AotRootPath, ConfigFileName) = StagingNames();

    /// <summary>The one boot driver, made on first use on an object that survives scene loads.</summary>
    public static LoadGame Ins
    {
        get
        {
            if (ins.IsAlive()) return ins!;
            if (AotRootPath is null) (AotRootPath, ConfigFileName) = StagingNames(); // after Forget
            var owner = new SceneObject(ObjectName);
            World.KeepAcrossLoads(owner);
            ins = owner.Add<LoadGame>();
            return ins;
        }
    }

    /// <summary>Starts a new boot task.</summary>
    public void Init() => StartTask(AsynInit());

    /// <summary>Raises the stored build number to the remote one (for the loaded code once its hot assets are current).</summary>
    public void VersionResult2UpdateHot()
    {
        VersionRecord record = VersionRecord.Instance;
        LogStream.Log(string.Format("com.trelwick.lum VersionResult2UpdateHot Complete gmVersion:{0} packVersion:{1} rwVersion:{2}",
            record.GmVersion.Text(), record.PackVersion.Text(), record.RwVersion.Text()));
        Version rw = record.RwVersion;
        Version gm = record.GmVersion ?? throw new BootException("com.trelwick.lum VersionResult2UpdateHot gmVersion unavailable");
        record.RwVersion = new Version(rw.Major, rw.Minor, gm.Build);
    }

    private IEnumerator AsynInit()
    {
        yield return VersionRecord.Instance.StartCompare();
        switch (VersionRecord.Instance.VersionStatus)
        {
            case VersionStatus.NONE:
                yield return VersionResult2None("VersionResult2None");
                break;
            case VersionStatus.UNZIP_PACK:
                yield return VersionResult2Unzip();
                break;
            case VersionStatus.UPDATE_AOT_ASSET:
                yield return VersionResult2UpdateAot();
                break;
            case VersionStatus.UPDATE_HOT_ASSET:
                yield return VersionResult2None("VersionResult2UpdateHot");
                break;
        }
    }

    private IEnumerator VersionResult2None(string fromDesc)
    {
        LogVersions(fromDesc);
        yield return LoadConfig(HotMain.rootPath);
        yield return LoadMetaData(HotMain.rootPath);
    }

    private IEnumerator VersionResult2Unzip()
    {
        Version pack = VersionRecord.Instance.PackVersion
                       ?? throw new BootException("com.trelwick.lum VersionResult2Unzip packVersion unavailable");
        yield return OnFullUpdate(VersionRecord.Instance.PackRoot, new Version(pack.Major, pack.Minor, pack.Build), "VersionResult2Unzip");
    }

    private IEnumerator VersionResult2UpdateAot()
    {
        VersionRecord record = VersionRecord.Instance;
        Version rw = record.RwVersion;
        Version gm = record.GmVersion!;
        yield return OnFullUpdate(record.RemoteRoot!, new Version(rw.Major, gm.Minor, rw.Build), "VersionResult2UpdateAot");
    }

    private IEnumerator OnFullUpdate(string fileRoot, Version newVersion, string fromDesc)
    {
        LogVersions(fromDesc);
        yield return WriteConfig(fileRoot);
        yield return WriteMetaData(fileRoot);
        yield return WriteDll(fileRoot);
        // Only now, with every file of the road staged: a road cut short keeps the old version and runs again.
        VersionRecord.Instance.RwVersion = newVersion;
        yield return AsynInit();
    }

    private static void LogVersions(string fromDesc)
    {
        VersionRecord record = VersionRecord.Instance;
        LogStream.Log(string.Format("com.trelwick.lum {0} gmVersion:{1} packVersion:{2} rwVersion:{3}",
            fromDesc, record.GmVersion.Text(), record.PackVersion.Text(), record.RwVersion.Text()));
    }

    private IEnumerator LoadConfig(string root)
    {
        string fileName = root + "/" + configPath;
        var config = new Fetched();
        yield return FetchConfig("LoadConfig", fileName, config);
        BeginProgress("Loading", root, config.Bytes!);
    }

    private void ParseConfig(byte[] native)
    {
        string text = Encoding.UTF8.GetString(CryptogrphyScheme.Instance.Decrypt(native)!);
        LogStream.Log("com.trelwick.lum LoadGame.ParseConfig configJson:" + text);
        AotGlobalTool.Ins.configBean = PalluxEngine.Json.JsonRecord.FromJson<HotFixConfig>(text);
    }

    private IEnumerator LoadMetaData(string rootPath)
    {
        LogStream.Log("com.trelwick.lum LoadMetaData gmVersion:" + rootPath);
        foreach (HotFixFileInfo entry in Config.FixMateDataDll ?? [])
        {
            var file = new Fetched();
            yield return FetchListed("LoadMetaData", rootPath, entry, file);
            AotGlobalTool.Ins.LoadMetaData(file.Bytes!);
            AdvanceProgress(file.Bytes!.Length);
        }
        yield return LoadDll(rootPath);
    }

    private IEnumerator LoadDll(string rootPath)
    {
        LogStream.Log("com.trelwick.lum LoadDll:" + rootPath);
        var assemblies = new List<Assembly>();
        foreach (HotFixFileInfo entry in Config.FixEntranceDll ?? [])
        {
            var file = new Fetched();
            yield return FetchListed("LoadDll", rootPath, entry, file);
            assemblies.Add(AotGlobalTool.Ins.addAssemblyAndRecord(entry.hotFixName!, file.Bytes!));
            AdvanceProgress(file.Bytes!.Length);
        }
        StartGame(assemblies);
    }

    private IEnumerator WriteConfig(string fromPath)
    {
        string fileName = fromPath + "/" + configPath;
        var config = new Fetched();
        yield return FetchConfig("WriteConfig", fileName, config);
        string target = Path.Join(HotMain.rootPath, configPath);
        AotGlobalTool.Ins.OnWriteSync(target, config.Bytes);
        AotGlobalTool.Ins.OnWriteSync(target + ConfigSignature.Extension, config.Signature);
        BeginProgress("Staging", fromPath, config.Bytes!);
    }

    private IEnumerator WriteMetaData(string fromPath) => WriteListed("WriteMetaData", fromPath, Config.FixMateDataDll);

    private IEnumerator WriteDll(string fromPath) => WriteListed("WriteDll", fromPath, Config.FixEntranceDll);

    private IEnumerator WriteListed(string step, string fromPath, HotFixFileInfo[]? entries)
    {
        foreach (HotFixFileInfo entry in entries ?? [])
        {
            var file = new Fetched();
            yield return FetchListed(step, fromPath, entry, file);
            AotGlobalTool.Ins.OnWriteSync(Path.Join(AotRootDir, entry.hotFixName), file.Bytes);
            AdvanceProgress(file.Bytes!.Length);
        }
    }

    private void StartGame(List<Assembly> assemblies)
    {
        LogStream.Log("com.trelwick.lum StartGame");
        List<ILoadConstraint> entries = AotGlobalTool.GetImplementationTypes(assemblies);
        foreach (ILoadConstraint entry in entries) entry.Prepare();
        foreach (ILoadConstraint entry in entries) entry.DoInit();
        BootProgress.Report(_progress with { Phase = "Started" });
    }

    private static HotFixConfig Config => AotGlobalTool.Ins.configBean ?? throw new BootException("com.trelwick.lum LoadGame no configuration");

    /// <summary>
    /// Fetches config.json and its detached signature, verifies the signature over the stored bytes, parses the
    /// configuration and checks its file names, all before anything is written or fetched from its lists.
    /// </summary>
    private IEnumerator FetchConfig(string step, string fileName, Fetched into)
    {
        yield return Fetch(step, fileName, into);
        string signatureName = fileName + ConfigSignature.Extension;
        byte[]? signature = null;
        yield return AotGlobalTool.Ins.LoadBytes(signatureName, b => signature = b);
        if (signature is null) Fail(7, "com.trelwick.lum " + step + " signature missing url:" + signatureName);
        if (!ConfigSignature.Verify(into.Bytes, signature)) Fail(7, "com.trelwick.lum " + step + " signature invalid url:" + fileName);
        into.Signature = signature;
        ParseConfig(into.Bytes!);
        foreach (HotFixFileInfo entry in (Config.FixMateDataDll ?? []).Concat(Config.FixEntranceDll ?? []))
        {
            if (!AotGlobalTool.IsPlainFileName(entry?.hotFixName))
                Fail(6, "com.trelwick.lum " + step + " hotFixName refused:" + entry?.hotFixName);
        }
    }

    /// <summary>Fetches a listed file from <paramref name="root"/>'s staging folder and checks it against its recorded MD5.</summary>
    private IEnumerator FetchListed(string step, string root, HotFixFileInfo entry, Fetched into)
    {
        string fileName = root + "/" + AotRootPath + "/" + entry.hotFixName;
        yield return Fetch(step, fileName, into);
        if (!string.Equals(into.Bytes!.ToMD5(), entry.hotFixMd5, StringComparison.OrdinalIgnoreCase))
            Fail(7, "com.trelwick.lum " + step + " md5 mismatch url:" + fileName);
    }

    private static IEnumerator Fetch(string step, string fileName, Fetched into)
    {
        yield return AotGlobalTool.Ins.LoadBytes(fileName, b => into.Bytes = b);
        if (into.Bytes is null) Fail(6, "com.trelwick.lum " + step + " 读取失败！url:" + fileName);
    }

    /// <summary>Shows the error dialog of <paramref name="errorCode"/>, then ends the boot task.</summary>
    private static void Fail(int errorCode, string message)
    {
        DialogView.ShowErrorCodeExit(errorCode);
        throw new BootException(message);
    }

    private void BeginProgress(string phase, string root, byte[] config)
    {
        HotFixConfig bean = Config;
        HotFixFileInfo[] listed = [.. bean.FixMateDataDll ?? [], .. bean.FixEntranceDll ?? []];
        long total = config.Length;
        foreach (HotFixFileInfo entry in listed)
        {
            // Sizes are known ahead only for plain local files; elsewhere the byte total stays 0 (unknown).
            var file = new FileInfo(root + "/" + AotRootPath + "/" + entry.hotFixName);
            if (root.Contains("://", StringComparison.Ordinal) || !file.Exists)
            {
                total = 0;
                break;
            }
            total += file.Length;
        }
        _progress = new BootProgressInfo(phase, 1, 1 + listed.Length, config.Length, total);
        BootProgress.Report(_progress);
    }

    private void AdvanceProgress(long bytes)
    {
        _progress = _progress with { FilesDone = _progress.FilesDone + 1, BytesDone = _progress.BytesDone + bytes };
        BootProgress.Report(_progress);
    }

    /// <summary>Static state as at process start; the next <see cref="Ins"/> makes the names again and a new driver.</summary>
    internal static void Forget()
    {
        ins = null;
        (AotRootPath, ConfigFileName) = (null!, null!);
    }

    private static (string AotRootPath, string ConfigFileName) StagingNames() => ("aot".MD5Str(), "config.json".MD5Str());

    private sealed class Fetched
    {
        public byte[]? Bytes;
        public byte[]? Signature;
    }
}
