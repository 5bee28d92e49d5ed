using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Halden.Boot;
using Halden.Boot.Signing;
using Halden.Tools.Pack;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Resources;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Release.Tests;

/// <summary>
/// The whole update road against nginx alone: the web configuration is a static file beside the remote root, and the
/// application trusts only the public key that the release shipped. The boot's state lives for the process, so this
/// is the one boot of this test assembly.
/// </summary>
public sealed class NginxUpdateRoadTests : IDisposable
{
    private const string DoInitLine = "Sample DoInit";

    private readonly string _folder = Directory.CreateTempSubdirectory("nginx-road-").FullName;
    private readonly List<string> _log = [];
    private readonly List<string> _dialogs = [];

    public void Dispose()
    {
        ConfigSignature.TrustedKey = null;
        Engine.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private ReleaseManifest Pack(string name, string version, string dataJson)
    {
        string outDir = Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;
        File.WriteAllText(Path.Combine(outDir, "data.json.in"), dataJson);
        return ReleasePacker.Pack(new ReleaseOptions
        {
            Assemblies = [Path.Combine(AppContext.BaseDirectory, "hotfix", "Sample.dll")],
            Metadata = [typeof(ILoadConstraint).Assembly.Location],
            Version = version,
            DataJson = Path.Combine(outDir, "data.json.in"),
            OutDir = outDir,
        });
    }

    [Fact]
    public async Task AFreshInstallUnpacksThenDownloadsTheNewMinorFromNginxAndLoadsIt()
    {
        string served = Directory.CreateDirectory(Path.Combine(_folder, "served")).FullName;
        using NginxServer nginx = await NginxServer.StartAsync(served);
        string dataJson = JsonSerializer.Serialize(new
        {
            gameId = 7,
            channel = "store7",
            gameWebCfgInterface = CdnHost.WebConfigPath,
            httpUrl = nginx.Address.ToString(),
            resUrlBlock = "b2",
        });
        ReleaseManifest packaged = Pack("packaged", "1.2.7", dataJson);
        ReleaseManifest remote = Pack("remote", "1.3.9", dataJson);
        Directory.Move(remote.RemoteRoot, Path.Combine(served, "1.3.9"));
        File.WriteAllText(Path.Combine(served, CdnHost.WebConfigPath),
            JsonSerializer.Serialize(new { code = "200", data = new { dllUrl = new Uri(nginx.Address, "1.3.9").ToString() } }));

        Engine.Reset();
        AppInfo.Platform = PlatformId.LinuxPlayer;
        AppInfo.ProductName = PackCli.DefaultProductName;
        AppInfo.StreamingAssetsPath = packaged.StreamingAssets;
        AppInfo.PersistentDataPath = Path.Combine(_folder, "persistent");
        foreach ((string name, string file) in packaged.Resources)
            PackagedResources.Register(name, File.ReadAllBytes(file));
        ConfigSignature.TrustedKey = null;
        LogStream.MessageThreaded += (message, _, _) => { lock (_log) _log.Add(message); };
        DialogView.Shown += _dialogs.Add;
        var canvas = new SceneObject("LoadingCanvas") { Layer = Layers.UI };
        canvas.Add<Canvas>();
        canvas.Add<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);

        HotMain.main();
        var clock = Stopwatch.StartNew();
        while (!Logged(DoInitLine) && !DialogView.IsShowing)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the boot did not finish; log:\n" + string.Join("\n", _log));
            PlayerLoop.Step(1f / 30f);
            Thread.Yield();
        }

        Assert.Empty(_dialogs);
        Assert.True(Logged("com.trelwick.lum VersionResult2Unzip gmVersion:1.3.9 packVersion:1.2.7 rwVersion:0.0.0"), string.Join("\n", _log));
        Assert.True(Logged("com.trelwick.lum VersionResult2UpdateAot gmVersion:1.3.9 packVersion:1.2.7 rwVersion:1.2.7"));
        Assert.True(Logged("com.trelwick.lum VersionResult2UpdateHot gmVersion:1.3.9 packVersion:1.2.7 rwVersion:1.3.7"));
        string writable = Path.Combine(packaged.StreamingAssets, HotMain.RootFolder);
        Assert.Equal("1.3.7", File.ReadAllText(Path.Combine(writable, "Version")));
        foreach (ReleaseFile file in remote.Files.Where(f => f.Kind != ReleaseFileKind.Signature))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(served, "1.3.9", remote.StagingFolder, file.StoredName)),
                File.ReadAllBytes(Path.Combine(writable, remote.StagingFolder, file.StoredName)));
        }
        string access = nginx.AccessLog;
        foreach (ReleaseFile file in remote.Files)
            Assert.Contains($"GET /1.3.9/{remote.StagingFolder}/{file.StoredName}?param=", access);
        Assert.Contains($"GET /{CdnHost.WebConfigPath}?gameId=7&channel=store7&clientDiff=b2", access);
    }

    private bool Logged(string line)
    {
        lock (_log) return _log.Contains(line);
    }
}
