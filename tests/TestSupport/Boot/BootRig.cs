using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
using System.Security.Cryptography;
using Halden.Boot;
using Halden.Boot.Signing;
using Halden.Release;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Resources;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Tests.Support.Boot;

/// <summary>
/// Cold starts of the boot in a folder of its own, in this process, frames driven by hand: a copy of a packaged
/// release as the streaming assets, a loopback download server offering one remote release (or a server of the
/// test's own), optionally an earlier good install already staged. Records the engine log, the dialogs, the boot's
/// progress and the hot-update assemblies loaded.
/// </summary>
public sealed class BootRig : IAsyncDisposable
{
    public const string DoInitLine = "Sample DoInit";
    public const string StartGameLine = "com.trelwick.lum StartGame";

    private readonly List<(string Message, string StackTrace, LogType Type, float Time)> _log = [];
    private readonly List<string> _dialogs = [];
    private readonly List<BootProgressInfo> _progress = [];
    private readonly List<Assembly> _loaded = [];
    private bool _listening;

    // Kept across scene loads: only an engine reset takes it, and with it the boot this rig runs.
    private SceneObject? _sentinel;

    private readonly CdnHost? _host;

    private BootRig(string folder, CdnHost? host, ReleaseManifest packaged, ReleaseManifest remote, PlatformId platform)
    {
        Folder = folder;
        _host = host;
        Packaged = packaged;
        Remote = remote;
        Platform = platform;
        StreamingAssets = packaged.StreamingAssets;
    }

    public string Folder { get; }

    /// <summary>The loopback download server (a rig <see cref="Over"/> a server of the test's own has none).</summary>
    public CdnHost Host => _host ?? throw new InvalidOperationException("the rig serves no release of its own");

    public PlatformId Platform { get; }

    /// <summary>The packaged release, its streaming assets and packaged root being this rig's copy.</summary>
    public ReleaseManifest Packaged { get; }

    /// <summary>The release on offer, as packed (the server holds a copy under <see cref="RemoteRoot"/>).</summary>
    public ReleaseManifest Remote { get; }

    /// <summary>What the engine reports as the streaming assets path: the copy's folder, or a jar: URL after <see cref="PackAsApk"/>.</summary>
    public string StreamingAssets { get; private set; }

    public string PackagedRoot => Packaged.PackagedRoot;

    /// <summary>The served copy of the remote root.</summary>
    public string RemoteRoot => Path.Combine(_host?.Root ?? Folder, Remote.Version);

    public string PersistentData => Path.Combine(Folder, "persistent");

    /// <summary>The writable root the boot uses on this platform.</summary>
    public string WritableRoot =>
        Path.Combine(Platform is PlatformId.Android or PlatformId.IPhone ? PersistentData : Packaged.StreamingAssets, HotMain.RootFolder);

    public string StoredVersionFile => Path.Combine(WritableRoot, "Version");

    /// <summary>The staging folder of the stored version (of the packaged one while none is stored).</summary>
    public string StagedFolder => StagedFolderOf(WritableRoot, Packaged.StagingFolder, StoredVersion ?? Packaged.Version);

    /// <summary>Where the boot keeps the files of <paramref name="version"/>: the folder "minor-N" of the writable root.</summary>
    public static string StagedFolderOf(string writableRoot, string stagingFolder, string version) =>
        Path.Combine(writableRoot, VersionFolder(version), stagingFolder);

    /// <summary>The version folder's name for <paramref name="version"/>.</summary>
    public static string VersionFolder(string version) => "minor-" + (Version.TryParse(version, out Version? v) ? v.Minor : 0);

    public string? StoredVersion => File.Exists(StoredVersionFile) ? File.ReadAllText(StoredVersionFile) : null;

    /// <summary>The boot's request timeouts (web configuration and downloads) for the next starts; null keeps the defaults.</summary>
    public TimeSpan? RequestTimeout { get; set; }

    /// <summary>Trust the release key the packaged resources carry, as a shipped application does, instead of the test run's key.</summary>
    public bool TrustPackagedKey { get; set; }

