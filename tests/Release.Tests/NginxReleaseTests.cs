/*
 * Packs a release, lets nginx serve its remote root and fetches each file that the manifest lists.
 * The fetched bytes are kept by stored name, and the later steps work on them: the signature
 * check, the comparison of the configuration's entries and the decoding of one assembly. The
 * signature is checked with the public key the release ships, assigned to the static TrustedKey,
 * which Dispose clears.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Halden.Boot.Signing;

namespace Halden.Release.Tests;

/// <summary>A packed remote root is plain static files: any static web server can serve it.</summary>
public sealed class NginxReleaseTests : IDisposable
{
    private readonly ReleaseFolder _folder = new();

    public void Dispose()
    {
        ConfigSignature.TrustedKey = null;
        _folder.Dispose();
    }

    [Fact]
    public async Task EveryFileOfAPackedRemoteRootArrivesThroughNginxWithItsDigestAndTheSignatureHolds()
    {
        ReleaseManifest manifest = ReleasePacker.Pack(_folder.Options());
        using NginxServer nginx = await NginxServer.StartAsync(Path.Combine(_folder.Out, ReleasePacker.RemoteFolder));
        using var http = new HttpClient();
        // The closing slash matters: without it, resolving a file name against this address would
        // replace the staging folder instead of going into it.
        var remoteRoot = new Uri(nginx.Address, manifest.Version + "/" + manifest.StagingFolder + "/");

        using JsonDocument release = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder.Out, ReleasePacker.ManifestFile)));
        var fetched = new Dictionary<string, byte[]>();
        foreach (JsonElement file in release.RootElement.GetProperty("files").EnumerateArray())
        {
            string stored = file.GetProperty("storedName").GetString()!;
            byte[] bytes = await http.GetByteArrayAsync(new Uri(remoteRoot, stored));
            Assert.Equal(file.GetProperty("md5").GetString(), Convert.ToHexStringLower(MD5.HashData(bytes)));
            fetched[stored] = bytes;
        }
        // The configuration, its signature, one metadata image and two assemblies make five.
        Assert.Equal(5, fetched.Count);

        using var trusted = ECDsa.Create();
        trusted.ImportFromPem(File.ReadAllText(manifest.Resources["HybridCLR-Runtime/ReleasePublicKey"]));
        ConfigSignature.TrustedKey = trusted;
        byte[] config = fetched[manifest.ConfigFileName];
        Assert.True(ConfigSignature.Verify(config, fetched[manifest.ConfigFileName + ConfigSignature.Extension]));

        // The fetched configuration names exactly the fetched files, with the digests of the bytes that arrived.
        using JsonDocument json = JsonDocument.Parse(ReleaseFolder.DecodeText(config, manifest.Descriptor));
        foreach (string list in new[] { "FixEntranceDll", "FixMateDataDll" })
        {
            foreach (JsonElement entry in json.RootElement.GetProperty(list).EnumerateArray())
            {
                // The lookup throws when the configuration names a file that the manifest did not
                // list, so a stray entry fails the test too.
                byte[] bytes = fetched[entry.GetProperty("hotFixName").GetString()!];
                Assert.Equal(entry.GetProperty("hotFixMd5").GetString(), Convert.ToHexStringLower(MD5.HashData(bytes)));
            }
        }
        // Decoding the fetched bytes has to give back the input assembly, which shows that the
        // stored form loses nothing on the way.
        Assert.Equal(File.ReadAllBytes(_folder.In("Logic.dll")),
            ReleaseFolder.Decode(fetched[manifest.Files.Single(f => f.PlainName == "Logic.dll").StoredName], manifest.Descriptor));

        using HttpResponseMessage version = await http.GetAsync(new Uri(nginx.Address, manifest.Version + "/Version"));
        // The Version file belongs to the packaged root only, so a request for it under the remote
        // root must find nothing.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, version.StatusCode);
    }
}
