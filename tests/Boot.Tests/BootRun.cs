using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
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

namespace Boot.Tests;

/// <summary>
/// One cold start against real files and a real download server on loopback: a packaged release in the
/// streaming assets, a remote release on the server, frames driven by hand.
/// </summary>
internal sealed class BootRun : IAsyncDisposable
{
    public const string DoInitLine = "Sample DoInit";
    public const string WebCfgInterface = CdnHost.WebConfigPath;

    private readonly string _folder;
    private readonly List<(string Message, LogType Type, float Time)> _log = [];
    private readonly List<string> _dialogs = [];
    private readonly List<BootProgressInfo> _progress = [];

    private BootRun(string folder, CdnHost host)
    {
        _folder = folder;
        Host = host;
        DialogView.Shown += _dialogs.Add;
        BootProgress.Changed += _progress.Add;
    }

    public CdnHost Host { get; }

    public PlatformId Platform { get; private set; } = PlatformId.LinuxPlayer;

    public ReleaseManifest Packaged { get; private set; } = null!;

    public string StreamingAssets { get; private set; } = "";

    public string PersistentData => Path.Combine(_folder, "persistent");

    /// <summary>The writable root the boot uses on this platform.</summary>
    public string WritableRoot =>
        (Platform is PlatformId.Android or PlatformId.IPhone ? PersistentData : Packaged.StreamingAssets) + "/" + HotMain.RootFolder;

    public string StoredVersionFile => Path.Combine(WritableRoot, "Version");

    public string StagedFolder => Path.Combine(WritableRoot, Packaged.StagingFolder);

    public IReadOnlyList<string> Dialogs => _dialogs;

    public IReadOnlyList<BootProgressInfo> Progress => _progress;

    public IEnumerable<string> Lines => _log.Select(e => e.Message);

    public IEnumerable<(string Message, LogType Type, float Time)> Entries => _log;

    public bool Loaded => _log.Any(e => e.Message == DoInitLine);

    /// <summary>Starts the server and packs the packaged release (and, when it differs, the remote one).</summary>
    public static async Task<BootRun> CreateAsync(string folder, string packVersion = "1.2.7", string? remoteVersion = null,
        string platform = "linux", string? dataJson = null)
    {
        string cdn = Directory.CreateDirectory(Path.Combine(folder, "cdn")).FullName;
        CdnHost host = await CdnHost.StartAsync(cdn);
        var run = new BootRun(folder, host);
        string data = dataJson ?? DataJson(host.Address.ToString(), "store7");
        run.Packaged = ReleaseKit.Pack(Path.Combine(folder, "pack"), packVersion, platform, data);
        ReleaseManifest remote = remoteVersion is null || remoteVersion == packVersion
            ? run.Packaged
            : ReleaseKit.Pack(Path.Combine(folder, "remote-" + remoteVersion), remoteVersion, platform, data);
        CopyFolder(remote.RemoteRoot, Path.Combine(cdn, remote.Version));
        run.StreamingAssets = run.Packaged.StreamingAssets;
        run.Platform = platform switch
        {
            "android" => PlatformId.Android,
            "ios" => PlatformId.IPhone,
            "windows" => PlatformId.WindowsPlayer,
            _ => PlatformId.LinuxPlayer,
        };
        return run;
    }

    public static string DataJson(string httpUrl, string channel, string webCfgInterface = WebCfgInterface) => JsonSerializer.Serialize(new
    {
        gameId = 7,
        channel,
        gameWebCfgInterface = webCfgInterface,
        httpUrl,
        resUrlBlock = "b2",
    });

    /// <summary>Points data.json's web configuration interface at a static file of the server holding <paramref name="reply"/>.</summary>
    public void ReplyFromFile(string reply)
    {
        File.WriteAllText(Path.Combine(Host.Root, "reply.json"), reply);
        File.WriteAllText(Path.Combine(Packaged.StreamingAssets, "data.json"), DataJson(Host.Address.ToString(), "store7", "reply.json"));
    }

    /// <summary>The packaged release as an Android package: streaming assets under "assets/" of a zip, read through jar:file://.</summary>
    public void PackAsApk()
    {
        string apk = Path.Combine(_folder, "game.apk");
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
        EmptyPackage.Reset();
        BootSession.Reset();
        AppInfo.Platform = Platform;
        AppInfo.ProductName = ReleaseOptions.DefaultProductName;
        AppInfo.StreamingAssetsPath = StreamingAssets;
        AppInfo.PersistentDataPath = PersistentData;
        foreach ((string name, string file) in Packaged.Resources)
            PackagedResources.Register(name, File.ReadAllBytes(file));
        PackagedResources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        ConfigSignature.TrustedKey = ReleaseKit.Key;
        _log.Clear();
        _dialogs.Clear();
        _progress.Clear();
        LogStream.MessageThreaded += (message, _, type) => _log.Add((message, type, GameTime.Time));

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
            PlayerLoop.Step(dt);
            Thread.Yield();
        }
    }

    /// <summary>Runs until the sample is loaded or a dialog is up, then a few frames more for anything that would follow.</summary>
    public void RunToEnd()
    {
        RunUntil(() => Loaded || DialogView.IsShowing || Failed);
        PlayerLoop.Step(1f / 30f, 5);
    }

    /// <summary>The boot task ended with an error.</summary>
    public bool Failed => _log.Any(e => e.Type == LogType.Exception && e.Message.Contains(nameof(BootException)));

    public string? StoredVersion => File.Exists(StoredVersionFile) ? File.ReadAllText(StoredVersionFile) : null;

    /// <summary>A packaged staged file by plain name.</summary>
    public string PackagedFile(string plainName) =>
        Path.Combine(Packaged.PackagedRoot, Packaged.StagingFolder, Packaged.Files.Single(f => f.PlainName == plainName).StoredName);

    public string PackagedConfig => Path.Combine(Packaged.PackagedRoot, Packaged.StagingFolder, Packaged.ConfigFileName);

    /// <summary>The line logged for the road <paramref name="fromDesc"/>, as the driver writes it.</summary>
    public static string RoadLine(string fromDesc, string gm, string pack, string rw) =>
        $"com.trelwick.lum {fromDesc} gmVersion:{gm} packVersion:{pack} rwVersion:{rw}";

    public async ValueTask DisposeAsync()
    {
        DialogView.Shown -= _dialogs.Add;
        BootProgress.Changed -= _progress.Add;
        await Host.DisposeAsync();
        ConfigSignature.TrustedKey = null;
        BootSession.Reset();
        Engine.Reset();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
