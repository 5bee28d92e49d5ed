using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Halden.Boot.Signing;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Tasks;

namespace Halden.Boot;

/// <summary>
/// The boot driver: one persistent component whose boot task compares versions and then loads what is staged,
/// stages the packaged root, or stages the remote root, starting over after staging.
/// </summary>
public sealed partial class LoadGame : SceneComponent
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
    private const string VersionFolderPrefix = "minor-";

    private BootProgressInfo _progress;

    // Set once the driver staged again for an unusable staged configuration; a second one fails as usual.
    private bool _restaged;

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

    /// <summary>Starts a new boot task; an error that ends it before any step showed a dialog shows one.</summary>
    public void Init() => StartTask(Guarded(AsynInit()));

    /// <summary>
    /// The folder holding the files of a stored version: the writable root, then "minor-" and its minor number (the
    /// number that decides whether files are staged; the major takes no part and the build moves without new files).
    /// It has the layout of every root: the staging folder with config.json and the listed files.
    /// </summary>
    public static string VersionRoot(Version version) => HotMain.rootPath + "/" + VersionFolderPrefix + version.Minor.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The root the stored version loads from: its version folder, or the writable root itself for an install that
    /// staged straight into it (an earlier layout) and has no version folder yet.
    /// </summary>
    public string CurrentRoot
    {
        get
        {
            string root = VersionRoot(VersionRecord.Instance.RwVersion);
            return !Directory.Exists(root) && Directory.Exists(AotRootDir) ? HotMain.rootPath : root;
        }
    }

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

    private IEnumerator Guarded(IEnumerator road)
    {
        FrameTask task = StartTask(road);
        while (!task.IsDone) yield return null;
        if (task.Error is { } error) BootFailure.Report(error);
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
        string root = CurrentRoot;
        var config = new Fetched();
        yield return LoadConfig(root, config);
        if (config.Problem is { } problem)
        {
            // Staged files that no longer verify are staged again rather than failing on every start.
            if (_restaged) Fail(problem.Code, problem.Message);
            _restaged = true;
            LogStream.Error("com.trelwick.lum LoadConfig unusable, staging again: " + problem.Message);
            yield return VersionResult2Unzip();
            yield break;
        }
        yield return LoadMetaData(root);
    }

    private IEnumerator VersionResult2Unzip()
    {
        Version pack = VersionRecord.Instance.PackVersion
                       ?? throw new BootException("com.trelwick.lum VersionResult2Unzip packVersion unavailable");
        var stored = new Version(pack.Major, pack.Minor, pack.Build);
        yield return OnFullUpdate(VersionRecord.Instance.PackRoot, stored, "VersionResult2Unzip", new Staging(pack, FromPackage: true));
    }

    private IEnumerator VersionResult2UpdateAot()
    {
        VersionRecord record = VersionRecord.Instance;
        Version rw = record.RwVersion;
        Version gm = record.GmVersion!;
        yield return OnFullUpdate(record.RemoteRoot!, new Version(rw.Major, gm.Minor, rw.Build), "VersionResult2UpdateAot", new Staging(gm, FromPackage: false));
    }

    /// <summary>
    /// Stages the release at <paramref name="fileRoot"/> into the fresh version folder of <paramref name="newVersion"/>,
    /// verifying each file, and makes it current by rewriting the stored Version (one atomic move); until then the
    /// stored version and its folder stay as they were. Then compares again.
    /// </summary>
    private IEnumerator OnFullUpdate(string fileRoot, Version newVersion, string fromDesc, Staging staging)
    {
        LogVersions(fromDesc);
        string target = VersionRoot(newVersion);
        yield return WriteConfig(fileRoot, target, newVersion, staging);
        yield return WriteMetaData(fileRoot, target);
        yield return WriteDll(fileRoot, target);
        VersionRecord.Instance.RwVersion = newVersion;
        RemoveOtherRoots(target);
        yield return AsynInit();
    }

    private static void LogVersions(string fromDesc)
    {
        VersionRecord record = VersionRecord.Instance;
        LogStream.Log(string.Format("com.trelwick.lum {0} gmVersion:{1} packVersion:{2} rwVersion:{3}",
            fromDesc, record.GmVersion.Text(), record.PackVersion.Text(), record.RwVersion.Text()));
    }

    private IEnumerator LoadConfig(string root, Fetched config)
    {
        yield return FetchConfig("LoadConfig", root + "/" + configPath, config);
        if (config.Problem is null) BeginProgress("Loading", root, config.Bytes!);
    }

    private void ParseConfig(byte[] native)
    {
        string text = Encoding.UTF8.GetString(CryptogrphyScheme.Instance.Decrypt(native)!);
        LogStream.Log("com.trelwick.lum LoadGame.ParseConfig configJson:" + LogQuote.Quote(text));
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

    /// <summary>
    /// Fetches and verifies config.json from <paramref name="fromPath"/> and checks that it is the release the road
    /// expects, before anything is written; then writes it into a fresh <paramref name="target"/>.
    /// </summary>
    private IEnumerator WriteConfig(string fromPath, string target, Version newVersion, Staging staging)
    {
        string fileName = fromPath + "/" + configPath;
        var config = new Fetched();
        yield return FetchConfig("WriteConfig", fileName, config);
        if (config.Problem is { } problem) Fail(problem.Code, problem.Message);
        CheckVersion(fileName, newVersion, staging);
        // A folder left by a road cut short (never the stored version's own, which a road does not stage into).
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        string stored = target + "/" + configPath;
        AotGlobalTool.Ins.OnWriteSync(stored, config.Bytes);
        AotGlobalTool.Ins.OnWriteSync(stored + ConfigSignature.Extension, config.Signature);
        BeginProgress("Staging", fromPath, config.Bytes!);
    }

    /// <summary>
    /// The signed configuration must name the version the road stages (announced or packaged), so the stored
    /// Version never runs ahead of the files; a remote release older than the stored one only as a marked rollback.
    /// </summary>
    private static void CheckVersion(string fileName, Version newVersion, Staging staging)
    {
        HotFixConfig bean = Config;
        if (!VersionExtension.TryParseThreePart(bean.version, out Version? named) || named != staging.Expected)
        {
            Fail(BootFailure.AssemblyRefused, "com.trelwick.lum WriteConfig version " + LogQuote.Quote(bean.version) + " is not the expected "
                                              + staging.Expected + " url:" + LogQuote.Quote(fileName));
        }
        Version rw = VersionRecord.Instance.RwVersion;
        if (!staging.FromPackage && !rw.IsNullOrEmpty() && newVersion < rw && bean.rollback != true)
        {
            Fail(BootFailure.AssemblyRefused, "com.trelwick.lum WriteConfig version " + named + " would take the stored " + rw.Text()
                                              + " back and is not marked as a rollback url:" + LogQuote.Quote(fileName));
        }
    }

    private IEnumerator WriteMetaData(string fromPath, string target) => WriteListed("WriteMetaData", fromPath, target, Config.FixMateDataDll);

    private IEnumerator WriteDll(string fromPath, string target) => WriteListed("WriteDll", fromPath, target, Config.FixEntranceDll);

    private IEnumerator WriteListed(string step, string fromPath, string target, HotFixFileInfo[]? entries)
    {
        foreach (HotFixFileInfo entry in entries ?? [])
        {
            string fileName = fromPath + "/" + AotRootPath + "/" + entry.hotFixName;
            var saved = new Saved();
            yield return AotGlobalTool.Ins.SaveFile(fileName, Path.Join(target, AotRootPath, entry.hotFixName), entry.hotFixMd5, saved);
            if (saved.Outcome == SaveOutcome.Unreadable) Fail(BootFailure.FileUnreadable, "com.trelwick.lum " + step + " 读取失败！url:" + LogQuote.Quote(fileName));
            if (saved.Outcome == SaveOutcome.Mismatch) Fail(BootFailure.AssemblyRefused, "com.trelwick.lum " + step + " md5 mismatch url:" + LogQuote.Quote(fileName));
            AdvanceProgress(saved.Length);
        }
    }

    /// <summary>Removes the version folders other than <paramref name="current"/> and the staging folder of the earlier layout.</summary>
    private void RemoveOtherRoots(string current)
    {
        if (!Directory.Exists(HotMain.rootPath)) return;
        foreach (string folder in Directory.GetDirectories(HotMain.rootPath))
        {
            string name = Path.GetFileName(folder);
            bool versionFolder = VersionFolderName().IsMatch(name);
            if (Path.GetFullPath(folder) == Path.GetFullPath(current) || !versionFolder && name != AotRootPath) continue;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next switch; the stored version no longer names it.
                LogStream.Error("com.trelwick.lum LoadGame cannot remove " + folder + ": " + e.Message);
            }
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
    /// configuration and checks its file names, all before anything is written or fetched from its lists. What is
    /// wrong with it ends up in <see cref="Fetched.Problem"/>.
    /// </summary>
    private IEnumerator FetchConfig(string step, string fileName, Fetched into)
    {
        string quoted = LogQuote.Quote(fileName);
        yield return AotGlobalTool.Ins.LoadBytes(fileName, b => into.Bytes = b, BootLimits.ConfigBytes);
        if (into.Bytes is null)
        {
            into.Problem = new(BootFailure.FileUnreadable, "com.trelwick.lum " + step + " 读取失败！url:" + quoted);
            yield break;
        }
        string signatureName = fileName + ConfigSignature.Extension;
        byte[]? signature = null;
        yield return AotGlobalTool.Ins.LoadBytes(signatureName, b => signature = b, BootLimits.ConfigBytes);
        if (signature is null) into.Problem = new(BootFailure.AssemblyRefused, "com.trelwick.lum " + step + " signature missing url:" + LogQuote.Quote(signatureName));
        else if (!ConfigSignature.Verify(into.Bytes, signature)) into.Problem = new(BootFailure.AssemblyRefused, "com.trelwick.lum " + step + " signature invalid url:" + quoted);
        if (into.Problem is not null) yield break;
        into.Signature = signature;
        try
        {
            ParseConfig(into.Bytes!);
        }
        catch (JsonException e)
        {
            into.Problem = new(BootFailure.AssemblyRefused, "com.trelwick.lum " + step + " configuration unreadable url:" + quoted + " " + LogQuote.Quote(e.Message));
            yield break;
        }
        if (AotGlobalTool.Ins.configBean is null)
        {
            into.Problem = new(BootFailure.AssemblyRefused, "com.trelwick.lum " + step + " configuration empty url:" + quoted);
            yield break;
        }
        foreach (HotFixFileInfo entry in (Config.FixMateDataDll ?? []).Concat(Config.FixEntranceDll ?? []))
        {
            if (!AotGlobalTool.IsPlainFileName(entry?.hotFixName))
            {
                into.Problem = new(BootFailure.FileUnreadable, "com.trelwick.lum " + step + " hotFixName refused:" + LogQuote.Quote(entry?.hotFixName));
                yield break;
            }
        }
    }

    /// <summary>
    /// Reads a listed file from <paramref name="root"/>'s staging folder and checks it against its recorded MD5. A file
    /// missing or changed on disk is restored first, from the announced release or the packaged root, as long as one of
    /// them holds exactly the bytes the signed configuration names.
    /// </summary>
    private IEnumerator FetchListed(string step, string root, HotFixFileInfo entry, Fetched into)
    {
        string fileName = root + "/" + AotRootPath + "/" + entry.hotFixName;
        yield return AotGlobalTool.Ins.LoadBytes(fileName, b => into.Bytes = b, BootLimits.FileBytes);
        if (Matches(into.Bytes, entry)) yield break;
        bool missing = into.Bytes is null;
        VersionRecord record = VersionRecord.Instance;
        foreach (string? source in new[] { record.RemoteRoot, record.PackRoot })
        {
            if (source is null) continue;
            var saved = new Saved();
            yield return AotGlobalTool.Ins.SaveFile(source + "/" + AotRootPath + "/" + entry.hotFixName, Path.Join(root, AotRootPath, entry.hotFixName), entry.hotFixMd5, saved);
            if (saved.Outcome != SaveOutcome.Saved) continue;
            LogStream.Error("com.trelwick.lum " + step + " restored " + LogQuote.Quote(entry.hotFixName) + " from " + LogQuote.Quote(source));
            yield return AotGlobalTool.Ins.LoadBytes(fileName, b => into.Bytes = b, BootLimits.FileBytes);
            if (Matches(into.Bytes, entry)) yield break;
        }
        if (missing) Fail(BootFailure.FileUnreadable, "com.trelwick.lum " + step + " 读取失败！url:" + LogQuote.Quote(fileName));
        Fail(BootFailure.AssemblyRefused, "com.trelwick.lum " + step + " md5 mismatch url:" + LogQuote.Quote(fileName));
    }

    private static bool Matches(byte[]? bytes, HotFixFileInfo entry) =>
        bytes is not null && string.Equals(bytes.ToMD5(), entry.hotFixMd5, StringComparison.OrdinalIgnoreCase);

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

    [GeneratedRegex(@"^minor-\d+$")]
    private static partial Regex VersionFolderName();

    private sealed class Fetched
    {
        public byte[]? Bytes;
        public byte[]? Signature;
        public (int Code, string Message)? Problem;
    }

    /// <summary>What a road stages: the version its signed configuration must name, and whether it comes from the package.</summary>
    private readonly record struct Staging(Version Expected, bool FromPackage);
}
