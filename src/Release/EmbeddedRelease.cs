using System.Security.Cryptography;
using System.Text.Json;
using PalluxEngine.App;

namespace Halden.Release;

/// <summary>
/// The program's own release: the hot-update assemblies shipped in its hotfix/ folder packed (once per content
/// and platform) into a streaming-assets folder beside the program, its remote root served by a download
/// server on 127.0.0.1, and a data.json that points the boot at that server. Each pack is signed with a key made
/// for it; the public half is among the release's packaged resources, which the program registers.
/// </summary>
public sealed class EmbeddedRelease : IAsyncDisposable
{
    public const string Version = "1.0.0";
    public const string Channel = "desktop";
    public const string HotfixFolder = "hotfix";

    private EmbeddedRelease(string folder, CdnHost host)
    {
        Folder = folder;
        Host = host;
    }

    /// <summary>The pack's output folder: streaming/, remote/, resources/ and release.json.</summary>
    public string Folder { get; }

    public CdnHost Host { get; }

    public string StreamingAssets => Path.Combine(Folder, ReleasePacker.StreamingFolder);

    public string Resources => Path.Combine(Folder, ReleasePacker.ResourcesFolder);

    /// <summary>Packs the assemblies of <paramref name="hotfixFolder"/> for <paramref name="platform"/> under <paramref name="releasesFolder"/> unless done before, and starts the server.</summary>
    public static async Task<EmbeddedRelease> StartAsync(string hotfixFolder, string platform, string releasesFolder)
    {
        string[] assemblies = Directory.Exists(hotfixFolder) ? Directory.GetFiles(hotfixFolder, "*.dll") : [];
        if (assemblies.Length == 0)
            throw new FileNotFoundException($"no hot-update assembly in {hotfixFolder}; build the program again");
        Array.Sort(assemblies, StringComparer.Ordinal);

        string folder = Path.Combine(releasesFolder, platform + "-" + ContentKey(assemblies, platform));
        if (!File.Exists(Path.Combine(folder, ReleasePacker.ManifestFile))) Pack(assemblies, platform, folder);

        CdnHost host = await CdnHost.StartAsync(Path.Combine(folder, ReleasePacker.RemoteFolder));
        var release = new EmbeddedRelease(folder, host);
        // The server's port is new each start, so data.json is written for it every time.
        File.WriteAllText(Path.Combine(release.StreamingAssets, "data.json"), DataJson(host.Address.ToString()));
        return release;
    }

    public static string DataJson(string httpUrl) => JsonSerializer.Serialize(new
    {
        gameId = 7,
        channel = Channel,
        gameWebCfgInterface = CdnHost.WebConfigPath,
        httpUrl,
        resUrlBlock = "desktop",
    });

    public ValueTask DisposeAsync() => Host.DisposeAsync();

    /// <summary>Packs into a fresh folder and moves it into place, so a start interrupted while packing leaves nothing half made.</summary>
    private static void Pack(string[] assemblies, string platform, string folder)
    {
        string work = folder + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(work);
            string dataJson = Path.Combine(work, "data.json");
            File.WriteAllText(dataJson, DataJson("http://127.0.0.1/"));
            // A key of this pack alone: the program trusts the public half that the release's resources carry, so no
            // private key has to be found (or kept) wherever the program runs.
            using var signer = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            ReleasePacker.Pack(new ReleaseOptions
            {
                Signer = signer,
                Assemblies = assemblies,
                Version = Version,
                DataJson = dataJson,
                OutDir = work,
                Platform = platform,
                ProductName = AppInfo.ProductName,
            });
            File.Delete(dataJson);
            RemoveEarlierPacks(Path.GetDirectoryName(folder)!, platform);
            Directory.Move(work, folder);
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, ReleasePacker.ManifestFile)))
        {
            // Another start packed the same content first.
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
    }

    private static void RemoveEarlierPacks(string releasesFolder, string platform)
    {
        foreach (string earlier in Directory.GetDirectories(releasesFolder, platform + "-*"))
        {
            if (earlier.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            try
            {
                Directory.Delete(earlier, recursive: true);
            }
            catch (IOException)
            {
                // In use by another start; it goes next time.
            }
        }
    }

    private static string ContentKey(string[] assemblies, string platform)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(platform));
        foreach (string file in assemblies)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file)));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
