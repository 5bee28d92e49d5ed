using System.Text;
using Halden.Boot;
using Halden.Tests.Support;
using Halden.Tools.CdnServer;
using Halden.Tools.Pack;

namespace Hardening.Tests;

/// <summary>
/// The desktop program killed with SIGKILL at seeded points (lines printed, or moments) of a staging road (the packaged files, then a
/// download of a newer minor version), then started again on the same folders: every restart must end
/// loaded, with the stored Version and the staged files of the release it names.
/// </summary>
public sealed class KillTests : IAsyncLifetime
{
    private const string Loaded = "Log: " + BootCell.DoInitLine;
    private const int Kills = 20;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("kill-tests-").FullName;
    private CdnHost? _host;

    private static ReleaseManifest Packaged => Releases.Get(Releases.Packaged);

    private static ReleaseManifest Remote => Releases.Get("1.3.9");

    public async Task InitializeAsync()
    {
        string cdn = Directory.CreateDirectory(Path.Combine(_folder, "cdn")).FullName;
        BootCell.CopyFolder(Remote.RemoteRoot, Path.Combine(cdn, Remote.Version));
        _host = await CdnHost.StartAsync(cdn);
        _host.Version = Remote.Version;
    }

    public async Task DisposeAsync()
    {
        if (_host is not null) await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void EveryRestartAfterAKillEndsLoadedAndConsistent()
    {
        Assert.True(DesktopRun.HasDisplay, "the desktop program needs a display (./test.sh provides a virtual one)");

        // An uninterrupted start gives the number of lines the road prints up to the load.
        (string calibration, string calibrationPersistent) = NewInstall("calibration");
        int roadLines;
        TimeSpan roadTime;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (DesktopRun run = DesktopRun.Start(Arguments(calibration, calibrationPersistent, frames: 600)))
        {
            Assert.True(run.WaitFor(l => l.Length > 0, StartLimit), string.Join("\n", run.Lines));
            clock.Restart();
            Assert.True(run.WaitFor(l => l.Contains(Loaded), StartLimit), string.Join("\n", run.Lines));
            roadTime = clock.Elapsed;
            roadLines = Array.IndexOf(run.Lines, Loaded) + 1;
        }

        var random = new Random(424242);
        var report = new StringBuilder($"desktop program, fresh install then download of {Remote.Version}: {roadLines} lines, {roadTime.TotalMilliseconds:F0} ms from the first line to the load\n");
        var failures = new List<string>();
        int survived = 0;
        for (int k = 0; k < Kills; k++)
        {
            (string streaming, string persistent) = NewInstall("kill-" + k);
            // Even kills come at a line of the road, odd ones at a moment of it after the first line.
            bool byLine = k % 2 == 0;
            int at = byLine ? random.Next(1, roadLines) : random.Next(1, (int)roadTime.TotalMilliseconds);
            string point = byLine ? $"line {at,3}" : $"{at,3} ms after the first line";
            string killedAfter;
            using (DesktopRun run = DesktopRun.Start(Arguments(streaming, persistent, frames: 600)))
            {
                run.WaitFor(l => l.Length >= (byLine ? at : 1), StartLimit);
                if (!byLine) run.WaitFor(_ => false, TimeSpan.FromMilliseconds(at));
                run.Kill();
                string[] lines = run.Lines;
                killedAfter = lines.Length == 0 ? "(nothing printed)" : lines[^1];
                if (lines.Contains(Loaded)) killedAfter += " (already loaded)";
            }
            string? storedAtKill = StoredVersion(streaming);
            IReadOnlyList<string> problems = [.. Inconsistencies(streaming, requireLoaded: false).Select(p => "after the kill: " + p)];

            bool loaded;
            using (DesktopRun again = DesktopRun.Start(Arguments(streaming, persistent, frames: 600)))
            {
                loaded = again.WaitFor(l => l.Contains(Loaded) || l.Any(x => x.StartsWith("dialog: ", StringComparison.Ordinal)), StartLimit)
                         && again.Lines.Contains(Loaded);
                if (!loaded) problems = [.. problems, "restart did not load:\n" + string.Join("\n", again.Lines.TakeLast(15))];
            }
            problems = [.. problems, .. Inconsistencies(streaming, requireLoaded: true)];
            if (problems.Count == 0) survived++;
            failures.AddRange(problems.Select(p => $"kill {k} at {point}: {p}"));
            report.Append($"kill {k,2}: at {point}, last line {Trim(killedAfter)}; stored {storedAtKill ?? "none"}; restart {(problems.Count == 0 ? "loaded, consistent" : "FAILED")}\n");
        }
        report.Append($"kills tried {Kills}, survived {survived}\n");
        File.WriteAllText(RepoPaths.Report("kills.txt"), report.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + report);
    }

    /// <summary>A fresh copy of the packaged release (and its resources beside it) pointing at the download server.</summary>
    private (string Streaming, string Persistent) NewInstall(string name)
    {
        string root = Path.Combine(_folder, name);
        string packRoot = Path.GetDirectoryName(Packaged.StreamingAssets)!;
        string streaming = Path.Combine(root, Path.GetFileName(Packaged.StreamingAssets));
        BootCell.CopyFolder(Packaged.StreamingAssets, streaming);
        foreach (string resource in Packaged.Resources.Values)
        {
            string target = Path.Combine(root, Path.GetRelativePath(packRoot, resource));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(resource, target);
        }
        File.WriteAllText(Path.Combine(streaming, "data.json"), Releases.DataJson(_host!.Address.ToString()));
        return (streaming, Path.Combine(root, "persistent"));
    }

    private static string[] Arguments(string streaming, string persistent, int frames) =>
        ["--streaming-assets", streaming, "--persistent-data", persistent, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    private static string? StoredVersion(string streaming)
    {
        string file = Path.Combine(streaming, HotMain.RootFolder, "Version");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>
    /// The stored Version names a release whose files are all staged (as it has them, or as the newer release has
    /// them when its road was cut short); once loaded it must be the downloaded minor version with every file as
    /// released and no temporary file left.
    /// </summary>
    private static IEnumerable<string> Inconsistencies(string streaming, bool requireLoaded)
    {
        string staged = Path.Combine(streaming, HotMain.RootFolder, Packaged.StagingFolder);
        string? stored = StoredVersion(streaming);
        ReleaseManifest? release = stored switch
        {
            null => null,
            "1.2.7" => Packaged,
            "1.3.7" => Remote,
            _ => throw new InvalidOperationException("stored Version " + stored + " names no release"),
        };
        if (requireLoaded && release != Remote) yield return $"stored Version {stored ?? "none"} after loading, expected 1.3.7";
        if (release is null) yield break;
        foreach (ReleaseFile file in release.Files)
        {
            string path = Path.Combine(staged, file.StoredName);
            byte[]? bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
            bool asReleased = bytes is not null && bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(release.RemoteRoot, release.StagingFolder, file.StoredName)));
            bool asNewer = bytes is not null && release == Packaged
                           && bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Remote.RemoteRoot, Remote.StagingFolder, file.StoredName)));
            if (!asReleased && !(asNewer && !requireLoaded)) yield return $"stored Version {stored} but {file.PlainName} is not staged as released";
        }
        if (requireLoaded && Directory.Exists(staged) && Directory.GetFiles(staged, "*_tmp").Length > 0)
            yield return "temporary files left: " + string.Join(", ", Directory.GetFiles(staged, "*_tmp").Select(Path.GetFileName));
    }

    private static string Trim(string line) => line.Length > 70 ? line[..70] + "…" : line;
}
