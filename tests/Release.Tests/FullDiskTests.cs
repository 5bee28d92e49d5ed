/*
 * Fills a small disk in the middle of a pack and checks what is left on it. The constructor mounts
 * a tmpfs inside a temporary folder, and the test is skipped where that fails. The test packs a
 * small release, takes a snapshot of the disk, runs a pack that is too large and compares the
 * snapshots. It then verifies the surviving release with the key it shipped and starts the desktop
 * program on a copy. Dispose clears the static TrustedKey and unmounts the disk before the folder
 * around it is deleted.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Halden.Boot.Signing;
using Halden.Tests.Support;
using Halden.Tools.Pack;

namespace Halden.Release.Tests;

/// <summary>
/// <c>pack release</c> onto a 2 MiB file system that the new release does not fit: the previous release stays whole,
/// and the desktop program still boots it.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly ReleaseFolder _folder = new();
    private readonly string _disk;
    private readonly bool _mounted;
    private readonly string _mountError = "";

    public FullDiskTests()
    {
        _disk = Directory.CreateDirectory(_folder.In("disk")).FullName;
        using Process mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=2m", "tmpfs", _disk]) { RedirectStandardError = true })!;
        // Reading to the end before waiting keeps mount from blocking on a full error pipe. The
        // text later explains why the test was skipped.
        _mountError = mount.StandardError.ReadToEnd();
        mount.WaitForExit();
        // A refused mount is recorded, not thrown, so that the test can report itself as skipped.
        _mounted = mount.ExitCode == 0;
    }

    public void Dispose()
    {
        ConfigSignature.TrustedKey = null;
        // Only a mount that succeeded is undone. It has to go before the folder is deleted,
        // because a mount point in use cannot be removed.
        if (_mounted)
        {
            using Process umount = Process.Start("umount", [_disk]);
            umount.WaitForExit();
        }
        _folder.Dispose();
    }

    [SkippableFact]
    public async Task PackingOntoAFullDiskFailsAndLeavesThePreviousReleaseAsItWas()
    {
        Skip.IfNot(_mounted, $"a 2 MiB tmpfs cannot be mounted here (needs root and a mount namespace that allows it): {_mountError.Trim()}");
        string outDir = Path.Combine(_disk, "out");
        // The host serves the remote root from the small disk, and its folder exists before the
        // first pack. As a local of the test it is disposed before Dispose unmounts the disk.
        await using CdnHost host = await CdnHost.StartAsync(Directory.CreateDirectory(Path.Combine(outDir, ReleasePacker.RemoteFolder)).FullName);
        // The file is written beside the disk, not on it, so it takes none of the 2 MiB and does
        // not appear in the snapshots. It replaces the default data.json because the booted
        // program has to reach this host's address.
        File.WriteAllText(_folder.In("data.json"), JsonSerializer.Serialize(new
        {
            gameId = 7,
            channel = "desktop",
            gameWebCfgInterface = CdnHost.WebConfigPath,
            httpUrl = host.Address.ToString(),
            resUrlBlock = "b2",
        }));
        ReleaseManifest previous = ReleasePacker.Pack(_folder.Options("1.2.7") with
        {
            Assemblies = [Path.Combine(AppContext.BaseDirectory, "hotfix", "Sample.dll")],
            Metadata = [],
            OutDir = outDir,
        });
        // Taken after the good pack and before the failing one, so a leftover temporary file or
        // folder shows up as an extra key.
        Dictionary<string, string> before = Snapshot(_disk);
        // Random bytes do not compress: stored twice (packaged and remote root), this does not fit into 2 MiB.
        File.WriteAllBytes(_folder.In("Big.dll"), new FixtureAssembly("Big").WithPayload(1_200_000, seed: 3).Build());

        var stderr = new StringWriter();
        // Two copies of 1,200,000 bytes need 2,400,000 against the disk's 2,097,152, so this pack
        // fails even if the earlier release took no room at all.
        int code = PackCli.Run(["release", "--assemblies", _folder.In("Big.dll"), "--version", "1.3.0", "--data-json", _folder.In("data.json"), "--out", outDir],
            TextWriter.Null, stderr);

        Assert.NotEqual(0, code);
        Assert.Contains("No space left on device", stderr.ToString());
        Assert.Equal(before, Snapshot(_disk));
        using ECDsa trusted = ECDsa.Create();
        // The key comes from the previous release's own resources, so this also shows that the
        // failed pack did not replace it with a key that no longer fits the signature.
        trusted.ImportFromPem(File.ReadAllText(previous.Resources["HybridCLR-Runtime/ReleasePublicKey"]));
        ConfigSignature.TrustedKey = trusted;
        foreach (string root in new[] { previous.PackagedRoot, previous.RemoteRoot })
        {
            string staged = Path.Combine(root, previous.StagingFolder);
            byte[] config = File.ReadAllBytes(Path.Combine(staged, previous.ConfigFileName));
            Assert.True(ConfigSignature.Verify(config, File.ReadAllBytes(Path.Combine(staged, previous.ConfigFileName + ConfigSignature.Extension))));
            // The digests come from the manifest returned by the first pack, in memory, so they do
            // not depend on what the disk holds now.
            foreach (ReleaseFile file in previous.Files)
                Assert.Equal(file.Md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(staged, file.StoredName)))));
        }
        Assert.Equal("1.2.7", File.ReadAllText(Path.Combine(previous.PackagedRoot, "Version")));
        Assert.Equal("1.2.7", JsonDocument.Parse(File.ReadAllText(Path.Combine(outDir, ReleasePacker.ManifestFile))).RootElement.GetProperty("version").GetString());

        // The program stages beside the streaming assets, which the full disk has no room for: it boots a copy.
        string copy = _folder.In("installed");
        CopyFolder(Path.Combine(outDir, ReleasePacker.StreamingFolder), Path.Combine(copy, ReleasePacker.StreamingFolder));
        CopyFolder(Path.Combine(outDir, ReleasePacker.ResourcesFolder), Path.Combine(copy, ReleasePacker.ResourcesFolder));
        using DesktopLaunch program = DesktopLaunch.Start(new DesktopStart
        {
            Arguments = ["--streaming-assets", Path.Combine(copy, ReleasePacker.StreamingFolder), "--persistent-data", Path.Combine(copy, "persistent"), "--fixed-step", "--frames", "3000"],
            VirtualDisplayWhenNone = true,
        });
        // This line from the hotfix assembly shows that the program got past the checks of the
        // release and ran its code. The transcript is the failure message.
        Assert.True(program.WaitForLine("Log: Sample DoInit", TimeSpan.FromMinutes(2)), program.Transcript);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Folders are made only on the way to a file, so empty ones are not copied. File.Copy
            // without overwrite throws if the target already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Every file under <paramref name="folder"/> (temporary ones too) with the SHA-256 of its bytes.</summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToDictionary(
            path => Path.GetRelativePath(folder, path),
            path => Directory.Exists(path) ? "folder" : Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))));
}
