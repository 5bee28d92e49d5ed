using System.IO.Compression;
using Halden.Release;

namespace Halden.Desktop.Tests;

/// <summary>The built program started on an Android package: streaming assets read through jar:file, the writable root in the persistent data.</summary>
public sealed class ApkProgramTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-apk").FullName;
    private CdnHost? _host;

    public async Task InitializeAsync() =>
        _host = await CdnHost.StartAsync(Directory.CreateDirectory(Path.Combine(_folder, "cdn")).FullName);

    public async Task DisposeAsync()
    {
        // Null when the start of the host failed; the folder still has to be deleted then.
        if (_host is not null) await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AnAndroidPackageBootsTheGameFromItsAssetsIntoThePersistentData()
    {
        string dataJson = Path.Combine(_folder, "data.json");
        File.WriteAllText(dataJson, EmbeddedRelease.DataJson(_host!.Address.ToString()));
        ReleaseManifest release = ReleasePacker.Pack(new ReleaseOptions
        {
            Assemblies = [Path.Combine(DesktopLaunch.ProgramFolder, EmbeddedRelease.HotfixFolder, "Game.dll")],
            Version = "1.3.7",
            DataJson = dataJson,
            OutDir = Path.Combine(_folder, "pack"),
            Platform = "android",
        });
        CopyFolder(Path.Combine(_folder, "pack", ReleasePacker.RemoteFolder), _host.Root);
        string apk = Path.Combine(_folder, "game.apk");
        using (ZipArchive zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            AddFolder(zip, release.StreamingAssets, "assets/");
            AddFolder(zip, Path.Combine(_folder, "pack", ReleasePacker.ResourcesFolder), "resources/");
        }
        string persistent = Path.Combine(_folder, "persistent");

        DesktopLaunch.Outcome outcome = DesktopLaunch.Run("--apk", apk, "--persistent-data", persistent, "--frames", "240");

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}\n{outcome.Output}\n{outcome.Error}");
        string[] lines = outcome.Output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("Log: com.trelwick.lum VersionResult2Unzip gmVersion:1.3.7 packVersion:1.3.7 rwVersion:0.0.0", lines);
        Assert.Contains("Log: Game Prepare", lines);
        Assert.Contains(lines, l => l.Contains("jar:file://" + apk + "!/assets/", StringComparison.Ordinal));
        Assert.Equal("1.3.7", File.ReadAllText(Path.Combine(persistent, "HybridCLR", "Version")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4096)]
    public void AFileThatIsNoZipPackageEndsInTheDataJsonDialogNotACrash(int length)
    {
        string apk = Path.Combine(_folder, "broken.apk");
        File.WriteAllBytes(apk, [.. Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7))]);

        DesktopLaunch.Outcome outcome = DesktopLaunch.Run("--apk", apk, "--frames", "30");

        Assert.True(outcome.ExitCode == 1, $"exit {outcome.ExitCode}\n{outcome.Output}\n{outcome.Error}");
        Assert.Contains("dialog: dataJson读取失败(dll)！", outcome.Output.Split('\n', StringSplitOptions.TrimEntries));
        Assert.Contains("--apk " + apk + " is not a readable zip package", outcome.Error);
        Assert.DoesNotContain("Unhandled exception", outcome.Error);
    }

    private static void AddFolder(ZipArchive zip, string folder, string prefix)
    {
        // Entry names are relative to the folder and use forward slashes on every platform, so
        // b\c.txt under the folder becomes assets/b/c.txt.
        foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            zip.CreateEntryFromFile(file, prefix + Path.GetRelativePath(folder, file).Replace('\\', '/'));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create missing folders. It also refuses to overwrite, so the
            // target must not already hold these files.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
