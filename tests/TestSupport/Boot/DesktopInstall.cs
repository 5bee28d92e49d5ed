using System.IO.Compression;
using System.Text;
using FileCodec.CodecFilter;
using Halden.Boot;
using Halden.Boot.Signing;
using Halden.Release;

namespace Halden.Tests.Support.Boot;

/// <summary>
/// An installation of a packaged release for the built desktop program: a copy of its streaming assets with its
/// resources beside them (as <c>pack release</c> writes them), data.json pointing at a web configuration, and the
/// arguments that boot it. Linux boots from the folder and stages beside it; Android from a package into the persistent data.
/// </summary>
public sealed class DesktopInstall
{
    private DesktopInstall(string folder, ReleaseManifest packaged, string streaming)
    {
        Folder = folder;
        Packaged = packaged;
        StreamingAssets = streaming;
    }

    public string Folder { get; }

    /// <summary>The release this install was copied from (its paths are the original's).</summary>
    public ReleaseManifest Packaged { get; }

    /// <summary>The copied streaming-assets folder.</summary>
    public string StreamingAssets { get; }

    public string Resources => Path.Combine(Folder, ReleasePacker.ResourcesFolder);

    public string PersistentData => Path.Combine(Folder, "persistent");

    /// <summary>The copied packaged root.</summary>
    public string PackagedRoot => Path.Combine(StreamingAssets, Path.GetRelativePath(Packaged.StreamingAssets, Packaged.PackagedRoot));

    /// <summary>The package made by <see cref="AsApk"/>, or null.</summary>
    public string? Apk { get; private set; }

    /// <summary>The platform the program reports (android also without a package: it then stages into the persistent data).</summary>
    public string Platform { get; set; } = "linux";

    public string WritableRoot => Path.Combine(Platform is "android" or "ios" ? PersistentData : StreamingAssets, HotMain.RootFolder);

    public string? StoredVersion => File.Exists(Path.Combine(WritableRoot, "Version")) ? File.ReadAllText(Path.Combine(WritableRoot, "Version")) : null;

    /// <summary>A copy of <paramref name="packaged"/> under <paramref name="folder"/> whose data.json points at <paramref name="httpUrl"/>.</summary>
    public static DesktopInstall Create(string folder, ReleaseManifest packaged, string httpUrl)
    {
        Directory.CreateDirectory(folder);
        string streaming = Path.Combine(folder, Path.GetFileName(packaged.StreamingAssets));
        BootRig.CopyFolder(packaged.StreamingAssets, streaming);
        BootRig.CopyFolder(Path.Combine(Path.GetDirectoryName(packaged.StreamingAssets)!, ReleasePacker.ResourcesFolder), Path.Combine(folder, ReleasePacker.ResourcesFolder));
        var install = new DesktopInstall(folder, packaged, streaming) { Platform = PlatformOf(packaged) };
        File.WriteAllText(Path.Combine(streaming, "data.json"), TestReleases.DataJson(httpUrl));
        return install;
    }

    /// <summary>The arguments that boot this install, running <paramref name="frames"/> frames.</summary>
    public string[] Arguments(int frames = 600) => Apk is { } apk
        ? ["--apk", apk, "--persistent-data", PersistentData, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]
        : ["--streaming-assets", StreamingAssets, "--platform", Platform, "--persistent-data", PersistentData, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    /// <summary>
    /// Packs the streaming assets under "assets/" and the resources under "resources/" of a zip package, as an
    /// Android build ships them; <paramref name="replaced"/> writes the named entries itself instead (best compressed).
    /// </summary>
    public string AsApk(IReadOnlyDictionary<string, Action<Stream>>? replaced = null)
    {
        string apk = Path.Combine(Folder, "game.apk");
        using (ZipArchive zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            foreach ((string name, Action<Stream> write) in replaced ?? new Dictionary<string, Action<Stream>>())
            {
                using Stream entry = zip.CreateEntry(name, CompressionLevel.SmallestSize).Open();
                write(entry);
            }
            foreach ((string folder, string prefix) in new[] { (StreamingAssets, "assets/"), (Resources, "resources/") })
            {
                foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
                {
                    string name = prefix + Path.GetRelativePath(folder, file).Replace('\\', '/');
                    if (replaced?.ContainsKey(name) != true) zip.CreateEntryFromFile(file, name);
                }
            }
        }
        Apk = apk;
        Platform = "android";
        return apk;
    }

    /// <summary>Rewrites this install's packaged config.json (decoded JSON text in, out) and signs it with the test key.</summary>
    public void RewriteConfig(Func<string, string> change) => RewriteConfig(Packaged, Path.Combine(PackagedRoot, Packaged.StagingFolder), change);

    /// <summary>
    /// Rewrites the config.json in <paramref name="stagingFolder"/> of a copy of <paramref name="release"/>: decoded
    /// and encoded by the release's codec chain, signed with <see cref="TestReleases.Key"/>.
    /// </summary>
    public static void RewriteConfig(ReleaseManifest release, string stagingFolder, Func<string, string> change)
    {
        string path = Path.Combine(stagingFolder, release.ConfigFileName);
        byte[] stored = Encode(release, Encoding.UTF8.GetBytes(change(Encoding.UTF8.GetString(Decode(release, File.ReadAllBytes(path))))));
        File.WriteAllBytes(path, stored);
        File.WriteAllBytes(path + ConfigSignature.Extension, TestReleases.Sign(stored));
    }

    /// <summary>Bytes encoded by <paramref name="release"/>'s codec chain, as its staged files are stored.</summary>
    public static byte[] Encode(ReleaseManifest release, byte[] plain) =>
        release.Descriptor == 0 ? plain : CodecChain.Encoder(release.Descriptor, PackedSettings(release))?.Encode((byte[])plain.Clone()) ?? plain;

    public static byte[] Decode(ReleaseManifest release, byte[] stored) =>
        release.Descriptor == 0 ? stored : CodecChain.Decoder(release.Descriptor, PackedSettings(release))?.Decode((byte[])stored.Clone()) ?? stored;

    /// <summary>
    /// The release's packed codec keys, used in a settings scope of this flow only: the engine, the boot and the
    /// process-wide codec settings stay as they are for in-process boots running beside it.
    /// </summary>
    private static CodecSettings PackedSettings(ReleaseManifest release)
    {
        CodecFactory.InitCodecDic();
        return CodecSettingsFile.Load(release.Resources.GetValueOrDefault(CodecSettingsResource.ResourceName),
            ReleaseOptions.DefaultProductName, static _ => { });
    }

    private static string PlatformOf(ReleaseManifest release) => release.PlatformFolder switch
    {
        "Android" => "android",
        "IOS" => "ios",
        "Windows" => "windows",
        _ => "linux",
    };
}
