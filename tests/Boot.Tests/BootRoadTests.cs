/*
 * Runs the boot from HotMain through version comparison, staging and loading, and judges it by log
 * lines, dialogs, the stored version and the staged files. A test creates a BootRig, may damage
 * files or set a fault on its host, starts it, and steps frames with RunUntil or RunToEnd. The
 * comparison of announced, packaged and stored version picks a road; a road that stages files
 * stores its version at the end and compares again, until a road leads to loading. A road that
 * fails stores nothing, so the next start takes it again. Tests that must change something after
 * preparation call Prepare and HotMain.main themselves instead of Start.
 */
using Halden.Boot;
using Halden.Release;
using Halden.Tests.Support.Boot;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace Boot.Tests;

/// <summary>Cold starts end to end: packaged and remote releases, a loopback server, frames driven by hand.</summary>
public sealed class BootRoadTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("boot-road-").FullName;
    /// <summary>
    /// Null until Create runs, so a test that fails earlier still cleans up.
    /// </summary>
    private BootRig? _run;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The rig goes first, because its host and releases use the folder that is deleted next.
        if (_run is not null) await _run.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Without a remote version the service announces the packaged one, so nothing needs
    /// downloading. Call it once per test: the field holds a single rig, and that is the one
    /// disposed.
    /// </summary>
    private async Task<BootRig> Create(string packVersion = "1.2.7", string? remoteVersion = null, string platform = "linux")
    {
        _run = await BootRig.CreateAsync(_folder, packVersion, remoteVersion, platform);
        return _run;
    }

    [Fact]
    public async Task FreshInstallUnpacksThenLoadsTheSample()
    {
        BootRig run = await Create();

        run.Start();
        run.RunUntil(() => run.Loaded);

        Assert.Equal("1.2.7", run.StoredVersion);
        // Keeping just the version and sample lines makes the order of the whole road comparable.
        // The versions stand as announced, packaged, stored: with nothing stored yet the last
        // reads 0.0.0 and leads to unpacking, which stores 1.2.7, and the second comparison then
        // finds no difference.
        string[] road = [.. run.Lines.Where(l => l.StartsWith("com.trelwick.lum Version", StringComparison.Ordinal) || l.StartsWith("Sample", StringComparison.Ordinal))];
        Assert.Equal([
            BootRig.RoadLine("VersionResult2Unzip", "1.2.7", "1.2.7", "0.0.0"),
            "com.trelwick.lum VersionRecord RWVersion refresh to 1.2.7",
            BootRig.RoadLine("VersionResult2None", "1.2.7", "1.2.7", "1.2.7"),
            "Sample Prepare",
            "Sample DoInit",
        ], road);
        Assert.Contains("com.trelwick.lum StartGame", run.Lines);
        // The second comparison reuses data.json and the web configuration.
        Assert.Equal(1, run.Host.RequestCount);
        Assert.Single(run.Lines, l => l.StartsWith("com.trelwick.lum data.json访问成功", StringComparison.Ordinal));
        Assert.NotNull(World.FindObject("SampleLabel"));
        Assert.NotNull(World.FindObject(" ---- [[[ LoadGame ]]] ----"));
        // Every packaged file is now staged, as stored.
        foreach (var file in run.Packaged.Files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(run.Packaged.PackagedRoot, run.Packaged.StagingFolder, file.StoredName)),
                File.ReadAllBytes(Path.Combine(run.StagedFolder, file.StoredName)));
        // Files are written under a "_tmp" name and then moved, so a leftover would mean a write
        // that did not finish.
        Assert.Empty(Directory.GetFiles(run.WritableRoot, "*_tmp", SearchOption.AllDirectories));
        Assert.Empty(run.Dialogs);
        // Progress: staging then loading, each ending with every file done.
        int files = run.Packaged.Files.Count - 1;
        // The expected count is one less than the release's file list. Some report of the phase
        // must show files and bytes both complete.
        Assert.Contains(run.Progress, p => p is { Phase: "Staging" } && p.FilesDone == files && p.FilesTotal == files && p.BytesDone == p.BytesTotal);
        // The total must be above zero here, as a report of nothing out of nothing would also
        // count as complete.
        Assert.Contains(run.Progress, p => p is { Phase: "Loading" } && p.FilesDone == files && p.BytesDone == p.BytesTotal && p.BytesTotal > 0);
        Assert.Equal("Started", run.Progress[^1].Phase);
    }

    /// <summary>
    /// The announced and packaged versions are both 1.2.7 here. A higher stored version, 5.2.7, is
    /// left alone, while one that cannot be read is treated like 0.0.0 and unpacked again.
    /// </summary>
    [Theory]
    [InlineData("1.2.7", "VersionResult2None", "1.2.7")]
    [InlineData("5.2.7", "VersionResult2None", "5.2.7")]
    [InlineData("0.0.0", "VersionResult2Unzip", "1.2.7")]
    [InlineData("broken", "VersionResult2Unzip", "1.2.7")]
    public async Task ALaterStartComparesTheStoredVersionOnly(string stored, string road, string storedAfter)
    {
        BootRig run = await Create();
        run.Start();
        run.RunUntil(() => run.Loaded);
        // The first start stored 1.2.7; overwriting the file sets the scene for the second one.
        File.WriteAllText(run.StoredVersionFile, stored);

        run.Start();
        run.RunUntil(() => run.Loaded);

        // The first comparison found must belong to the second start. The first start began by
        // unpacking, so lines kept from it would break the rows that expect no difference.
        Assert.StartsWith($"com.trelwick.lum {road} gmVersion:1.2.7 packVersion:1.2.7 rwVersion:", run.Lines.First(l => l.Contains(" gmVersion:")));
        // The refresh line is written when a road stores a version, so it must be absent exactly
        // where no road was needed.
        Assert.Equal(road == "VersionResult2None", !run.Lines.Any(l => l.Contains("RWVersion refresh")));
        Assert.Equal(storedAfter, run.StoredVersion);
    }

    [Fact]
    public async Task BuildDifferenceLoadsAndTheLoadedCodeRaisesTheStoredBuild()
    {
        // 1.2.9 differs from the packaged 1.2.7 in its last part alone, which does not hold up
        // loading.
        BootRig run = await Create(remoteVersion: "1.2.9");

        run.Start();
        run.RunUntil(() => run.Loaded);

        Assert.Equal(VersionStatus.UPDATE_HOT_ASSET, VersionRecord.Instance.VersionStatus);
        Assert.Contains(BootRig.RoadLine("VersionResult2UpdateHot", "1.2.9", "1.2.7", "1.2.7"), run.Lines);
        Assert.Equal("1.2.7", run.StoredVersion);

        // The test makes the call that is left to the loaded code. Until then the stored version
        // stays at 1.2.7, so the difference would be found again at the next start.
        LoadGame.Ins.VersionResult2UpdateHot();

        Assert.Contains("com.trelwick.lum VersionResult2UpdateHot Complete gmVersion:1.2.9 packVersion:1.2.7 rwVersion:1.2.7", run.Lines);
        Assert.Equal("1.2.9", run.StoredVersion);
    }

    [Fact]
    public async Task MinorDifferenceDownloadsStoresTheRemoteMinorAndLoads()
    {
        BootRig run = await Create(remoteVersion: "1.3.9");

        run.Start();
        run.RunUntil(() => run.Loaded);

        // The minor part comes from the remote 1.3.9 while the last part stays 7, which gives
        // 1.3.7.
        Assert.Equal("1.3.7", run.StoredVersion);
        string[] roads = [.. run.Lines.Where(l => l.Contains(" gmVersion:1.3.9 packVersion:", StringComparison.Ordinal))];
        // Three comparisons in a row: 0.0.0 unpacks the package, 1.2.7 against 1.3.9 downloads for
        // the minor difference, and 1.3.7 against 1.3.9 differs in the last part and loads.
        Assert.Equal([
            BootRig.RoadLine("VersionResult2Unzip", "1.3.9", "1.2.7", "0.0.0"),
            BootRig.RoadLine("VersionResult2UpdateAot", "1.3.9", "1.2.7", "1.2.7"),
            BootRig.RoadLine("VersionResult2UpdateHot", "1.3.9", "1.2.7", "1.3.7"),
        ], roads);
        // The staged configuration is the remote one now.
        string config = Path.Combine(run.StagedFolder, run.Packaged.ConfigFileName);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_folder, "cdn", "1.3.9", run.Packaged.StagingFolder, run.Packaged.ConfigFileName)),
            File.ReadAllBytes(config));
    }

    /// <summary>
    /// The three faults fail at different depths: no connection, an HTTP error status, and a
    /// successful exchange whose reply carries a failure code, hence the outcome "Success" in its
    /// log line.
    /// </summary>
    [Theory]
    [InlineData(CdnFault.Refuse, "ConnectionError")]
    [InlineData(CdnFault.Status500, "ProtocolError")]
    [InlineData(CdnFault.Code500, "Success")]
    public async Task AnUnavailableServiceIsAskedElevenTimesOneSecondApartThenTheNetworkDialog(CdnFault fault, string outcome)
    {
        BootRig run = await Create();
        run.Host.Fault = fault;

        run.Start();
        run.RunUntil(() => DialogView.IsShowing);

        var failures = run.Entries.Where(e => e.Type == LogType.Error && e.Message.StartsWith("com.trelwick.lum gm访问读取失败！url:", StringComparison.Ordinal)).ToArray();
        // Eleven failures are the first request and ten retries, which agrees with the retry count
        // of 10 checked below.
        Assert.Equal(11, failures.Length);
        Assert.All(failures, f => Assert.EndsWith(" Result:" + outcome, f.Message));
        // Times are seconds as floats, so the gap may fall short of one second by a rounding error
        // of 1e-4.
        for (int i = 1; i < failures.Length; i++) Assert.True(failures[i].Time - failures[i - 1].Time >= 1f - 1e-4f);
        Assert.Equal(["网络连接失败，请检查网络权限(dll)！"], run.Dialogs);
        Assert.Equal(10, WebConfig.rReconnetCount);
        Assert.False(run.Loaded);
    }

    [Fact]
    public async Task AServiceThatComesBackWithinTheRetriesBootsAndResetsTheCount()
    {
        BootRig run = await Create();
        run.Host.Fault = CdnFault.Refuse;
        run.Start();
        // The service comes back in the middle of the retries, well before the tenth, after which
        // the dialog would end the boot.
        run.RunUntil(() => WebConfig.rReconnetCount == 3);

        run.Host.Fault = CdnFault.None;
        run.RunUntil(() => run.Loaded);

        // Success must set the count back to zero, or a later start would begin with fewer retries
        // left.
        Assert.Equal(0, WebConfig.rReconnetCount);
        Assert.Empty(run.Dialogs);
    }

    [Fact]
    public async Task AStalledServiceTimesOutAsAConnectionErrorAndTheRetryBoots()
    {
        BootRig run = await Create();
        // Five minutes is far beyond the one-second limit set below, so it is the timeout that
        // ends the request and not the host.
        run.Host.StallTime = TimeSpan.FromMinutes(5);
        run.Host.Fault = CdnFault.Stall;
        // Preparation and start are separate calls here so that the shortened timeout is set
        // between them and holds for the first request.
        run.Prepare();
        WebConfig.RequestTimeout = TimeSpan.FromSeconds(1);
        HotMain.main();

        // The fault is lifted after the first failure is logged, so the next request succeeds and
        // exactly one failure remains in the log.
        run.RunUntil(() => run.Lines.Any(l => l.StartsWith("com.trelwick.lum gm访问读取失败！url:", StringComparison.Ordinal)));
        run.Host.Fault = CdnFault.None;
        run.RunUntil(() => run.Loaded);

        Assert.Single(run.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("com.trelwick.lum gm访问读取失败！url:", StringComparison.Ordinal)
                                        && e.Message.EndsWith(" Result:ConnectionError", StringComparison.Ordinal));
        Assert.Empty(run.Dialogs);
    }

    [Fact]
    public async Task AStalledDownloadEndsInTheFileDialogAndKeepsTheStoredVersion()
    {
        BootRig run = await Create(remoteVersion: "1.3.9");
        run.Host.StallTime = TimeSpan.FromMinutes(5);
        // The web configuration is spared, so the comparison still learns of 1.3.9 and the stall
        // hits the release files.
        run.Host.FaultFilter = path => path != "/" + CdnHost.WebConfigPath;
        run.Host.Fault = CdnFault.Stall;
        run.Prepare();
        AotGlobalTool.RemoteFetchTimeout = TimeSpan.FromSeconds(1);
        HotMain.main();

        run.RunToEnd();

        Assert.Equal(["文件读取失败，请检查网络或者重启游戏(dll)"], run.Dialogs);
        Assert.Contains(run.Entries, e => e.Type == LogType.Error
            && e.Message.StartsWith("com.trelwick.lum AotGlobalTool.LoadBytes fail, result: ConnectionError path:" + run.Host.Address, StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.Contains("com.trelwick.lum WriteConfig 读取失败！url:" + run.Host.Address, StringComparison.Ordinal));
        // The package was unpacked before the download began, so 1.2.7 is stored; the failed
        // download must not add 1.3.7.
        Assert.Equal("1.2.7", run.StoredVersion);
        Assert.False(run.Loaded);
    }

    /// <summary>
    /// Each ending fails to parse in its own way: a slash after the version, two parts instead of
    /// three, no number at all, and a part too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("1.3.9/")]
    [InlineData("1.3")]
    [InlineData("latest")]
    [InlineData("1.3.99999999999")]
    public async Task ADownloadUrlWithoutAVersionAtItsEndStopsWithoutRetrying(string announced)
    {
        BootRig run = await Create();
        run.Host.Version = announced;

        run.Start();
        run.RunToEnd();

        Assert.Equal(["gm配置中未发现dllUrl，请联系技术人员(dll)！"], run.Dialogs);
        Assert.Contains(run.Lines, l => l.Contains("com.trelwick.lum gm.dllUrl 解析失败！url:" + run.Host.Address, StringComparison.Ordinal));
        // The service did answer, so asking again would bring the same address; the boot stops at
        // the first reply.
        Assert.DoesNotContain(run.Lines, l => l.Contains("gm访问读取失败"));
        Assert.Null(VersionRecord.Instance.GmVersion);
    }

    /// <summary>
    /// The first four replies cannot be read as a configuration: no JSON, a numeric code, a numeric
    /// address, and text where the data object belongs. The last two are well formed but lack an
    /// address or leave it empty, which has a dialog of its own.
    /// </summary>
    [Theory]
    [InlineData("<html>proxy error</html>", "gm配置解析失败(dll)!")]
    [InlineData("""{"code":200,"data":{"dllUrl":"http://x/1.2.7"}}""", "gm配置解析失败(dll)!")]
    [InlineData("""{"code":"200","data":{"dllUrl":5}}""", "gm配置解析失败(dll)!")]
    [InlineData("""{"code":"200","data":"down"}""", "gm配置解析失败(dll)!")]
    [InlineData("""{"code":"200"}""", "gm配置中未发现dllUrl，请联系技术人员(dll)！")]
    [InlineData("""{"code":"200","data":{"dllUrl":""}}""", "gm配置中未发现dllUrl，请联系技术人员(dll)！")]
    public async Task AWebConfigurationThatIsNoUsableReplyStopsWithoutRetrying(string reply, string dialog)
    {
        BootRig run = await Create();
        run.ReplyFromFile(reply);

        run.Start();
        run.RunToEnd();

        Assert.Equal([dialog], run.Dialogs);
        Assert.Contains(run.Lines, l => l.Contains("com.trelwick.lum gm.dllUrl 解析失败！url:", StringComparison.Ordinal) && l.EndsWith(" gmJson:" + reply, StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.Contains("gm访问读取失败"));
        // The success line depends on the code alone, so it appears for each reply whose code is
        // the string "200", even if its data is unusable. The HTML page and the numeric code must
        // not produce it.
        Assert.Equal(reply.Contains("\"code\":\"200\"", StringComparison.Ordinal),
            run.Lines.Contains("com.trelwick.lum gm访问成功 url:" + run.Host.Address + "reply.json?gameId=7&channel=store7&clientDiff=b2 config:" + reply));
        Assert.Equal(1, run.Host.RequestCount);
    }

    [Fact]
    public async Task AFailureCodeIsRetriedWhateverItsDataHolds()
    {
        BootRig run = await Create();
        // Text in place of the data object ends the boot when the code is "200". With "500" the
        // code has to be judged first, so the request is repeated instead.
        run.ReplyFromFile("""{"code":"500","data":"maintenance"}""");

        run.Start();
        run.RunUntil(() => run.Lines.Any(l => l.StartsWith("com.trelwick.lum gm访问读取失败！url:", StringComparison.Ordinal)));
        // With three dollar signs an inserted value needs three braces, so the two that close the
        // JSON stay literal.
        run.ReplyFromFile($$$"""{"code":"200","data":{"dllUrl":"{{{run.Host.Address}}}1.2.7"}}""");
        run.RunUntil(() => run.Loaded);

        Assert.Single(run.Lines, l => l.StartsWith("com.trelwick.lum gm访问读取失败！url:", StringComparison.Ordinal) && l.EndsWith(" Result:Success", StringComparison.Ordinal));
        Assert.Empty(run.Dialogs);
    }

    /// <summary>
    /// A null content stands for a deleted file. The text "null" is valid JSON but yields no
    /// object, so it must end like broken JSON.
    /// </summary>
    public static TheoryData<string?, string> BadDataJson => new()
    {
        { null, "dataJson读取失败(dll)！" },
        { "{ not json", "dataJson解析失败(dll)！" },
        { "null", "dataJson解析失败(dll)！" },
    };

    [Theory]
    [MemberData(nameof(BadDataJson))]
    public async Task AnUnreadableDataJsonStopsTheBootBehindItsDialog(string? content, string dialog)
    {
        BootRig run = await Create();
        string dataJson = Path.Combine(run.Packaged.StreamingAssets, "data.json");
        if (content is null) File.Delete(dataJson);
        else File.WriteAllText(dataJson, content);

        run.Start();
        run.RunToEnd();

        Assert.Equal([dialog], run.Dialogs);
        Assert.False(run.Loaded);
        // No request was made, because data.json is read before the web configuration is asked
        // for.
        Assert.Equal(0, run.Host.RequestCount);
    }

    [Fact]
    public async Task AMissingPackagedVersionShowsItsDialogAndStagesNothing()
    {
        BootRig run = await Create();
        File.Delete(Path.Combine(run.Packaged.PackagedRoot, "Version"));

        run.Start();
        run.RunToEnd();

        Assert.Equal(["包内版本读取失败(dll)！"], run.Dialogs);
        // The log line speaks of a default value, yet the boot still stops at the dialog and
        // nothing is staged.
        Assert.Contains(run.Entries, e => e.Type == LogType.Error
            && e.Message.StartsWith("com.trelwick.lum VersionRecord.LoadPackResVersion error，then use a default value！url:file://", StringComparison.Ordinal));
        Assert.False(run.Loaded);
        Assert.False(Directory.Exists(run.StagedFolder));
    }

    [Fact]
    public async Task AMissingFileStopsTheRoadWithCodeSixAndTheNextStartRepeatsIt()
    {
        BootRig run = await Create();
        string dll = run.PackagedFile("Sample.dll");
        // Kept so that the file can be put back for the second start.
        byte[] kept = File.ReadAllBytes(dll);
        File.Delete(dll);

        run.Start();
        run.RunToEnd();

        Assert.Equal(["文件读取失败，请检查网络或者重启游戏(dll)"], run.Dialogs);
        Assert.Contains(run.Lines, l => l.Contains("com.trelwick.lum WriteDll 读取失败！url:" + run.Packaged.PackagedRoot, StringComparison.Ordinal));
        // The road broke off before its end, so no version was written, and the next start unpacks
        // again.
        Assert.Null(run.StoredVersion);
        Assert.False(run.Loaded);

        File.WriteAllBytes(dll, kept);
        run.Start();
        run.RunUntil(() => run.Loaded);
        Assert.Equal("1.2.7", run.StoredVersion);
    }

    /// <summary>
    /// The names cover a step to the parent folder, an absolute path, a subfolder and the parent
    /// folder itself; none is a plain file name.
    /// </summary>
    [Theory]
    [InlineData("../escaped.dll")]
    [InlineData("/tmp/escaped.dll")]
    [InlineData("sub/escaped.dll")]
    [InlineData("..")]
    public async Task AHostileNameIsRefusedBeforeAnythingIsWritten(string hostile)
    {
        BootRig run = await Create();
        run.Prepare();
        // RewriteConfig signs the changed configuration anew, so the signature check passes and
        // the name check has to refuse it.
        RewriteConfig(run, json => json.Replace(run.Packaged.Files.Single(f => f.PlainName == "Sample.dll").StoredName, hostile));

        HotMain.main();
        run.RunToEnd();

        Assert.Equal(["文件读取失败，请检查网络或者重启游戏(dll)"], run.Dialogs);
        Assert.Contains(run.Lines, l => l.EndsWith("com.trelwick.lum WriteConfig hotFixName refused:" + hostile, StringComparison.Ordinal));
        // Even the staging folder is missing, so the names are checked before the first write and
        // not file by file.
        Assert.False(Directory.Exists(run.StagedFolder));
        Assert.False(run.Loaded);
    }

    /// <summary>
    /// All three texts are valid JSON with a valid signature, but of the wrong shape: null, an
    /// array, and a number where the list of assemblies belongs.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{\"version\":\"1.2.7\",\"FixEntranceDll\":5}")]
    public async Task ASignedConfigThatIsNoConfigurationIsRefusedWithCodeSeven(string text)
    {
        BootRig run = await Create();
        run.Prepare();
        RewriteConfig(run, _ => text);

        HotMain.main();
        run.RunToEnd();

        Assert.Equal(["程序集错误，errorCode:7"], run.Dialogs);
        Assert.Null(run.StoredVersion);
        Assert.False(run.Loaded);
    }

    [Fact]
    public async Task AConfigListingNothingStartsTheGameWithNoEntryObjects()
    {
        BootRig run = await Create();
        run.Prepare();
        RewriteConfig(run, _ => """{"version":"1.2.7","FixEntranceDll":[],"FixMateDataDll":[]}""");

        HotMain.main();
        // Waiting for Loaded would not end here, since no sample assembly is listed to set it; the
        // start line marks the end instead.
        run.RunUntil(() => run.Lines.Contains("com.trelwick.lum StartGame"));

        Assert.Equal("1.2.7", run.StoredVersion);
        Assert.False(run.Loaded);
        Assert.Empty(run.Dialogs);
        // The file system promises no order for its entries, so they are sorted before the
        // comparison.
        Assert.Equal(["Version", BootRig.VersionFolder("1.2.7")], Directory.GetFileSystemEntries(run.WritableRoot).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, Directory.GetFiles(run.StagedFolder).Length); // config.json and its signature
    }

    [Fact]
    public async Task ATamperedAssemblyIsRefusedWithCodeSevenAndNothingLoads()
    {
        BootRig run = await Create();
        string dll = run.PackagedFile("Sample.dll");
        byte[] bytes = File.ReadAllBytes(dll);
        // Flipping one bit in the middle keeps the length, so the digest has to reveal the change.
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(dll, bytes);

        run.Start();
        run.RunToEnd();

        Assert.Equal(["程序集错误，errorCode:7"], run.Dialogs);
        Assert.Contains(run.Lines, l => l.Contains("com.trelwick.lum WriteDll md5 mismatch url:", StringComparison.Ordinal));
        // The digest is checked before the file gets its staged name, so the refused bytes must
        // not be found there.
        Assert.False(File.Exists(Path.Combine(run.StagedFolder, run.Packaged.Files.Single(f => f.PlainName == "Sample.dll").StoredName)));
        Assert.Null(run.StoredVersion);
        Assert.False(run.Loaded);
    }

    [Fact]
    public async Task AnAssemblyFlippedOnTheWayFromTheServerIsRefused()
    {
        BootRig run = await Create(remoteVersion: "1.3.9");
        string sample = run.Packaged.Files.Single(f => f.PlainName == "Sample.dll").StoredName;
        // The fault is limited to the sample under the remote version; the web configuration and
        // the other downloads arrive intact.
        run.Host.FaultFilter = path => path.StartsWith("/1.3.9/", StringComparison.Ordinal) && path.EndsWith(sample, StringComparison.Ordinal);
        run.Host.Fault = CdnFault.FlipByte;

        run.Start();
        run.RunToEnd();

        Assert.Equal(["程序集错误，errorCode:7"], run.Dialogs);
        Assert.Contains(run.Lines, l => l.Contains("com.trelwick.lum WriteDll md5 mismatch url:" + run.Host.Address.ToString().TrimEnd('/'), StringComparison.Ordinal));
        // The packaged road finished; the remote one did not, so its version is not stored and the next start repeats it.
        Assert.Equal("1.2.7", run.StoredVersion);
        Assert.False(run.Loaded);

        // With the fault gone, the same remote road runs again from the stored 1.2.7 and ends at
        // 1.3.7.
        run.Host.Fault = CdnFault.None;
        run.Start();
        run.RunUntil(() => run.Loaded);
        Assert.Equal("1.3.7", run.StoredVersion);
    }

    public static TheoryData<string> ConfigTampering => ["flip", "unsigned", "foreign"];

    [Theory]
    [MemberData(nameof(ConfigTampering))]
    public async Task AConfigWithoutAValidSignatureIsRefusedWithCodeSeven(string how)
    {
        BootRig run = await Create();
        string config = run.PackagedConfig;
        string signature = config + Halden.Boot.Signing.ConfigSignature.Extension;
        // The cases are a configuration changed after signing, a missing signature, and a
        // signature that is well formed but made with another key.
        switch (how)
        {
            case "flip":
                byte[] bytes = File.ReadAllBytes(config);
                // The lowest bit of the last byte changes while the signature still belongs to the
                // old bytes.
                bytes[^1] ^= 1;
                File.WriteAllBytes(config, bytes);
                break;
            case "unsigned":
                File.Delete(signature);
                break;
            default:
                // A newly made key signs the very bytes that are stored, so the key is the one
                // thing wrong.
                using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                    File.WriteAllBytes(signature, Halden.Boot.Signing.ConfigSignature.Sign(File.ReadAllBytes(config), other));
                break;
        }

        run.Start();
        run.RunToEnd();

        Assert.Equal(["程序集错误，errorCode:7"], run.Dialogs);
        Assert.False(Directory.Exists(run.StagedFolder));
        Assert.False(run.Loaded);
    }

    public static TheoryData<string> StagedDamage => ["deleted", "truncated", "swapped", "config deleted", "config flipped", "folder deleted"];

    [Theory]
    [MemberData(nameof(StagedDamage))]
    public async Task StagedFilesFoundWrongAtLoadAreRestoredAndTheStartLoads(string damage)
    {
        BootRig run = await Create();
        run.Start();
        run.RunUntil(() => run.Loaded);
        // Gives the staged path of the first file of a kind, under its stored name.
        string Staged(ReleaseFileKind kind) => Path.Combine(run.StagedFolder, run.Packaged.Files.First(f => f.Kind == kind).StoredName);
        string sample = Staged(ReleaseFileKind.Assembly), metadata = Staged(ReleaseFileKind.Metadata), config = Staged(ReleaseFileKind.Config);
        switch (damage)
        {
            case "deleted": File.Delete(sample); break;
            case "truncated": File.WriteAllBytes(sample, File.ReadAllBytes(sample)[..100]); break;
            case "swapped":
                // After the swap both files are whole and belong to the release, just under each
                // other's name, so their presence alone proves nothing. The first is read
                // beforehand because the copy overwrites it.
                byte[] first = File.ReadAllBytes(sample);
                File.Copy(metadata, sample, overwrite: true);
                File.WriteAllBytes(metadata, first);
                break;
            case "config deleted": File.Delete(config); break;
            case "config flipped":
                byte[] bytes = File.ReadAllBytes(config);
                bytes[^1] ^= 1;
                File.WriteAllBytes(config, bytes);
                break;
            // Removes the parent of the staging folder with everything in it, so the folders have
            // to be made again as well.
            default: Directory.Delete(Path.GetDirectoryName(run.StagedFolder)!, recursive: true); break;
        }

        // In the cases that damage single files the stored version still reads 1.2.7, so the
        // comparison finds nothing to do and the damage is met while loading.
        run.Start();
        run.RunToEnd();

        // The log lines serve as the failure message, since a bare false would not tell which step
        // went wrong.
        Assert.True(run.Loaded, string.Join("\n", run.Lines));
        Assert.Empty(run.Dialogs);
        Assert.Equal("1.2.7", run.StoredVersion);
        foreach (ReleaseFile file in run.Packaged.Files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(run.Packaged.PackagedRoot, run.Packaged.StagingFolder, file.StoredName)), File.ReadAllBytes(Path.Combine(run.StagedFolder, file.StoredName)));
    }

    [Fact]
    public async Task AStagedFileNoSourceHoldsAnyMoreIsRefusedWithCodeSeven()
    {
        BootRig run = await Create();
        run.Start();
        run.RunUntil(() => run.Loaded);
        string name = run.Packaged.Files.Single(f => f.PlainName == "Sample.dll").StoredName;
        // The staged, packaged and remote copies are all overwritten, so no source is left from
        // which a matching file could be restored.
        foreach (string copy in new[] { run.StagedFolder, Path.Combine(run.PackagedRoot, run.Packaged.StagingFolder), Path.Combine(run.RemoteRoot, run.Packaged.StagingFolder) })
            File.WriteAllBytes(Path.Combine(copy, name), [1, 2, 3]);

        run.Start();
        run.RunToEnd();

        Assert.Equal(["程序集错误，errorCode:7"], run.Dialogs);
        // The line names LoadDll and not WriteDll, which places the refusal at loading rather than
        // at staging.
        Assert.Contains(run.Lines, l => l.Contains("com.trelwick.lum LoadDll md5 mismatch url:", StringComparison.Ordinal));
        Assert.False(run.Loaded);
    }

    [Fact]
    public async Task AndroidReadsTheStreamingAssetsFromThePackageAndStagesIntoPersistentData()
    {
        BootRig run = await Create(platform: "android");
        run.PackAsApk();
        // With the loose folder gone, the streaming assets can be read from the package alone.
        Directory.Delete(run.Packaged.StreamingAssets, recursive: true);

        run.Start();
        run.RunUntil(() => run.Loaded);

        // The package is read in place, but the stored version and the staged files go to the
        // persistent data folder.
        Assert.Equal("1.2.7", File.ReadAllText(Path.Combine(run.PersistentData, "HybridCLR", "Version")));
        Assert.Contains(run.Lines, l => l.StartsWith("com.trelwick.lum data.json访问成功 url:jar:file://", StringComparison.Ordinal) && l.Contains(".apk!/assets/data.json"));
        Assert.Contains(run.Lines, l => l.StartsWith("com.trelwick.lum LoadDll:" + run.PersistentData + "/HybridCLR", StringComparison.Ordinal));
    }

    [Fact]
    public async Task IosReadsItsOwnPlatformFolderAndStagesIntoPersistentData()
    {
        BootRig run = await Create(platform: "ios");

        run.Start();
        run.RunUntil(() => run.Loaded);

        // Separators are made uniform so that the comparison holds on Windows too.
        Assert.EndsWith("/IOS/HybridCLR", run.Packaged.PackagedRoot.Replace('\\', '/'));
        Assert.Equal("1.2.7", File.ReadAllText(Path.Combine(run.PersistentData, "HybridCLR", "Version")));
        Assert.Contains("com.trelwick.lum HotMain.main rootPath：" + run.PersistentData + "/HybridCLR", run.Lines);
    }

    /// <summary>
    /// Changes the packaged configuration as a proper release would carry it, so a test reaches the
    /// checks that follow the signature.
    /// </summary>
    private static void RewriteConfig(BootRig run, Func<string, string> change)
    {
        string path = run.PackagedConfig;
        string json = System.Text.Encoding.UTF8.GetString(CryptogrphyScheme.Instance.Decrypt(File.ReadAllBytes(path))!);
        // Encryption comes before signing because the signature covers the stored, encrypted
        // bytes; signing the plain JSON would get the configuration refused at the signature
        // check.
        byte[] stored = CryptogrphyScheme.Instance.Encrypt(System.Text.Encoding.UTF8.GetBytes(change(json)))!;
        File.WriteAllBytes(path, stored);
        File.WriteAllBytes(path + Halden.Boot.Signing.ConfigSignature.Extension, TestReleases.Sign(stored));
    }
}
