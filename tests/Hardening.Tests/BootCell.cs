using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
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

namespace Hardening.Tests;

/// <summary>
/// One start of the boot in a folder of its own: a copy of the packaged release as the streaming assets, a
/// loopback download server offering one remote release, optionally an earlier good install already staged.
/// Records the engine log, the dialogs and the hot-update assemblies loaded while it runs.
/// </summary>
internal sealed class BootCell : IAsyncDisposable
{
    public const string DoInitLine = "Sample DoInit";
    public const string StartGameLine = "com.trelwick.lum StartGame";

    private static readonly Action ResetBootState = typeof(HotMain).Assembly.GetType("Halden.Boot.BootSession", throwOnError: true)!
        .GetMethod("Reset", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!
        .CreateDelegate<Action>();

    private readonly List<(string Message, LogType Type)> _log = [];
    private readonly List<string> _dialogs = [];
    private readonly System.Text.StringBuilder _text = new();
    private readonly List<Assembly> _loaded = [];

    private BootCell(string folder, CdnHost host, ReleaseManifest remote)
    {
        Folder = folder;
        Host = host;
        Remote = remote;
    }

    public string Folder { get; }

    public CdnHost Host { get; }

    public ReleaseManifest Packaged => Releases.Get(Releases.Packaged);

    public ReleaseManifest Remote { get; }

    public string StreamingAssets => Path.Combine(Folder, "streaming");

    /// <summary>The packaged root of this cell's copy.</summary>
    public string PackagedRoot => Path.Combine(StreamingAssets, Packaged.PlatformFolder, HotMain.RootFolder);

    public string RemoteRoot => Path.Combine(Host.Root, Remote.Version);

    public string WritableRoot => Path.Combine(StreamingAssets, HotMain.RootFolder);

    public string StagedFolder => Path.Combine(WritableRoot, Packaged.StagingFolder);

    public string? StoredVersion => File.Exists(Path.Combine(WritableRoot, "Version")) ? File.ReadAllText(Path.Combine(WritableRoot, "Version")) : null;

    public IReadOnlyList<string> Dialogs => _dialogs;

    /// <summary>The boot's request timeouts (web configuration and downloads) for this cell's starts; null keeps the defaults.</summary>
    public int? RequestTimeoutSeconds { get; set; }

    public IEnumerable<(string Message, LogType Type)> Log => LogSnapshot();

    /// <summary>Every message and stack trace logged since the cell was made, as one text.</summary>
    public string LogText
    {
        get
        {
            lock (_log) return _text.ToString();
        }
    }

    /// <summary>Hot-update assemblies loaded during this cell's starts.</summary>
    public IReadOnlyList<Assembly> Loaded => _loaded;

    public bool Started => LogSnapshot().Any(e => e.Message == DoInitLine);

    /// <summary>Exceptions logged other than the boot task's own end after a dialog.</summary>
    public IEnumerable<string> Crashes => LogSnapshot().Where(e => e.Type == LogType.Exception && !e.Message.Contains(nameof(BootException), StringComparison.Ordinal)).Select(e => e.Message);

    /// <summary>
    /// A cell offering <paramref name="remoteVersion"/>; with <paramref name="installed"/> the packaged release is
    /// already staged and stored, as a good earlier start leaves it.
    /// </summary>
    public static async Task<BootCell> CreateAsync(string folder, string remoteVersion, bool installed)
    {
        ReleaseManifest remote = Releases.Get(remoteVersion);
        string cdn = Directory.CreateDirectory(Path.Combine(folder, "cdn")).FullName;
        CopyFolder(remote.RemoteRoot, Path.Combine(cdn, remote.Version));
        CdnHost host = await CdnHost.StartAsync(cdn);
        host.Version = remote.Version;
        var cell = new BootCell(folder, host, remote);
        CopyFolder(cell.Packaged.StreamingAssets, cell.StreamingAssets);
        File.WriteAllText(Path.Combine(cell.StreamingAssets, "data.json"), Releases.DataJson(host.Address.ToString()));
        if (installed) CopyFolder(cell.PackagedRoot, cell.WritableRoot);
        return cell;
    }

    /// <summary>A new process up to the first scene: fresh world and boot state, packaged resources, the loading canvas.</summary>
    public void Prepare()
    {
        Engine.Reset();
        ResetBootState();
        AppInfo.Platform = PlatformId.LinuxPlayer;
        AppInfo.ProductName = ReleaseOptions.DefaultProductName;
        AppInfo.StreamingAssetsPath = StreamingAssets;
        AppInfo.PersistentDataPath = Path.Combine(Folder, "persistent");
        PackagedResources.Root = Path.Combine(Folder, "no-assets");
        foreach ((string name, string file) in Packaged.Resources)
            PackagedResources.Register(name, File.ReadAllBytes(file));
        ConfigSignature.TrustedKey = Releases.Key;
        if (RequestTimeoutSeconds is int timeout)
        {
            WebConfig.RequestTimeoutSeconds = timeout;
            AotGlobalTool.RemoteFetchTimeoutSeconds = timeout;
        }
        LogStream.MessageThreaded += OnLog;
        DialogView.Shown += OnDialog;
        AppDomain.CurrentDomain.AssemblyLoad += OnAssemblyLoad;

        var canvas = new SceneObject("LoadingCanvas") { Layer = Layers.UI };
        canvas.Add<Canvas>();
        canvas.Add<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
    }

    /// <summary>
    /// Starts and steps frames of <paramref name="dt"/> game seconds until the sample runs, a dialog is up, the
    /// boot task ends with an error other than its own, or <paramref name="realCap"/> or <paramref name="maxFrames"/> passes.
    /// </summary>
    public void Run(float dt, TimeSpan realCap, int maxFrames = int.MaxValue)
    {
        Prepare();
        HotMain.main();
        var clock = Stopwatch.StartNew();
        for (int frame = 0; !Ended && clock.Elapsed < realCap && frame < maxFrames; frame++)
        {
            PlayerLoop.Step(dt);
            Thread.Yield();
        }
        // A few frames more for anything that would follow the end.
        PlayerLoop.Step(dt, 5);
    }

    /// <summary>The game started (with or without entry objects), a dialog is up, or an error that is not the boot's own stopped it.</summary>
    public bool Ended => DialogView.IsShowing || LogSnapshot().Any(e => e.Message == StartGameLine || e.Type == LogType.Exception && !e.Message.Contains(nameof(BootException), StringComparison.Ordinal));

    /// <summary>Removes what earlier starts staged and stored, as a fresh install has it.</summary>
    public void Uninstall()
    {
        if (Directory.Exists(WritableRoot)) Directory.Delete(WritableRoot, recursive: true);
        lock (_log) _log.Clear();
        _dialogs.Clear();
        lock (_loaded) _loaded.Clear();
    }

    /// <summary>Stops listening, as the end of the process would.</summary>
    public void End()
    {
        LogStream.MessageThreaded -= OnLog;
        DialogView.Shown -= OnDialog;
        AppDomain.CurrentDomain.AssemblyLoad -= OnAssemblyLoad;
    }

    public async ValueTask DisposeAsync()
    {
        End();
        await Host.DisposeAsync();
        ConfigSignature.TrustedKey = null;
        ResetBootState();
        Engine.Reset();
    }

    /// <summary>Path and MD5 of every file under the cell's folder.</summary>
    public Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(Folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Convert.ToHexString(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(f))));

    public static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private (string Message, LogType Type)[] LogSnapshot()
    {
        lock (_log) return [.. _log];
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        lock (_log)
        {
            _log.Add((message, type));
            _text.Append(message).Append('\n').Append(stackTrace).Append('\n');
        }
    }

    private void OnDialog(string text) => _dialogs.Add(text);

    private void OnAssemblyLoad(object? sender, AssemblyLoadEventArgs e)
    {
        if (AssemblyLoadContext.GetLoadContext(e.LoadedAssembly)?.Name == "HotUpdate")
            lock (_loaded) _loaded.Add(e.LoadedAssembly);
    }
}
