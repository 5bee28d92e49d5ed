using Halden.Boot;
using Halden.Release;
using Halden.Tests.Support.Boot;

namespace Boot.Tests;

/// <summary>
/// A new version is staged beside the stored one and becomes current only with the stored Version; the signed
/// configuration must name the version it is staged as, and an older one needs its rollback mark.
/// </summary>
public sealed class UpdateLandsWholeTests : IAsyncLifetime
{
    private const string Code6 = "文件读取失败，请检查网络或者重启游戏(dll)";
    private const string Code7 = "程序集错误，errorCode:7";

    private readonly string _folder = Directory.CreateTempSubdirectory("boot-whole-").FullName;
    private BootRig? _run;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_run is not null) await _run.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task ADownloadCutAfterTheConfigLeavesTheStoredVersionLoadableWhenTheServerAnnouncesItAgain()
    {
        BootRig run = await Create(remoteVersion: "1.3.9");
        run.Host.FaultFilter = path => path.StartsWith("/1.3.9/", StringComparison.Ordinal) && !path.Contains(run.Remote.ConfigFileName, StringComparison.Ordinal);
        run.Host.Fault = CdnFault.Status500;
        run.Start();
        run.RunToEnd();
        Assert.Equal([Code6], run.Dialogs);
        Assert.Equal("1.2.7", run.StoredVersion);

        Serve(run, TestReleases.Packaged);
        run.Host.Fault = CdnFault.None;
        run.Start();
        run.RunToEnd();

        Assert.True(run.Loaded, string.Join("\n", run.Lines));
        Assert.Equal("1.2.7", run.StoredVersion);
        AssertStagedAsReleased(run, run.Packaged);
    }

    [Fact]
    public async Task AnUpdateStagesBesideTheStoredVersionAndRemovesItOnlyAfterTheSwitch()
    {
        BootRig run = await Create(remoteVersion: "1.3.9");
        run.Prepare();
        string old = Path.GetDirectoryName(BootRig.StagedFolderOf(run.WritableRoot, run.Packaged.StagingFolder, "1.2.7"))!;
        var seen = new List<(string Stored, bool OldThere)>();
        Halden.Boot.BootProgress.Changed += Watch;
        HotMain.main();
        run.RunUntil(() => run.Loaded);
        Halden.Boot.BootProgress.Changed -= Watch;

        // While the new version was staged the old folder stayed, with the stored Version naming it.
        Assert.Contains(("1.2.7", true), seen);
        Assert.DoesNotContain(seen, s => s.Stored == "1.2.7" && !s.OldThere);
        Assert.Equal("1.3.7", run.StoredVersion);
        Assert.False(Directory.Exists(old));
        Assert.Equal(["Version", BootRig.VersionFolder("1.3.7")], Directory.GetFileSystemEntries(run.WritableRoot).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        AssertStagedAsReleased(run, run.Remote);

        void Watch(BootProgressInfo info)
        {
            if (info.Phase == "Staging" && run.StoredVersion == "1.2.7") seen.Add(("1.2.7", Directory.Exists(old)));
        }
    }

    [Fact]
    public async Task AnAnnouncedVersionWhoseSignedConfigNamesAnotherIsRefusedAndNothingIsStaged()
    {
        BootRig run = await Create(remoteVersion: "1.3.9");
        BootRig.CopyFolder(run.RemoteRoot, Path.Combine(run.Host.Root, "1.9.0"));
        run.Host.Version = "1.9.0";

        run.Start();
        run.RunToEnd();

        Assert.Equal([Code7], run.Dialogs);
        Assert.Contains(run.Lines, l => l.Contains("com.trelwick.lum WriteConfig version 1.3.9 is not the expected 1.9.0", StringComparison.Ordinal));
        Assert.Equal("1.2.7", run.StoredVersion);
        Assert.False(Directory.Exists(Path.Combine(run.WritableRoot, BootRig.VersionFolder("1.9.0"))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AnOlderReleaseIsTakenOnlyWhenItsSignedConfigMarksARollback(bool marked)
    {
        BootRig run = await Create(remoteVersion: "1.3.9");
        run.Start();
        run.RunUntil(() => run.Loaded);
        Assert.Equal("1.3.7", run.StoredVersion);
        string packaged = Path.Combine(run.Host.Root, TestReleases.Packaged);
        ReleaseManifest older = TestReleases.Pack(Path.Combine(_folder, "older"), TestReleases.Packaged, "linux", TestReleases.DataJson(TestReleases.HttpUrlPlaceholder), rollback: marked);
        BootRig.CopyFolder(older.RemoteRoot, packaged);
        run.Host.Version = TestReleases.Packaged;

        run.Start();
        run.RunToEnd();

        if (marked)
        {
            Assert.True(run.Loaded, string.Join("\n", run.Lines));
            Assert.Equal("1.2.7", run.StoredVersion);
        }
        else
        {
            Assert.Equal([Code7], run.Dialogs);
            Assert.Contains(run.Lines, l => l.Contains("would take the stored 1.3.7 back and is not marked as a rollback", StringComparison.Ordinal));
            Assert.Equal("1.3.7", run.StoredVersion);
            AssertStagedAsReleased(run, run.Remote);
        }
    }

    [Fact]
    public async Task AnInstallOfTheEarlierLayoutLoadsAndIsUpgradedIntoAVersionFolder()
    {
        BootRig run = await Create();
        run.InstallFlat();
        string flat = Path.Combine(run.WritableRoot, run.Packaged.StagingFolder);

        run.Start();
        run.RunUntil(() => run.Loaded);
        Assert.Contains("com.trelwick.lum LoadDll:" + run.WritableRoot, run.Lines);
        Assert.True(Directory.Exists(flat));

        Serve(run, "1.3.9");
        run.Start();
        run.RunUntil(() => run.Loaded);

        Assert.Equal("1.3.7", run.StoredVersion);
        Assert.False(Directory.Exists(flat));
        AssertStagedAsReleased(run, TestReleases.Get("1.3.9"));
    }

    [Fact]
    public async Task AnAndroidPackageWhosePathHoldsABangLoads()
    {
        BootRig run = await Create(platform: "android");
        string folder = Directory.CreateDirectory(Path.Combine(_folder, "odd!name", "x!")).FullName;
        run.PackAsApk(Path.Combine(folder, "game!.apk"));
        Directory.Delete(run.Packaged.StreamingAssets, recursive: true);

        run.Start();
        run.RunUntil(() => run.Loaded || Halden.Boot.DialogView.IsShowing);

        Assert.True(run.Loaded, string.Join("\n", run.Lines));
        Assert.Equal("1.2.7", run.StoredVersion);
    }

    private async Task<BootRig> Create(string? remoteVersion = null, string platform = "linux")
    {
        _run = await BootRig.CreateAsync(_folder, remoteVersion: remoteVersion, platform: platform);
        return _run;
    }

    /// <summary>The server offers <paramref name="version"/> from now on.</summary>
    private static void Serve(BootRig run, string version)
    {
        string root = Path.Combine(run.Host.Root, version);
        if (!Directory.Exists(root)) BootRig.CopyFolder(TestReleases.Get(version).RemoteRoot, root);
        run.Host.Version = version;
    }

    private static void AssertStagedAsReleased(BootRig run, ReleaseManifest release)
    {
        foreach (ReleaseFile file in release.Files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(release.RemoteRoot, release.StagingFolder, file.StoredName)), File.ReadAllBytes(Path.Combine(run.StagedFolder, file.StoredName)));
    }
}
