/*
 * Checks what a pack writes and what it refuses. Tests of a good release mostly call
 * ReleasePacker.Pack and compare its manifest with the files read back from disk; tests of options
 * and refusals go through PackCli.Run, by way of the Pack helper, to see exit codes and messages.
 * xUnit makes a new instance for each case, so each one has a fresh ReleaseFolder whose output
 * folder does not exist yet. Tests that verify a signature assign the static
 * ConfigSignature.TrustedKey, and Dispose clears it again.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Halden.Boot.Signing;
using Halden.Tools.Pack;

namespace Halden.Release.Tests;

public sealed class ReleasePackerTests : IDisposable
{
    private readonly ReleaseFolder _folder = new();

    public void Dispose()
    {
        ConfigSignature.TrustedKey = null;
        _folder.Dispose();
    }

    /// <summary>
    /// Computes the expected stored name on its own, from the plain name's UTF-8 bytes, instead of
    /// trusting the name in the manifest.
    /// </summary>
    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Runs the command line in this process with both outputs captured, so a refusal comes back as
    /// an exit code and a message.
    /// </summary>
    private (int Code, string Out, string Error) Pack(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = PackCli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Loads the public key that the release ships. The caller disposes it, and has to keep it
    /// alive for as long as TrustedKey refers to it.
    /// </summary>
    private static ECDsa PublicKeyOf(ReleaseManifest manifest)
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(manifest.Resources["HybridCLR-Runtime/ReleasePublicKey"]));
        return key;
    }

    [Fact]
    public void DefaultReleaseDigestedNamesEncodedSignedConfigListingStoredDigestsInBothRoots()
    {
        ReleaseManifest manifest = ReleasePacker.Pack(_folder.Options());

        Assert.Equal(66051UL, manifest.Descriptor);
        // With a descriptor other than 0, here the default, folder and file names are stored as
        // the MD5 of their plain names.
        Assert.Equal(Md5("aot"), manifest.StagingFolder);
        Assert.Equal(Md5("config.json"), manifest.ConfigFileName);
        Assert.Equal(Path.Combine(_folder.Out, "streaming", "LinuxPlayer", "HybridCLR"), manifest.PackagedRoot);
        Assert.Equal(Path.Combine(_folder.Out, "remote", "1.2.7"), manifest.RemoteRoot);
        Assert.Equal("1.2.7", File.ReadAllText(Path.Combine(manifest.PackagedRoot, "Version")));
        // Only the packaged root carries a Version file; the remote root has its version in the
        // folder name.
        Assert.False(File.Exists(Path.Combine(manifest.RemoteRoot, "Version")));
        Assert.Equal(ReleaseFolder.DataJson, File.ReadAllText(Path.Combine(manifest.StreamingAssets, "data.json")));

        // The order is part of the check: configuration, signature, metadata, then the assemblies
        // as given. The signature's name is the digested configuration name plus a plain ".sig".
        string[] expected = [Md5("config.json"), Md5("config.json") + ".sig", Md5("mscorlib.dll"), Md5("Game.dll"), Md5("Logic.dll")];
        Assert.Equal(expected, manifest.Files.Select(f => f.StoredName));
        foreach (string root in new[] { manifest.PackagedRoot, manifest.RemoteRoot })
        {
            string staging = Path.Combine(root, manifest.StagingFolder);
            // Both sides are sorted because the file system promises no order. Comparing whole
            // lists also catches a file that should not be there.
            Assert.Equal(expected.Order(), Directory.GetFiles(staging).Select(Path.GetFileName).Order());
            foreach (ReleaseFile file in manifest.Files)
                Assert.Equal(file.Md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(staging, file.StoredName)))));
        }

        string staged = Path.Combine(manifest.RemoteRoot, manifest.StagingFolder);
        byte[] config = File.ReadAllBytes(Path.Combine(staged, manifest.ConfigFileName));
        using JsonDocument json = JsonDocument.Parse(ReleaseFolder.DecodeText(config, 66051));
        Assert.Equal("1.2.7", json.RootElement.GetProperty("version").GetString());
        (string Name, string Md5)[] Listed(string member) => [.. json.RootElement.GetProperty(member).EnumerateArray()
            .Select(e => (e.GetProperty("hotFixName").GetString()!, e.GetProperty("hotFixMd5").GetString()!))];
        // The configuration lists the digests of the stored, encoded bytes, so a download can be
        // checked before it is decoded. The comparison covers order as well as content.
        Assert.Equal(manifest.Files.Where(f => f.Kind == ReleaseFileKind.Assembly).Select(f => (f.StoredName, f.Md5)), Listed("FixEntranceDll"));
        Assert.Equal(manifest.Files.Where(f => f.Kind == ReleaseFileKind.Metadata).Select(f => (f.StoredName, f.Md5)), Listed("FixMateDataDll"));
        // Decoding with the same descriptor has to return the input file byte for byte.
        Assert.Equal(File.ReadAllBytes(_folder.In("Game.dll")), ReleaseFolder.Decode(File.ReadAllBytes(Path.Combine(staged, Md5("Game.dll"))), 66051));

        using ECDsa trusted = PublicKeyOf(manifest);
        ConfigSignature.TrustedKey = trusted;
        // The signature covers the configuration as stored, so the encoded bytes are verified and
        // not the decoded text.
        Assert.True(ConfigSignature.Verify(config, File.ReadAllBytes(Path.Combine(staged, manifest.ConfigFileName + ConfigSignature.Extension))));

        Assert.Equal("66051", File.ReadAllText(manifest.Resources["HybridCLR-Runtime/CodecEigenvalue"]));
        Assert.EndsWith(Path.Combine("resources", "HybridCLR-Runtime", "Md5RecordAsset.json"), manifest.Resources["HybridCLR-Runtime/Md5RecordAsset"]);
        var record = JsonSerializer.Deserialize<Halden.Boot.Md5RecordAsset>(File.ReadAllText(manifest.Resources["HybridCLR-Runtime/Md5RecordAsset"]), new JsonSerializerOptions { IncludeFields = true })!;
        // The record leads from a digest back to the plain name, and it covers the staging folder
        // and the configuration as well as the images.
        foreach (string plain in new[] { "aot", "config.json", "Game.dll", "Logic.dll", "mscorlib.dll" })
            Assert.Equal(plain, record.GetOriginalStr(Md5(plain)));

        using JsonDocument release = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder.Out, "release.json")));
        Assert.Equal("LinuxPlayer", release.RootElement.GetProperty("platformFolder").GetString());
        Assert.Equal(66051UL, release.RootElement.GetProperty("descriptor").GetUInt64());
        // Index 3 follows from the order checked above: configuration 0, signature 1, metadata 2,
        // and then Game.dll as the first assembly.
        JsonElement game = release.RootElement.GetProperty("files")[3];
        Assert.Equal(("Game.dll", Md5("Game.dll"), manifest.Files[3].Md5),
            (game.GetProperty("plainName").GetString(), game.GetProperty("storedName").GetString(), game.GetProperty("md5").GetString()));
    }

    [Theory]
    [InlineData("android", "Android")]
    [InlineData("ios", "IOS")]
    [InlineData("windows", "Windows")]
    [InlineData("linux", "LinuxPlayer")]
    public void PlatformChoosesThePackagedRootsFolder(string platform, string folder)
    {
        // No --metadata is given, so this also shows that a release can be packed without any.
        var (code, stdout, error) = Pack("release", "--assemblies", _folder.In("Game.dll"), "--version", "3.0.1",
            "--data-json", _folder.In("data.json"), "--out", _folder.Out, "--platform", platform);

        Assert.True(code == 0, error);
        Assert.Contains("descriptor 66051", stdout);
        Assert.Equal("3.0.1", File.ReadAllText(Path.Combine(_folder.Out, "streaming", folder, "HybridCLR", "Version")));
        // A single folder shows that the pack wrote for the chosen platform and for no other.
        Assert.Single(Directory.GetDirectories(Path.Combine(_folder.Out, "streaming")));
    }

    [Fact]
    public void DescriptorZeroPlainNamesPlainConfigNoDigestRecordAndAnotherSigningKey()
    {
        using ECDsa own = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // A key made for this test takes the place of the checkout's key, so the checks below can
        // tell which of the two signed.
        File.WriteAllText(_folder.In("own.pem"), own.ExportECPrivateKeyPem());
        // The settings ask for a digest record although descriptor 0 leaves names plain; the test
        // expects the descriptor to decide, and no record to be written.
        File.WriteAllText(_folder.In("settings.json"), """{"descriptor": 0, "digestRecord": true}""");

        ReleaseManifest manifest = ReleasePacker.Pack(_folder.Options() with
        {
            SigningKey = _folder.In("own.pem"),
            Settings = ReleaseSettings.Parse(File.ReadAllText(_folder.In("settings.json")), "settings.json"),
        });

        Assert.Equal(("aot", "config.json"), (manifest.StagingFolder, manifest.ConfigFileName));
        string staged = Path.Combine(manifest.PackagedRoot, "aot");
        // Descriptor 0 also leaves the contents alone, so the stored file equals the input without
        // decoding.
        Assert.Equal(File.ReadAllBytes(_folder.In("Game.dll")), File.ReadAllBytes(Path.Combine(staged, "Game.dll")));
        byte[] config = File.ReadAllBytes(Path.Combine(staged, "config.json"));
        // The configuration is plain UTF-8 here, so its text can be searched directly.
        Assert.Contains("\"hotFixName\":\"Game.dll\"", System.Text.Encoding.UTF8.GetString(config));
        Assert.False(manifest.Resources.ContainsKey("HybridCLR-Runtime/Md5RecordAsset"));
        Assert.Equal("0", File.ReadAllText(manifest.Resources["HybridCLR-Runtime/CodecEigenvalue"]));

        byte[] signature = File.ReadAllBytes(Path.Combine(staged, "config.json.sig"));
        // Null selects the packaged key, which did not make this signature, so the first check has
        // to fail. The second succeeds with the key shipped in the release, which shows that the
        // public half of own.pem was written there.
        ConfigSignature.TrustedKey = null;
        Assert.False(ConfigSignature.Verify(config, signature));
        using ECDsa shipped = PublicKeyOf(manifest);
        ConfigSignature.TrustedKey = shipped;
        Assert.True(ConfigSignature.Verify(config, signature));
    }

    [Fact]
    public void PackingAgainReplacesTheRootsButKeepsOtherVersionsRemoteRoots()
    {
        ReleasePacker.Pack(_folder.Options("1.2.7"));
        // A file that no pack would write: it can vanish only if the second pack replaces the
        // whole packaged root instead of writing over it.
        File.WriteAllText(Path.Combine(_folder.Out, "streaming", "LinuxPlayer", "HybridCLR", "stale"), "x");

        ReleaseManifest second = ReleasePacker.Pack(_folder.Options("1.3.9") with { Assemblies = [_folder.In("Game.dll")] });

        Assert.False(File.Exists(Path.Combine(second.PackagedRoot, "stale")));
        // One assembly fewer leaves four files: configuration, signature, metadata and Game.dll. A
        // Logic.dll left from the first pack would make five.
        Assert.Equal(4, Directory.GetFiles(Path.Combine(second.PackagedRoot, second.StagingFolder)).Length);
        // Remote roots are kept per version, so packing 1.3.9 must not touch the one for 1.2.7.
        Assert.True(Directory.Exists(Path.Combine(_folder.Out, "remote", "1.2.7")));
        Assert.Equal("1.3.9", File.ReadAllText(Path.Combine(second.PackagedRoot, "Version")));
    }

    /// <summary>
    /// The data is static and is made without a test instance, so it cannot know the temporary
    /// folder. Letters such as G, D and O hold the place of paths until the test resolves them. The
    /// number is the expected exit code: 2 for options that are wrong in themselves, 1 for a named
    /// file that does not exist.
    /// </summary>
    public static TheoryData<string[], int, string> BadReleases => new()
    {
        { ["--version", "1.2.7", "--data-json", "D", "--out", "O"], 2, "--assemblies is required" },
        { ["--assemblies", "G", "--version", "1.2", "--data-json", "D", "--out", "O"], 2, "is not three dot-separated numbers" },
        { ["--assemblies", "G", "--version", "1.2.7/", "--data-json", "D", "--out", "O"], 2, "is not three dot-separated numbers" },
        { ["--assemblies", "G", "--version", "1.2.7", "--data-json", "D", "--out", "O", "--platform", "amiga"], 2, "is not one of android, ios, windows, linux" },
        { ["--assemblies", "G,G", "--version", "1.2.7", "--data-json", "D", "--out", "O"], 2, "two files of the release are named Game.dll" },
        { ["--assemblies", "G,", "--version", "1.2.7", "--data-json", "D", "--out", "O"], 2, "empty name" },
        { ["--assemblies", "G", "--version", "1.2.7", "--data-json", "D", "--out", "O", "--level", "9"], 2, "unknown option" },
        { ["--assemblies", "G", "--version", "1.2.7", "--data-json", "D", "--out", "O", "--descriptor", "4"], 2, "编解码器不存在" },
        { ["--assemblies", "G", "--version", "1.2.7", "--data-json", "D", "--out", "O", "--release-settings", "D"], 2, "release settings" },
        { ["--assemblies", "G", "--version", "1.2.7", "--data-json", "D", "--out", "O", "--signing-key", "D"], 2, "is not a P-256 private key" },
        { ["--assemblies", "G", "--version", "1.2.7", "--data-json", "D", "--out", "O", "--signing-key", "M"], 1, "not found" },
        { ["--assemblies", "M", "--version", "1.2.7", "--data-json", "D", "--out", "O"], 1, "missing.dll" },
        { ["--assemblies", "F", "--version", "1.2.7", "--data-json", "D", "--out", "O"], 2, "is a folder; name a file" },
        { ["--assemblies", "G", "--version", "1.2.7", "--data-json", "F", "--out", "O"], 2, "is a folder; name a file" },
        { ["--assemblies", "G", "--version", "1.2.7", "--data-json", "D", "--out", "D"], 2, "is a file; name a folder" },
    };

    [Theory]
    [MemberData(nameof(BadReleases))]
    public void BadReleaseOptionsAreRefusedBeforeAnythingIsWritten(string[] options, int expected, string message)
    {
        // Matches whole arguments only, so option names and versions pass through unchanged. "G,G"
        // and "G," need arms of their own because the comma belongs to the option's value.
        string Resolve(string arg) => arg switch
        {
            "G" => _folder.In("Game.dll"),
            "G,G" => _folder.In("Game.dll") + "," + _folder.In("Game.dll"),
            "G," => _folder.In("Game.dll") + ",",
            "D" => _folder.In("data.json"),
            "M" => _folder.In("missing.dll"),
            "O" => _folder.Out,
            "F" => _folder.Root,
            _ => arg,
        };

        var (code, _, error) = Pack(["release", .. options.Select(Resolve)]);

        Assert.Equal(expected, code);
        Assert.Contains(message, error);
        // The output folder did not exist before the run, so its absence shows that the refusal
        // came before the first write.
        Assert.False(Directory.Exists(_folder.Out));
    }

    /// <summary>Inputs that the boot would refuse, each made in the release folder: the file to name and the message.</summary>
    public static TheoryData<string, string[], string> RefusedInputs => new()
    {
        { "empty assembly", ["--assemblies", "empty.dll"], "empty.dll is empty" },
        { "no image", ["--assemblies", "junk.dll"], "junk.dll is no .NET assembly image" },
        { "metadata no image", ["--assemblies", "G", "--metadata", "junk.dll"], "junk.dll is no .NET assembly image" },
        { "colon", ["--assemblies", "a:b.dll"], "holds ':' or '\\'" },
        { "backslash", ["--assemblies", "a\\b.dll"], "holds ':' or '\\'" },
        { "a loaded assembly", ["--assemblies", "SampleBoot.dll"], "holds the name of the assembly Boot" },
        { "an earlier assembly", ["--assemblies", "G,GameExtra.dll"], "holds the name of the assembly Game" },
        { "data.json an array", ["--assemblies", "G", "--data-json", "array.json"], "is no JSON object" },
        { "data.json not JSON", ["--assemblies", "G", "--data-json", "two.json"], "is not valid JSON" },
        { "data.json gameId text", ["--assemblies", "G", "--data-json", "text-id.json"], "has no whole-number gameId" },
        { "data.json no httpUrl", ["--assemblies", "G", "--data-json", "no-url.json"], "has no text httpUrl" },
        { "version 0.0.0", ["--assemblies", "G", "--version", "0.0.0"], "version 0.0.0 is what the application takes for no version" },
        { "version and newline", ["--assemblies", "G", "--version", "1.2.7\n"], "is not three dot-separated numbers" },
        { "version and space", ["--assemblies", "G", "--version", "1.2.7 "], "is not three dot-separated numbers" },
    };

    [Theory]
    [MemberData(nameof(RefusedInputs))]
    public void WhatTheBootWouldRefuseIsAUsageErrorAndNothingIsWritten(string what, string[] options, string message)
    {
        // The bad inputs are all made for each case, and a case names just the ones it needs.
        File.WriteAllBytes(_folder.In("empty.dll"), []);
        // The file has 4096 zero bytes, so it passes the check for an empty file and is refused
        // for not being an image.
        File.WriteAllBytes(_folder.In("junk.dll"), new byte[4096]);
        // The images are valid and a:b.dll holds an assembly named a_b, so only the file name can
        // cause the refusal. SampleBoot contains "Boot" and GameExtra contains "Game", which is
        // what the two name checks look for.
        foreach (string name in new[] { "a:b", "a\\b", "SampleBoot", "GameExtra" })
            File.WriteAllBytes(_folder.In(name + ".dll"), new Halden.Tests.Support.FixtureAssembly(name.Replace(':', '_').Replace('\\', '_')).Build());
        // Each broken data.json differs from the good one in a single point: wrapped in an array,
        // followed by a second object, gameId as the text "7", or httpUrl left out.
        File.WriteAllText(_folder.In("array.json"), "[" + ReleaseFolder.DataJson + "]");
        File.WriteAllText(_folder.In("two.json"), ReleaseFolder.DataJson + ReleaseFolder.DataJson);
        File.WriteAllText(_folder.In("text-id.json"), ReleaseFolder.DataJson.Replace("\"gameId\":7", "\"gameId\":\"7\"", StringComparison.Ordinal));
        File.WriteAllText(_folder.In("no-url.json"), """{"gameId":7,"channel":"huawei","gameWebCfgInterface":"/cfg","resUrlBlock":"b2"}""");
        // Name and value stand in pairs, which the loop below relies on when it moves in steps of
        // two.
        string[] defaults = ["--version", "1.2.7", "--data-json", _folder.In("data.json"), "--out", _folder.Out];
        // Each part between commas is resolved by itself, so "G,GameExtra.dll" becomes two full
        // paths. Parts that are not G and do not end in .dll or .json, such as "1.2.7\n", stay as
        // they are.
        string Resolve(string arg) => string.Join(',', arg.Split(',').Select(a => a == "G" ? _folder.In("Game.dll") : a.EndsWith(".dll", StringComparison.Ordinal) || a.EndsWith(".json", StringComparison.Ordinal) ? _folder.In(a) : a));
        var given = new List<string>(options.Select(Resolve));
        for (int i = 0; i < defaults.Length; i += 2)
        {
            // A default is added only if the case does not set that option itself. A case with
            // --version 0.0.0 keeps it and gains just --data-json and --out.
            if (!given.Contains(defaults[i])) given.AddRange([defaults[i], defaults[i + 1]]);
        }

        var (code, _, error) = Pack(["release", .. given]);

        // The case name and the captured error go into the message, since the exit code alone
        // would not tell which check answered.
        Assert.True(code == 2, $"{what}: exit {code}, {error}");
        Assert.Contains(message, error);
        Assert.False(Directory.Exists(_folder.Out), what);
    }

    [Fact]
    public void TheSignedConfigNamesItsVersionAndOnlyARollbackSaysSo()
    {
        // Reads the configuration from the remote root of one version and decodes it with the
        // default descriptor. The caller disposes the document.
        JsonDocument ConfigOf(string version) => JsonDocument.Parse(ReleaseFolder.DecodeText(
            File.ReadAllBytes(Path.Combine(_folder.Out, "remote", version, Md5("aot"), Md5("config.json"))), 66051));

        ReleasePacker.Pack(_folder.Options("1.4.0"));
        using (JsonDocument config = ConfigOf("1.4.0"))
        {
            Assert.Equal("1.4.0", config.RootElement.GetProperty("version").GetString());
            // An ordinary release leaves the member out altogether; a value of false would fail
            // here.
            Assert.False(config.RootElement.TryGetProperty("rollback", out _));
        }

        // The lower version 1.3.0 goes into the output folder that already holds 1.4.0. The
        // --rollback switch takes no value, and it ends up as true inside the signed
        // configuration.
        var (code, _, error) = Pack("release", "--assemblies", _folder.In("Game.dll"), "--version", "1.3.0", "--rollback",
            "--data-json", _folder.In("data.json"), "--out", _folder.Out);
        Assert.True(code == 0, error);
        using JsonDocument rollback = ConfigOf("1.3.0");
        // A rollback still names its own version, 1.3.0, and not the one it goes back from.
        Assert.Equal("1.3.0", rollback.RootElement.GetProperty("version").GetString());
        Assert.True(rollback.RootElement.GetProperty("rollback").GetBoolean());
    }
}
