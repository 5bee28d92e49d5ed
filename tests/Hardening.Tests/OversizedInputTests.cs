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
[Collection(nameof(OversizedInputTests))]
public sealed class OversizedInputTests(ITestOutputHelper output) : IDisposable
{
    private const long PeakLimitKiB = 300 * 1000;
    private const string Code6 = "文件读取失败，请检查网络或者重启游戏(dll)";
    private const string Network = "网络连接失败，请检查网络权限(dll)！";
    private const string DataJsonUnreadable = "dataJson读取失败(dll)！";

    private readonly string _folder = Directory.CreateTempSubdirectory("oversized-").FullName;
    private readonly List<BodyServer> _servers = [];

    public void Dispose()
    {
        foreach (BodyServer server in _servers) server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One input: the install that meets it, the server it comes from, the dialog it must end in (null: loaded, exit 0) and the frames the run may take at most.</summary>
    private sealed record Input(string Name, string? Expected, DesktopInstall Install, BodyServer Server, int Frames);

    [Fact]
    public async Task EachOversizedInputEndsInItsDialogWithBoundedMemory()
    {
        Assert.True(DesktopLaunch.HasDisplay, "the desktop program needs a display (./test.sh provides a virtual one)");
        ReleaseManifest packaged = TestReleases.Get(TestReleases.Packaged);
        ReleaseManifest remote = TestReleases.Get("1.3.9");
        string sample = remote.Files.Single(f => f.PlainName == "Sample.dll").StoredName;
        var report = new StringBuilder("input | dialog | exit code | peak RSS of the client | body bytes the server sent\n");
        var failures = new List<string>();

        // For comparison: a start that downloads the new minor version as released and loads it.
        BodyServer? good = null;
        good = Serve(path => path switch
        {
            "/gameWebCfg" => Body.Of(WebConfig(good!.Address, "1.3.9")),
            _ when path.StartsWith("/1.3.9/", StringComparison.Ordinal) => Body.Of(File.ReadAllBytes(Path.Combine(remote.RemoteRoot, path["/1.3.9/".Length..]))),
            _ => null,
        });

        // A download of a new minor version whose assembly never ends (1.5 GB, no length announced).
        BodyServer? files = null;
        files = Serve(path => path switch
        {
            "/gameWebCfg" => Body.Of(WebConfig(files!.Address, "1.3.9")),
            _ when path.EndsWith("/" + sample, StringComparison.Ordinal) => Body.Huge(1_500_000_000),
            _ when path.StartsWith("/1.3.9/", StringComparison.Ordinal) => Body.Of(File.ReadAllBytes(Path.Combine(remote.RemoteRoot, path["/1.3.9/".Length..]))),
            _ => null,
        });

        // A web configuration reply of 100 MB, every one of the eleven tries.
        BodyServer reply = Serve(path => path == "/gameWebCfg" ? Body.Huge(100_000_000) : null);

        // An Android package of about 1 MB whose data.json inflates to 1.2 GB.
        BodyServer quiet = Serve(_ => null);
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

        Input[] inputs =
        [
            // Loads and runs all its frames.
            new("(reference) a download of the release as packed, loaded", null, DesktopInstall.Create(Path.Combine(_folder, "good"), packaged, good.Address.ToString()), good, 600),
            new("a 1.5 GB assembly download", Code6, DesktopInstall.Create(Path.Combine(_folder, "download"), packaged, files.Address.ToString()), files, 3600),
            new("a 100 MB web configuration reply", Network, DesktopInstall.Create(Path.Combine(_folder, "reply"), packaged, reply.Address.ToString()), reply, 3600),
            new("a 1.2 GB data.json inside the package", DataJsonUnreadable, bomb, quiet, 1200),
        ];
        BootProgramOutcome[] outcomes = await BootProgramOutcome.RunAllAsync([.. inputs.Select(i => i.Install.Arguments(i.Frames))], TimeSpan.FromSeconds(120));

        for (int i = 0; i < inputs.Length; i++)
        {
            (Input input, BootProgramOutcome outcome) = (inputs[i], outcomes[i]);
            if (input.Install == bomb) report.Append($"(the package: {new FileInfo(apk).Length / (1024.0 * 1024.0):F1} MiB on disk)\n");
            report.Append($"{input.Name} | {outcome.Dialog ?? "none"} | {outcome.ExitCode} | {outcome.PeakRssKiB / 1024.0:F0} MiB | {input.Server.Sent / (1024.0 * 1024.0):F2} MiB\n");
            bool loaded = outcome.Lines.Contains("Log: " + BootRig.DoInitLine);
            if (outcome.Dialog != input.Expected || outcome.ExitCode != (input.Expected is null ? 0 : 1) || loaded != input.Expected is null || outcome.PeakRssKiB is 0 or > PeakLimitKiB)
                failures.Add($"{input.Name}: dialog '{outcome.Dialog}', exit {outcome.ExitCode}, peak {outcome.PeakRssKiB} KiB\n" + string.Join("\n", outcome.Lines.TakeLast(10)));
        }

        File.WriteAllText(RepoPaths.Report("boot-memory.txt"), report.ToString());
        output.WriteLine(report.ToString());
        Assert.True(failures.Count == 0, string.Join("\n\n", failures) + "\n" + report);
    }

    private BodyServer Serve(Func<string, Body?> answer)
    {
        var server = new BodyServer(answer);
        _servers.Add(server);
        return server;
    }

    private static byte[] WebConfig(Uri server, string version) =>
        Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { code = "200", data = new { dllUrl = new Uri(server, version).ToString() } }));
}
