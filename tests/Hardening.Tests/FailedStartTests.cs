/*
 * Breaks one desktop install per cause, starts the real program on each and compares its last
 * dialog and exit code with the expected pair. The single test works in three passes: it arranges
 * the installs one by one, runs the arranged ones through BootProgramOutcome.RunAllAsync, then
 * matches outcomes to causes and writes a report. The installs share one release server, and what
 * they mount or serve must live until the last run ends, so cleanup waits for DisposeAsync.
 */
using System.Security.Cryptography;
using System.Text;
using Halden.Boot;
using Halden.Release;
using Halden.Tests.Support;
using Halden.Tests.Support.Boot;
using Xunit.Abstractions;

namespace Hardening.Tests;

/// <summary>
/// Starts of the desktop program that cannot succeed: each ends in the dialog nearest to its cause and exit code 1,
/// never a loading screen left standing with exit 0.
/// </summary>
// A collection of its own: its desktop programs (installs, servers and ports of their own) run beside the rest.
[Collection(nameof(FailedStartTests))]
public sealed class FailedStartTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string Code6 = "文件读取失败，请检查网络或者重启游戏(dll)";
    private const string Code7 = "程序集错误，errorCode:7";
    private const string Network = "网络连接失败，请检查网络权限(dll)！";
    private const string DataJsonUnreadable = "dataJson读取失败(dll)！";

    private readonly string _folder = Directory.CreateTempSubdirectory("failed-starts-").FullName;
    /// <summary>
    /// Disks mounted by Mounted; they outlast the test body because the programs run only after
    /// every install is arranged.
    /// </summary>
    private readonly List<IDisposable> _cleanup = [];
    private Halden.Release.CdnHost? _host;

    /// <summary>
    /// One cause: how to arrange it in a fresh install, the dialog it must end in and the frames the run may take at
    /// most (it ends at its dialog). Arrange returns why it cannot run here, or null.
    /// </summary>
    private sealed record Trigger(string Name, string Platform, string Dialog, int Frames, Func<DesktopInstall, string?> Arrange);

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The order matters: disks are unmounted and the server is stopped before the folder they use
    /// is deleted. The server is still null when the display check fails first.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (IDisposable d in _cleanup) d.Dispose();
        if (_host is not null) await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task EveryCauseOfAFailedStartEndsInItsDialogAndExitCodeOne()
    {
        Assert.True(DesktopLaunch.HasDisplay, "the desktop program needs a display (./test.sh provides a virtual one)");
        string cdn = Directory.CreateDirectory(Path.Combine(_folder, "cdn")).FullName;
        // Both platforms' release trees are merged into one version folder, so a single server
        // answers the linux and the android installs.
        foreach (string platform in new[] { "linux", "android" })
            BootRig.CopyFolder(TestReleases.Get(TestReleases.Packaged, platform).RemoteRoot, Path.Combine(cdn, TestReleases.Packaged));
        _host = await Halden.Release.CdnHost.StartAsync(cdn);
        _host.Version = TestReleases.Packaged;
        using var bigReply = new BodyServer(_ => Body.Huge(2 << 20));

        Trigger[] triggers =
        [
            new("read-only persistent data", "android", Code6, 1200, i => Mounted(i.PersistentData, "ro,size=1m")),
            new("full persistent data", "android", Code6, 1200, i => Mounted(i.PersistentData, "size=16k")),
            new("a file where the writable root's folder must be", "linux", Code6, 1200, i =>
            {
                // A plain file occupies the path, so no folder can be created there.
                File.WriteAllText(i.WritableRoot, "not a folder");
                return null;
            }),
            new("a stored Version that is a folder", "linux", Code6, 1200, i =>
            {
                Directory.CreateDirectory(Path.Combine(i.WritableRoot, "Version"));
                return null;
            }),
            new("a staged name whose _tmp form is too long", "linux", Code6, 1200, i =>
            {
                string old = Sample(i);
                // 252 characters still fit the usual 255-byte limit for a file name, so the move
                // below succeeds; with the four characters of _tmp the name reaches 256 and can't
                // be created.
                string longName = new('s', 252);
                File.Move(Path.Combine(i.PackagedRoot, i.Packaged.StagingFolder, old), Path.Combine(i.PackagedRoot, i.Packaged.StagingFolder, longName));
                // The configuration has to list the new name too, or the run would fail over a
                // missing file instead of the long name.
                i.RewriteConfig(json => json.Replace(old, longName, StringComparison.Ordinal));
                return null;
            }),
            new("a signed file that is no .NET image", "linux", Code7, 1200, i =>
            {
                string path = Path.Combine(i.PackagedRoot, i.Packaged.StagingFolder, Sample(i));
                string oldMd5 = i.Packaged.Files.Single(f => f.PlainName == "Sample.dll").Md5;
                // Random bytes go through the release's own encoding, so decoding works and the
                // failure comes only when the result is loaded as an assembly.
                byte[] stored = DesktopInstall.Encode(i.Packaged, RandomNumberGenerator.GetBytes(4096));
                File.WriteAllBytes(path, stored);
                // The listed MD5 is taken over the stored, encoded bytes; with the old hash the
                // file would not match its entry and the load would not be reached.
                i.RewriteConfig(json => json.Replace(oldMd5, Convert.ToHexStringLower(MD5.HashData(stored)), StringComparison.Ordinal));
                return null;
            }),
            new("a web configuration reply too large", "linux", Network, 3600, i =>
            {
                File.WriteAllText(Path.Combine(i.StreamingAssets, "data.json"), TestReleases.DataJson(bigReply.Address.ToString()));
                return null;
            }),
            new("a data.json too large", "linux", DataJsonUnreadable, 1200, i =>
            {
                // The text stays well-formed JSON, padded with 2 << 20 = 2,097,152 spaces, so its
                // size is the only thing wrong with it.
                File.WriteAllText(Path.Combine(i.StreamingAssets, "data.json"), "{\"channel\":\"store7\",\"pad\":\"" + new string(' ', 2 << 20) + "\"}");
                return null;
            }),
        ];

        // Arranged one after another (mounts, rewritten configs), then run side by side.
        var unavailable = new string?[triggers.Length];
        // Holds only the runs that could be arranged, so its indexes can fall behind those of
        // triggers.
        var runs = new List<string[]>();
        for (int t = 0; t < triggers.Length; t++)
        {
            Trigger trigger = triggers[t];
            var install = DesktopInstall.Create(Path.Combine(_folder, "install-" + t), TestReleases.Get(TestReleases.Packaged, trigger.Platform), _host.Address.ToString());
            install.Platform = trigger.Platform;
            unavailable[t] = trigger.Arrange(install);
            if (unavailable[t] is null) runs.Add(install.Arguments(trigger.Frames));
        }
        // A program still running after 90 seconds is killed and reported with exit code -1, which
        // fails the comparison below.
        BootProgramOutcome[] outcomes = await BootProgramOutcome.RunAllAsync(runs, TimeSpan.FromSeconds(90));

        var report = new StringBuilder("cause | platform | dialog | exit code | error line\n");
        var failures = new List<string>();
        // The run index advances only for causes that ran: if the first two could not be mounted,
        // the third trigger reads outcomes[0].
        for (int t = 0, run = 0; t < triggers.Length; t++)
        {
            Trigger trigger = triggers[t];
            if (unavailable[t] is { } why)
            {
                report.Append($"{trigger.Name} | {trigger.Platform} | not run: {why} | |\n");
                continue;
            }
            BootProgramOutcome outcome = outcomes[run++];
            // The line that names the cause: the failure report, why a file could not be saved, else the first error.
            string error = outcome.Lines.FirstOrDefault(l => l.Contains("boot step failed", StringComparison.Ordinal) || l.Contains("SaveFile fail", StringComparison.Ordinal))
                           ?? outcome.Lines.FirstOrDefault(l => l.StartsWith("Error: com.trelwick.lum", StringComparison.Ordinal)) ?? "";
            report.Append($"{trigger.Name} | {trigger.Platform} | {outcome.Dialog ?? "none"} | {outcome.ExitCode} | {Cut(error)}\n");
            // Mismatches are collected rather than asserted here, so one wrong cause does not hide
            // the others and the report is written even when the test fails.
            if (outcome.Dialog != trigger.Dialog || outcome.ExitCode != 1)
                failures.Add($"{trigger.Name}: dialog '{outcome.Dialog}', exit {outcome.ExitCode}; expected '{trigger.Dialog}', exit 1\n" + string.Join("\n", outcome.Lines.TakeLast(12)));
        }
        File.WriteAllText(RepoPaths.Report("failed-starts.txt"), report.ToString());
        output.WriteLine(report.ToString());
        Assert.True(failures.Count == 0, string.Join("\n\n", failures) + "\n" + report);
    }

    /// <summary>
    /// Gives the name the file has on disk, not its plain name; Single throws unless the release
    /// lists exactly one Sample.dll.
    /// </summary>
    private static string Sample(DesktopInstall install) => install.Packaged.Files.Single(f => f.PlainName == "Sample.dll").StoredName;

    /// <summary>
    /// Null means success, as Arrange expects; a refused mount returns the reason, which the report
    /// shows as not run without failing the test.
    /// </summary>
    private string? Mounted(string path, string options)
    {
        if (SmallDisk.Mount(path, options) is not { } disk) return "this machine allows no tmpfs mount";
        _cleanup.Add(disk);
        return null;
    }

    private static string Cut(string line) => line.Length > 160 ? line[..160] + "…" : line;
}
