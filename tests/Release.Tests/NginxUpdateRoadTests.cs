/*
 * Packs version 1.2.7 as the installed program and 1.3.9 as the update, puts the update and the
 * web configuration under one folder served by nginx, and runs a boot until it has loaded or shows
 * a dialog. The log lines, the files in the writable folder and the server's access log then show
 * which steps the boot took and what it asked for.
 */
using System.Text.Json;
using Halden.Boot;
using Halden.Release;
using Halden.Tests.Support.Boot;

namespace Halden.Release.Tests;

/// <summary>
/// The whole update road against nginx alone: the web configuration is a static file beside the remote root, and the
/// application trusts only the public key that the release shipped. The boot's state lives for the process, so this
/// is the one boot of this test assembly.
/// </summary>
public sealed class NginxUpdateRoadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nginx-road-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task AFreshInstallUnpacksThenDownloadsTheNewMinorFromNginxAndLoadsIt()
    {
        string served = Directory.CreateDirectory(Path.Combine(_folder, "served")).FullName;
        using NginxServer nginx = await NginxServer.StartAsync(served);
        // The server has to run first, because its address goes into data.json, which both packs
        // take in. The served files can follow later, as nginx reads them on request.
        string dataJson = TestReleases.DataJson(nginx.Address.ToString());
        ReleaseManifest packaged = TestReleases.Pack(Path.Combine(_folder, "packaged"), "1.2.7", "linux", dataJson, developmentKey: true);
        ReleaseManifest remote = TestReleases.Pack(Path.Combine(_folder, "remote"), "1.3.9", "linux", dataJson, developmentKey: true);
        // The move takes the files away from remote.RemoteRoot, so later comparisons read them
        // from the served folder.
        Directory.Move(remote.RemoteRoot, Path.Combine(served, "1.3.9"));
        File.WriteAllText(Path.Combine(served, CdnHost.WebConfigPath),
            JsonSerializer.Serialize(new { code = "200", data = new { dllUrl = new Uri(nginx.Address, "1.3.9").ToString() } }));

        await using BootRig rig = BootRig.Over(_folder, packaged, remote);
        rig.TrustPackagedKey = true;
        rig.Start();
        // A dialog also ends the wait, so a boot that stops on an error fails at the next
        // assertion and not by running on.
        rig.RunUntil(() => rig.Loaded || DialogView.IsShowing);

        Assert.Empty(rig.Dialogs);
        // The three lines follow rwVersion through the boot: 0.0.0 on a fresh install, 1.2.7 once
        // the package is unpacked, 1.3.7 after the first download.
        Assert.Contains("com.trelwick.lum VersionResult2Unzip gmVersion:1.3.9 packVersion:1.2.7 rwVersion:0.0.0", rig.Lines);
        Assert.Contains("com.trelwick.lum VersionResult2UpdateAot gmVersion:1.3.9 packVersion:1.2.7 rwVersion:1.2.7", rig.Lines);
        Assert.Contains("com.trelwick.lum VersionResult2UpdateHot gmVersion:1.3.9 packVersion:1.2.7 rwVersion:1.3.7", rig.Lines);
        string writable = rig.WritableRoot;
        // The stored version has the remote's 1.3 but still the package's last number, 7, and not
        // the 9 of 1.3.9.
        Assert.Equal("1.3.7", File.ReadAllText(Path.Combine(writable, "Version")));
        // The signature is left out of the comparison with the staged files, yet the access log
        // below must show that it was requested.
        foreach (ReleaseFile file in remote.Files.Where(f => f.Kind != ReleaseFileKind.Signature))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(served, "1.3.9", remote.StagingFolder, file.StoredName)),
                File.ReadAllBytes(Path.Combine(rig.StagedFolder, file.StoredName)));
        }
        string access = nginx.AccessLog;
        foreach (ReleaseFile file in remote.Files)
            Assert.Contains($"GET /1.3.9/{remote.StagingFolder}/{file.StoredName}?param=", access);
        Assert.Contains($"GET /{CdnHost.WebConfigPath}?gameId=7&channel=store7&clientDiff=b2", access);
    }
}