    public IReadOnlyList<string> Dialogs => _dialogs;

    public IReadOnlyList<BootProgressInfo> Progress => _progress;

    public IEnumerable<(string Message, LogType Type, float Time)> Entries => LogSnapshot().Select(e => (e.Message, e.Type, e.Time));

    public IEnumerable<string> Lines => LogSnapshot().Select(e => e.Message);

    /// <summary>Every message and stack trace logged, as one text.</summary>
    public string LogText => string.Concat(LogSnapshot().Select(e => e.Message + "\n" + e.StackTrace + "\n"));

    /// <summary>Hot-update assemblies loaded during this rig's starts.</summary>
    public IReadOnlyList<Assembly> LoadedAssemblies
    {
        get
        {
            lock (_loaded) return [.. _loaded];
        }
    }

    /// <summary>The sample's entry object ran.</summary>
    public bool Loaded => Lines.Contains(DoInitLine);

    /// <summary>The boot task ended with an error.</summary>
    public bool Failed => LogSnapshot().Any(e => e.Type == LogType.Exception && e.Message.Contains(nameof(BootException), StringComparison.Ordinal));

    /// <summary>Exceptions logged other than the boot task's own end after a dialog.</summary>
    public IEnumerable<string> Crashes => LogSnapshot()
        .Where(e => e.Type == LogType.Exception && !e.Message.Contains(nameof(BootException), StringComparison.Ordinal)).Select(e => e.Message);

    /// <summary>The game started (with or without entry objects), a dialog is up, or an error that is not the boot's own stopped it.</summary>
    public bool Ended => DialogView.IsShowing || LogSnapshot().Any(e => e.Message == StartGameLine
        || e.Type == LogType.Exception && !e.Message.Contains(nameof(BootException), StringComparison.Ordinal));

    /// <summary>
    /// A rig whose packaged release is <paramref name="packVersion"/> and whose server offers <paramref name="remoteVersion"/>
    /// (the packaged version when null). <paramref name="dataJson"/> replaces the data.json that points at the server;
    /// with <paramref name="installed"/> the packaged release is already staged and stored, as a good earlier start leaves it.
    /// </summary>
    public static async Task<BootRig> CreateAsync(string folder, string packVersion = TestReleases.Packaged, string? remoteVersion = null,
        string platform = "linux", string? dataJson = null, bool installed = false)
    {
        ReleaseManifest remote = TestReleases.Get(remoteVersion ?? packVersion, platform);
        string cdn = Directory.CreateDirectory(Path.Combine(folder, "cdn")).FullName;
        CopyFolder(remote.RemoteRoot, Path.Combine(cdn, remote.Version));
        CdnHost host = await CdnHost.StartAsync(cdn);
        host.Version = remote.Version;
        var rig = new BootRig(folder, host, CopyOf(TestReleases.Get(packVersion, platform), folder), remote, PlatformOf(platform));
        File.WriteAllText(Path.Combine(rig.Packaged.StreamingAssets, "data.json"), dataJson ?? TestReleases.DataJson(host.Address.ToString()));
        if (installed) rig.Install();
        return rig;
    }

    /// <summary>A rig over a release the test packed and serves itself (its data.json already points at that server).</summary>
    public static BootRig Over(string folder, ReleaseManifest packaged, ReleaseManifest remote, string platform = "linux") =>
        new(folder, null, CopyOf(packaged, folder), remote, PlatformOf(platform));

    /// <summary>Stages and stores the packaged release in the writable root, as a good earlier start leaves it.</summary>
    public void Install()
    {
        CopyFolder(Path.Combine(PackagedRoot, Packaged.StagingFolder), StagedFolderOf(WritableRoot, Packaged.StagingFolder, Packaged.Version));
        File.Copy(Path.Combine(PackagedRoot, "Version"), StoredVersionFile, overwrite: true);
    }

    /// <summary>As <see cref="Install"/>, in the layout of earlier clients: the staging folder straight in the writable root.</summary>
    public void InstallFlat() => CopyFolder(PackagedRoot, WritableRoot);

