using Halden.Tests.Support.Boot;
using System.IO.Compression;
using System.Text;
using Halden.Boot;
using Halden.Tests.Support;
using Halden.Release;

namespace Hardening.Tests;

/// <summary>
/// The desktop program killed with SIGKILL at seeded points (lines printed, or moments) of a staging road (the
/// packaged files, then a download of a newer minor version), then started again on the same folders: every
/// restart must end loaded, with the stored Version and the staged files of the release it names. Linux boots
/// from a streaming-assets folder and stages beside it; Android from a package (jar:file) into the persistent data.
/// Each road has a collection of its own: the programs run in folders of their own, so the roads run side by side.
/// </summary>
public abstract class KillTests : IAsyncLifetime
{
    private const string Loaded = "Log: " + BootRig.DoInitLine;
    private const int Kills = 12;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    private static readonly Lock ReportLock = new();
    private static bool s_reported;

    private readonly string _folder = Directory.CreateTempSubdirectory("kill-tests-").FullName;
    private CdnHost? _host;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_host is not null) await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    protected async Task KillAndRestart(string platform, int seed)
    {
        Assert.True(DesktopLaunch.HasDisplay, "the desktop program needs a display (./test.sh provides a virtual one)");
        var road = new Road(platform);
        string cdn = Directory.CreateDirectory(Path.Combine(_folder, "cdn")).FullName;
        BootRig.CopyFolder(road.Remote.RemoteRoot, Path.Combine(cdn, road.Remote.Version));
        _host = await CdnHost.StartAsync(cdn);
        _host.Version = road.Remote.Version;

        // An uninterrupted start gives the lines and the time the road takes up to the load.
        Install calibration = NewInstall(road, "calibration");
        int roadLines;
        TimeSpan roadTime;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (DesktopLaunch run = DesktopLaunch.StartInTestOutput(calibration.Arguments))
        {
            Assert.True(run.WaitFor(l => l.Length > 0, StartLimit), string.Join("\n", run.Lines));
            clock.Restart();
            Assert.True(run.WaitFor(l => l.Contains(Loaded), StartLimit), string.Join("\n", run.Lines));
            roadTime = clock.Elapsed;
            roadLines = Array.IndexOf(run.Lines, Loaded) + 1;
        }

        var random = new Random(seed);
        var report = new StringBuilder($"{platform}: fresh install then download of {road.Remote.Version}: {roadLines} lines, {roadTime.TotalMilliseconds:F0} ms from the first line to the load\n");
        var failures = new List<string>();
        int survived = 0;
        for (int k = 0; k < Kills; k++)
        {
            Install install = NewInstall(road, "kill-" + k);
            // Even kills come at a line of the road, odd ones at a moment of it after the first line.
            bool byLine = k % 2 == 0;
            int at = byLine ? random.Next(1, roadLines) : random.Next(1, (int)roadTime.TotalMilliseconds);
            string point = byLine ? $"line {at,3}" : $"{at,3} ms after the first line";
            string killedAfter;
            using (DesktopLaunch run = DesktopLaunch.StartInTestOutput(install.Arguments))
            {
                run.WaitFor(l => l.Length >= (byLine ? at : 1), StartLimit);
                if (!byLine) run.WaitFor(_ => false, TimeSpan.FromMilliseconds(at));
                run.Kill();
                string[] lines = run.Lines;
                killedAfter = lines.Length == 0 ? "(nothing printed)" : lines[^1];
                if (lines.Contains(Loaded)) killedAfter += " (already loaded)";
            }
            string? storedAtKill = StoredVersion(install);
            IReadOnlyList<string> problems = [.. Inconsistencies(road, install, requireLoaded: false).Select(p => "after the kill: " + p)];

            using (DesktopLaunch again = DesktopLaunch.StartInTestOutput(install.Arguments))
            {
                bool loaded = again.WaitFor(l => l.Contains(Loaded) || l.Any(x => x.StartsWith("dialog: ", StringComparison.Ordinal)), StartLimit)
                              && again.Lines.Contains(Loaded);
                if (!loaded) problems = [.. problems, "restart did not load:\n" + string.Join("\n", again.Lines.TakeLast(15))];
            }
            problems = [.. problems, .. Inconsistencies(road, install, requireLoaded: true)];
            if (problems.Count == 0) survived++;
            failures.AddRange(problems.Select(p => $"{platform} kill {k} at {point}: {p}"));
            report.Append($"kill {k,2}: at {point}, last line {Trim(killedAfter)}; stored {storedAtKill ?? "none"}; restart {(problems.Count == 0 ? "loaded, consistent" : "FAILED")}\n");
        }
        report.Append($"{platform}: kills tried {Kills}, survived {survived}\n");
        lock (ReportLock)
        {
            // The report holds this run's roads only.
            if (s_reported) File.AppendAllText(RepoPaths.Report("kills.txt"), report.ToString());
            else File.WriteAllText(RepoPaths.Report("kills.txt"), report.ToString());
            s_reported = true;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + report);
    }

    [Collection(nameof(LinuxKillTests))]
    public sealed class LinuxKillTests : KillTests
    {
        [Fact]
        public Task EveryRestartAfterAKillEndsLoadedAndConsistent() => KillAndRestart("linux", 424242);
    }

    [Collection(nameof(AndroidKillTests))]
    public sealed class AndroidKillTests : KillTests
    {
        [Fact]
        public Task EveryRestartAfterAKillEndsLoadedAndConsistent() => KillAndRestart("android", 515151);
    }

    /// <summary>The packaged and remote releases of one platform.</summary>
    private sealed record Road(string Platform)
    {
        public ReleaseManifest Packaged { get; } = TestReleases.Get(TestReleases.Packaged, Platform);

        public ReleaseManifest Remote { get; } = TestReleases.Get("1.3.9", Platform);
    }

    /// <summary>One installation: what the program is started with and where it stages.</summary>
    private sealed record Install(string[] Arguments, string WritableRoot);

    /// <summary>A fresh copy of the packaged release pointing at the download server (a package on Android).</summary>
    private Install NewInstall(Road road, string name)
    {
        var install = DesktopInstall.Create(Path.Combine(_folder, road.Platform + "-" + name), road.Packaged, _host!.Address.ToString());
        if (road.Platform == "android") install.AsApk();
        return new Install(install.Arguments(), install.WritableRoot);
    }

    private static string? StoredVersion(Install install)
    {
        string file = Path.Combine(install.WritableRoot, "Version");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>
    /// The stored Version names a release whose files are all staged in its version folder exactly as released (a road
    /// cut short leaves the stored version's folder as it was); once loaded it must be the downloaded minor version,
    /// with no temporary file left.
    /// </summary>
    private static IEnumerable<string> Inconsistencies(Road road, Install install, bool requireLoaded)
    {
        string? stored = StoredVersion(install);
        ReleaseManifest? release = stored switch
        {
            null => null,
            "1.2.7" => road.Packaged,
            "1.3.7" => road.Remote,
            _ => throw new InvalidOperationException("stored Version " + stored + " names no release"),
        };
        if (requireLoaded && release != road.Remote) yield return $"stored Version {stored ?? "none"} after loading, expected 1.3.7";
        if (release is null) yield break;
        string staged = BootRig.StagedFolderOf(install.WritableRoot, road.Packaged.StagingFolder, stored!);
        foreach (ReleaseFile file in release.Files)
        {
            string path = Path.Combine(staged, file.StoredName);
            bool asReleased = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(release.RemoteRoot, release.StagingFolder, file.StoredName)));
            if (!asReleased) yield return $"stored Version {stored} but {file.PlainName} is not staged as released";
        }
        string[] temporary = Directory.Exists(install.WritableRoot) ? Directory.GetFiles(install.WritableRoot, "*_tmp", SearchOption.AllDirectories) : [];
        if (requireLoaded && temporary.Length > 0)
            yield return "temporary files left: " + string.Join(", ", temporary.Select(Path.GetFileName));
    }

    private static string Trim(string line) => line.Length > 70 ? line[..70] + "…" : line;
}
