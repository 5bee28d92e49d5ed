using System.Text;
using System.Text.Json;
using Halden.Release;
using Halden.Tests.Support;
using Halden.Tests.Support.Boot;
using Xunit.Abstractions;

namespace Hardening.Tests;

/// <summary>
/// Inputs far larger than any real one, each against the desktop program: it ends in its dialog with its peak
/// resident memory well under 300 MB, since replies are capped and downloads stream to disk.
/// </summary>
[Collection(nameof(FailedStartTests))]
public sealed class OversizedInputTests(ITestOutputHelper output) : IDisposable
{
    private const long PeakLimitKiB = 300 * 1000;
    private const string Code6 = "文件读取失败，请检查网络或者重启游戏(dll)";
    private const string Network = "网络连接失败，请检查网络权限(dll)！";
    private const string DataJsonUnreadable = "dataJson读取失败(dll)！";

    private readonly string _folder = Directory.CreateTempSubdirectory("oversized-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EachOversizedInputEndsInItsDialogWithBoundedMemory()
    {
        Assert.True(DesktopLaunch.HasDisplay, "the desktop program needs a display (./test.sh provides a virtual one)");
        ReleaseManifest packaged = TestReleases.Get(TestReleases.Packaged);
        ReleaseManifest remote = TestReleases.Get("1.3.9");
        string sample = remote.Files.Single(f => f.PlainName == "Sample.dll").StoredName;
        var report = new StringBuilder("input | dialog | exit code | peak RSS of the client | body bytes the server sent\n");
        var failures = new List<string>();

        void Case(string name, string? expected, DesktopInstall install, BodyServer server, int frames)
        {
            BootProgramOutcome outcome = BootProgramOutcome.Run(install.Arguments(frames), TimeSpan.FromSeconds(120));
            report.Append($"{name} | {outcome.Dialog ?? "none"} | {outcome.ExitCode} | {outcome.PeakRssKiB / 1024.0:F0} MiB | {server.Sent / (1024.0 * 1024.0):F2} MiB\n");
            bool loaded = outcome.Lines.Contains("Log: " + BootRig.DoInitLine);
            if (outcome.Dialog != expected || outcome.ExitCode != (expected is null ? 0 : 1) || loaded != expected is null || outcome.PeakRssKiB is 0 or > PeakLimitKiB)
                failures.Add($"{name}: dialog '{outcome.Dialog}', exit {outcome.ExitCode}, peak {outcome.PeakRssKiB} KiB\n" + string.Join("\n", outcome.Lines.TakeLast(10)));
        }

        // For comparison: a start that downloads the new minor version as released and loads it.
        BodyServer? good = null;
        good = new BodyServer(path => path switch
        {
            "/gameWebCfg" => Body.Of(WebConfig(good!.Address, "1.3.9")),
            _ when path.StartsWith("/1.3.9/", StringComparison.Ordinal) => Body.Of(File.ReadAllBytes(Path.Combine(remote.RemoteRoot, path["/1.3.9/".Length..]))),
            _ => null,
        });
        using (good)
            Case("(reference) a download of the release as packed, loaded", null, DesktopInstall.Create(Path.Combine(_folder, "good"), packaged, good.Address.ToString()), good, 300);

        // A download of a new minor version whose assembly never ends (1.5 GB, no length announced).
        BodyServer? files = null;
        files = new BodyServer(path => path switch
        {
            "/gameWebCfg" => Body.Of(WebConfig(files!.Address, "1.3.9")),
            _ when path.EndsWith("/" + sample, StringComparison.Ordinal) => Body.Huge(1_500_000_000),
            _ when path.StartsWith("/1.3.9/", StringComparison.Ordinal) => Body.Of(File.ReadAllBytes(Path.Combine(remote.RemoteRoot, path["/1.3.9/".Length..]))),
            _ => null,
        });
        using (files)
            Case("a 1.5 GB assembly download", Code6, DesktopInstall.Create(Path.Combine(_folder, "download"), packaged, files.Address.ToString()), files, 1200);

        // A web configuration reply of 100 MB, every one of the eleven tries.
        using (var reply = new BodyServer(path => path == "/gameWebCfg" ? Body.Huge(100_000_000) : null))
            Case("a 100 MB web configuration reply", Network, DesktopInstall.Create(Path.Combine(_folder, "reply"), packaged, reply.Address.ToString()), reply, 1200);

        // An Android package of about 1 MB whose data.json inflates to 1.2 GB.
        using (var quiet = new BodyServer(_ => null))
        {
            var bomb = DesktopInstall.Create(Path.Combine(_folder, "bomb"), TestReleases.Get(TestReleases.Packaged, "android"), quiet.Address.ToString());
            string apk = bomb.AsApk(new Dictionary<string, Action<Stream>>
            {
                ["assets/data.json"] = entry =>
                {
                    byte[] blanks = new byte[1 << 20];
                    Array.Fill(blanks, (byte)' ');
                    for (int i = 0; i < 1200; i++) entry.Write(blanks);
                },
            });
            report.Append($"(the package: {new FileInfo(apk).Length / (1024.0 * 1024.0):F1} MiB on disk)\n");
            Case("a 1.2 GB data.json inside the package", DataJsonUnreadable, bomb, quiet, 300);
        }

        File.WriteAllText(RepoPaths.Report("boot-memory.txt"), report.ToString());
        output.WriteLine(report.ToString());
        Assert.True(failures.Count == 0, string.Join("\n\n", failures) + "\n" + report);
    }

    private static byte[] WebConfig(Uri server, string version) =>
        Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { code = "200", data = new { dllUrl = new Uri(server, version).ToString() } }));
}