    /// <summary>Removes what earlier starts staged and stored, as a fresh install has it, and forgets what was recorded.</summary>
    public void Uninstall()
    {
        if (Directory.Exists(WritableRoot)) Directory.Delete(WritableRoot, recursive: true);
        lock (_log) _log.Clear();
        _dialogs.Clear();
        _progress.Clear();
        lock (_loaded) _loaded.Clear();
    }

    /// <summary>Points data.json's web configuration interface at a static file of the server holding <paramref name="reply"/>.</summary>
    public void ReplyFromFile(string reply)
    {
        File.WriteAllText(Path.Combine(Host.Root, "reply.json"), reply);
        File.WriteAllText(Path.Combine(Packaged.StreamingAssets, "data.json"), TestReleases.DataJson(Host.Address.ToString(), webCfgInterface: "reply.json"));
    }

    /// <summary>The packaged release as an Android package: streaming assets under "assets/" of <paramref name="apk"/>, read through jar:file://.</summary>
    public void PackAsApk(string? apk = null)
    {
        apk ??= Path.Combine(Folder, "game.apk");
        using (ZipArchive zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            foreach (string file in Directory.GetFiles(Packaged.StreamingAssets, "*", SearchOption.AllDirectories))
                zip.CreateEntryFromFile(file, "assets/" + Path.GetRelativePath(Packaged.StreamingAssets, file).Replace('\\', '/'));
        }
        StreamingAssets = "jar:file://" + apk + "!/assets";
    }

    /// <summary>A new process: fresh world and boot state over the same files, then the engine's call of the boot entry.</summary>
    public void Start()
    {
        Prepare();
        HotMain.main();
    }

    /// <summary>A new process up to the first scene: world, folders, packaged resources, the loading screen's canvas.</summary>
    public void Prepare()
    {
        Engine.Reset();
        PackagedResources.Root = Path.Combine(Folder, "no-assets");
        BootSession.Reset();
        AppInfo.Platform = Platform;
        AppInfo.ProductName = ReleaseOptions.DefaultProductName;
        AppInfo.StreamingAssetsPath = StreamingAssets;
        AppInfo.PersistentDataPath = PersistentData;
        foreach ((string name, string file) in Packaged.Resources)
            PackagedResources.Register(name, File.ReadAllBytes(file));
        ConfigSignature.TrustedKey = TrustPackagedKey ? null : TestReleases.Key;
        if (RequestTimeout is { } timeout)
        {
            WebConfig.RequestTimeout = timeout;
            AotGlobalTool.RemoteFetchTimeout = timeout;
        }
        lock (_log) _log.Clear();
        _dialogs.Clear();
        _progress.Clear();
        // Engine.Reset dropped the log listeners; the other events live for the process.
        LogStream.MessageThreaded += OnLog;
        Listen(true);

        _sentinel = new SceneObject(nameof(BootRig));
        World.KeepAcrossLoads(_sentinel);

        var canvas = new SceneObject("LoadingCanvas") { Layer = Layers.UI };
        canvas.Add<Canvas>();
        canvas.Add<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
    }

