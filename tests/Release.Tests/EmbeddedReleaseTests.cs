/*
 * Starts an embedded release twice over the same releases folder and checks that the second start
 * reuses what the first one packed. During the first start it reads the packed files from disk and
 * fetches the configuration and its signature over HTTP, then verifies them with the public key
 * found among the release's resources. ConfigSignature.TrustedKey is static, so Dispose clears it
 * before deleting the temporary folder.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Halden.Boot.Signing;

namespace Halden.Release.Tests;

public sealed class EmbeddedReleaseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("embedded-").FullName;

    public void Dispose()
    {
        ConfigSignature.TrustedKey = null;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The program's own release is packed once, served, and signed by a key whose public half it ships (not the checkout's key).</summary>
    [Fact]
    public async Task IsPackedOnceServedAndSignedByTheKeyItShips()
    {
        string hotfix = Directory.CreateDirectory(Path.Combine(_folder, "hotfix")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "hotfix", "Sample.dll"), Path.Combine(hotfix, "Sample.dll"));
        string releases = Path.Combine(_folder, "releases");

        // Kept outside the block because the folder is compared after the first release has been
        // disposed.
        string packed;
        await using (EmbeddedRelease release = await EmbeddedRelease.StartAsync(hotfix, "linux", releases))
        {
            packed = release.Folder;
            using JsonDocument data = JsonDocument.Parse(File.ReadAllText(Path.Combine(release.StreamingAssets, "data.json")));
            Assert.Equal(release.Host.Address.ToString(), data.RootElement.GetProperty("httpUrl").GetString());
            using JsonDocument manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(release.Folder, ReleasePacker.ManifestFile)));
            // The staging folder and configuration names are read from the manifest, so the test
            // holds whether or not the packer digests names.
            string staging = manifest.RootElement.GetProperty("stagingFolder").GetString()!;
            string config = manifest.RootElement.GetProperty("configFile").GetString()!;
            using var http = new HttpClient();
            byte[] served = await http.GetByteArrayAsync(new Uri(release.Host.Address, $"{EmbeddedRelease.Version}/{staging}/{config}"));
            byte[] signature = await http.GetByteArrayAsync(new Uri(release.Host.Address, $"{EmbeddedRelease.Version}/{staging}/{config}{ConfigSignature.Extension}"));

            using var shipped = ECDsa.Create();
            shipped.ImportFromPem(File.ReadAllText(Path.Combine(release.Resources, "HybridCLR-Runtime", "ReleasePublicKey.txt")));
            // Without this assignment Verify would use the packaged development key, which the
            // last assertion of this block shows to be a different one.
            ConfigSignature.TrustedKey = shipped;
            Assert.True(ConfigSignature.Verify(served, signature));
            using ECDsa development = DevelopmentKey.LoadPrivate();
            Assert.NotEqual(development.ExportSubjectPublicKeyInfoPem(), shipped.ExportSubjectPublicKeyInfoPem());
        }
        // The manifest's write time stands for the moment of packing: a second pack into the same
        // folder would write the manifest again and move it.
        DateTime packedAt = File.GetLastWriteTimeUtc(Path.Combine(packed, ReleasePacker.ManifestFile));

        await using EmbeddedRelease again = await EmbeddedRelease.StartAsync(hotfix, "linux", releases);
        Assert.Equal(packed, again.Folder);
        Assert.Equal(packedAt, File.GetLastWriteTimeUtc(Path.Combine(packed, ReleasePacker.ManifestFile)));
    }
}
