using System.Text;
using Halden.Boot;
using Halden.Release;
using Halden.Tests.Support;
using Halden.Tests.Support.Boot;

namespace Hardening.Tests;

/// <summary>
/// The desktop program killed with SIGKILL at seeded points (lines printed, or moments) of a staging road (the
/// packaged files, then a download of a newer minor version), then started again on the same folders: every
/// restart must end loaded, with the stored Version and the staged files of the release it names. Linux boots
/// from a streaming-assets folder and stages beside it; Android from a package (jar:file) into the persistent data.
/// Each road has a collection of its own: the programs run in folders of their own, so the roads run side by side,
/// and so do the kills of a road, each with a server of its own.
/// </summary>
public abstract class KillTests : IDisposable
{
    private const string Loaded = "Log: " + BootRig.DoInitLine;
    private const int Kills = 12;
    private const string RolledBack = "the server announces the stored version again";
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(30);
    private static readonly Lock s_reportLock = new();
    private static bool s_reported;

    private readonly string _folder = Directory.CreateTempSubdirectory("kill-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Where one kill lands: a line of the road, a moment after its first line, or right after the new config.</summary>
    private sealed record KillPoint(int Index, bool ByLine, bool AtConfig, int At)
    {
        public override string ToString() => AtConfig ? "the new config" : ByLine ? $"line {At,3}" : $"{At,3} ms after the first line";
    }

    protected async Task KillAndRestart(string platform, int seed)
    {
        Assert.True(DesktopLaunch.HasDisplay, "the desktop program needs a display (./test.sh provides a virtual one)");
        var road = new Road(platform);
        string cdn = Directory.CreateDirectory(Path.Combine(_folder, "cdn")).FullName;
        BootRig.CopyFolder(road.Remote.RemoteRoot, Path.Combine(cdn, road.Remote.Version));
        // The release a rollback to the stored version announces again.
        BootRig.CopyFolder(road.Packaged.RemoteRoot, Path.Combine(cdn, road.Packaged.Version));

        // An uninterrupted start gives the lines and the time the road takes up to the load.
        int roadLines;
        TimeSpan roadTime;
        await using (CdnHost host = await Serve(cdn, road))
        {
            Install calibration = NewInstall(road, "calibration", host);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using DesktopLaunch run = DesktopLaunch.StartInTestOutput(calibration.Arguments);
            Assert.True(run.WaitFor(l => l.Length > 0, s_startLimit), string.Join("\n", run.Lines));
            clock.Restart();
            Assert.True(run.WaitFor(l => l.Contains(Loaded), s_startLimit), string.Join("\n", run.Lines));
            roadTime = clock.Elapsed;
            roadLines = Array.IndexOf(run.Lines, Loaded) + 1;
        }

        // Even kills come at a line of the road, odd ones at a moment of it after the first line; the last one right
        // after the new version's config has been verified, a cut after the config.
        var random = new Random(seed);
        KillPoint[] points = [.. Enumerable.Range(0, Kills + 1).Select(k =>
        {
            bool atConfig = k == Kills;
            bool byLine = k % 2 == 0 && !atConfig;
            return new KillPoint(k, byLine, atConfig, byLine ? random.Next(1, roadLines) : random.Next(1, (int)roadTime.TotalMilliseconds));
        })];

        // Each kill has its install and its server, so they run side by side.
        var results = new (string Line, IReadOnlyList<string> Problems)[points.Length];
        await Parallel.ForAsync(0, points.Length, new ParallelOptions { MaxDegreeOfParallelism = BootProgramOutcome.AtOnce }, async (k, _) =>
        {
            await using CdnHost host = await Serve(cdn, road);
            // It waits on the programs' output: on a thread of its own, not the pool's.
            results[k] = await Task.Factory.StartNew(() => KillOnce(road, host, points[k]), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        });

        var report = new StringBuilder($"{platform}: fresh install then download of {road.Remote.Version}: {roadLines} lines, {roadTime.TotalMilliseconds:F0} ms from the first line to the load\n");
        var failures = new List<string>();
        int survived = 0;
        foreach (KillPoint point in points)
        {
            (string line, IReadOnlyList<string> problems) = results[point.Index];
            if (problems.Count == 0) survived++;
            failures.AddRange(problems.Select(p => $"{platform} kill {point.Index} at {point}: {p}"));
            report.Append(line);
        }
        report.Append($"{platform}: kills tried {Kills + 1}, survived {survived}; the stored Version never ahead of the staged files\n");
        lock (s_reportLock)
        {
            // The report holds this run's roads only.
            if (s_reported) File.AppendAllText(RepoPaths.Report("kills.txt"), report.ToString());
            else File.WriteAllText(RepoPaths.Report("kills.txt"), report.ToString());
            s_reported = true;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + report);
    }

    /// <summary>One kill and restart on a fresh install and a server of its own: its report line and its problems.</summary>
    private (string Line, IReadOnlyList<string> Problems) KillOnce(Road road, CdnHost host, KillPoint point)
    {
        Install install = NewInstall(road, "kill-" + point.Index, host);
        string killedAfter;
        // The new version's files stall, so the kill lands after its config and before any of them.
        if (point.AtConfig)
        {
            string config = road.Remote.ConfigFileName;
            (host.FaultFilter, host.Fault) = (path => path.StartsWith("/" + road.Remote.Version + "/", StringComparison.Ordinal) && !path.Contains(config, StringComparison.Ordinal), CdnFault.Stall);
        }
        using (DesktopLaunch run = DesktopLaunch.StartInTestOutput(install.Arguments))
        {
            if (point.AtConfig) run.WaitFor(l => l.Any(x => x.Contains("configJson:{\"version\":\"" + road.Remote.Version, StringComparison.Ordinal)), s_startLimit);
            else run.WaitFor(l => l.Length >= (point.ByLine ? point.At : 1), s_startLimit);
            if (!point.ByLine && !point.AtConfig) run.WaitFor(_ => false, TimeSpan.FromMilliseconds(point.At));
            run.Kill();
            string[] lines = run.Lines;
            killedAfter = lines.Length == 0 ? "(nothing printed)" : lines[^1];
            if (lines.Contains(Loaded)) killedAfter += " (already loaded)";
        }
        (host.FaultFilter, host.Fault) = (null, CdnFault.None);
        string? storedAtKill = StoredVersion(install);
        IReadOnlyList<string> problems = [.. Inconsistencies(road, install, requireLoaded: false).Select(p => "after the kill: " + p)];
        string between = Between(road, install, point.AtConfig ? 0 : point.Index % 3 + 1, storedAtKill, host);

        using (DesktopLaunch again = DesktopLaunch.StartInTestOutput(install.Arguments))
        {
            bool loaded = again.WaitFor(l => l.Contains(Loaded) || l.Any(x => x.StartsWith("dialog: ", StringComparison.Ordinal)), s_startLimit)
                          && again.Lines.Contains(Loaded);
            if (!loaded) problems = [.. problems, "restart did not load:\n" + string.Join("\n", again.Lines.TakeLast(15))];
        }
        string expected = between == RolledBack ? road.Packaged.Version : "1.3.7";
        problems = [.. problems, .. Inconsistencies(road, install, requireLoaded: true, expected)];
        string line = $"kill {point.Index,2}: at {point}, last line {Trim(killedAfter)}; stored {storedAtKill ?? "none"}; {(between.Length > 0 ? "then " + between + "; " : "")}"
                      + $"restart {(problems.Count == 0 ? "loaded " + StoredVersion(install) + ", consistent" : "FAILED")}\n";
        return (line, problems);
    }

    /// <summary>A download server over <paramref name="cdn"/> announcing the road's remote version.</summary>
    private static async Task<CdnHost> Serve(string cdn, Road road)
    {
        CdnHost host = await CdnHost.StartAsync(cdn);
        host.Version = road.Remote.Version;
        return host;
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

    /// <summary>
    /// What happens between the kill and the restart: (0) while the packaged version is stored, the server rolling back
    /// to it; (1) a staged file of the stored version deleted; (2) two swapped; (3) nothing. Returns what was done, or "".
    /// </summary>
    private static string Between(Road road, Install install, int what, string? stored, CdnHost host)
    {
        if (stored is null) return "";
        string staged = BootRig.StagedFolderOf(install.WritableRoot, road.Packaged.StagingFolder, stored);
        ReleaseFile[] listed = [.. road.Packaged.Files.Where(f => f.Kind is ReleaseFileKind.Assembly or ReleaseFileKind.Metadata)];
        string first = Path.Combine(staged, listed[0].StoredName), second = Path.Combine(staged, listed[^1].StoredName);
        switch (what)
        {
            case 0 when stored == road.Packaged.Version:
                host.Version = road.Packaged.Version;
                return RolledBack;
            case 1 when File.Exists(first):
                File.Delete(first);
                return "a staged file deleted";
            case 2 when File.Exists(first) && File.Exists(second):
                byte[] bytes = File.ReadAllBytes(first);
                File.Copy(second, first, overwrite: true);
                File.WriteAllBytes(second, bytes);
                return "two staged files swapped";
            default:
                return "";
        }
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
    private Install NewInstall(Road road, string name, CdnHost host)
    {
        var install = DesktopInstall.Create(Path.Combine(_folder, road.Platform + "-" + name), road.Packaged, host.Address.ToString());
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
    private static IEnumerable<string> Inconsistencies(Road road, Install install, bool requireLoaded, string loadedVersion = "1.3.7")
    {
        string? stored = StoredVersion(install);
        ReleaseManifest? release = stored switch
        {
            null => null,
            "1.2.7" => road.Packaged,
            "1.3.7" => road.Remote,
            _ => throw new InvalidOperationException("stored Version " + stored + " names no release"),
        };
        if (requireLoaded && stored != loadedVersion) yield return $"stored Version {stored ?? "none"} after loading, expected {loadedVersion}";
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