    /// <summary>Steps frames of <paramref name="dt"/> game seconds until <paramref name="done"/>; requests complete in real time meanwhile.</summary>
    public void RunUntil(Func<bool> done, float dt = 1f / 30f)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("the boot did not get there; log:\n" + string.Join("\n", Lines));
            EnsureWorld();
            PlayerLoop.Step(dt);
            Thread.Yield();
        }
    }

    /// <summary>Runs until the sample is loaded, a dialog is up or the boot task failed, then a few frames more for anything that would follow.</summary>
    public void RunToEnd()
    {
        RunUntil(() => Loaded || DialogView.IsShowing || Failed);
        PlayerLoop.Step(1f / 30f, 5);
    }

    /// <summary>
    /// Starts and steps frames of <paramref name="dt"/> game seconds until <see cref="Ended"/>, or until
    /// <paramref name="realCap"/> or <paramref name="maxFrames"/> passes; then a few frames more.
    /// </summary>
    public void Run(float dt, TimeSpan realCap, int maxFrames = int.MaxValue)
    {
        Start();
        var clock = Stopwatch.StartNew();
        for (int frame = 0; !Ended && clock.Elapsed < realCap && frame < maxFrames; frame++)
        {
            EnsureWorld();
            PlayerLoop.Step(dt);
            Thread.Yield();
        }
        PlayerLoop.Step(dt, 5);
    }

    /// <summary>
    /// Fails a run whose engine was reset under it (by code beside it in the process): its boot is gone, and it would
    /// otherwise wait for an end that never comes.
    /// </summary>
    private void EnsureWorld()
    {
        if (_sentinel is not null && !_sentinel.IsAlive())
            throw new InvalidOperationException("the engine was reset under this boot; log so far:\n" + string.Join("\n", Lines));
    }

    /// <summary>Stops listening, as the end of the process would.</summary>
    public void End()
    {
        LogStream.MessageThreaded -= OnLog;
        Listen(false);
    }

    /// <summary>A packaged staged file by plain name.</summary>
    public string PackagedFile(string plainName) =>
        Path.Combine(PackagedRoot, Packaged.StagingFolder, Packaged.Files.Single(f => f.PlainName == plainName).StoredName);

    public string PackagedConfig => Path.Combine(PackagedRoot, Packaged.StagingFolder, Packaged.ConfigFileName);

    /// <summary>The line logged for the road <paramref name="fromDesc"/>, as the driver writes it.</summary>
    public static string RoadLine(string fromDesc, string gm, string pack, string rw) =>
        $"com.trelwick.lum {fromDesc} gmVersion:{gm} packVersion:{pack} rwVersion:{rw}";

    /// <summary>Path and MD5 of every file under the rig's folder.</summary>
    public Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(Folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, f => Convert.ToHexString(MD5.HashData(File.ReadAllBytes(f))));

    public async ValueTask DisposeAsync()
    {
        End();
        if (_host is not null) await _host.DisposeAsync();
        ConfigSignature.TrustedKey = null;
        BootSession.Reset();
        Engine.Reset();
    }

    public static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The release with its streaming assets copied under <paramref name="folder"/>.</summary>
    private static ReleaseManifest CopyOf(ReleaseManifest release, string folder)
    {
        string streaming = Path.Combine(folder, "streaming");
        CopyFolder(release.StreamingAssets, streaming);
        return release with
        {
            StreamingAssets = streaming,
            PackagedRoot = Path.Combine(streaming, Path.GetRelativePath(release.StreamingAssets, release.PackagedRoot)),
        };
    }

    private static PlatformId PlatformOf(string platform) => platform switch
    {
        "android" => PlatformId.Android,
        "ios" => PlatformId.IPhone,
        "windows" => PlatformId.WindowsPlayer,
        _ => PlatformId.LinuxPlayer,
    };

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            DialogView.Shown += OnDialog;
            BootProgress.Changed += OnProgress;
            AppDomain.CurrentDomain.AssemblyLoad += OnAssemblyLoad;
        }
        else
        {
            DialogView.Shown -= OnDialog;
            BootProgress.Changed -= OnProgress;
            AppDomain.CurrentDomain.AssemblyLoad -= OnAssemblyLoad;
        }
    }

    private (string Message, string StackTrace, LogType Type, float Time)[] LogSnapshot()
    {
        lock (_log) return [.. _log];
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        float time = GameTime.Time;
        lock (_log) _log.Add((message, stackTrace, type, time));
    }

    private void OnDialog(string text) => _dialogs.Add(text);

    private void OnProgress(BootProgressInfo info) => _progress.Add(info);

    private void OnAssemblyLoad(object? sender, AssemblyLoadEventArgs e)
    {
        if (AssemblyLoadContext.GetLoadContext(e.LoadedAssembly)?.Name == "HotUpdate")
            lock (_loaded) _loaded.Add(e.LoadedAssembly);
    }
}
