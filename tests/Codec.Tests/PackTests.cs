using System.Diagnostics;
using System.Text.Json;
using FileCodec.CodecFilter;
using Halden.Tools.Pack;

namespace Codec.Tests;

public sealed class PackTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pack-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    private (int Code, string Out, string Error) Pack(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = PackCli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Descriptor 3 with 17 bytes covers a length that is no multiple of the AES block, and 0 means
    /// no codec, where the file is copied unchanged.
    /// </summary>
    [Theory]
    [InlineData("66051", 100_000)]
    [InlineData("66051", 0)]
    [InlineData("3", 17)]
    [InlineData("0", 50)]
    public void EncodeThenDecodeGivesTheFileBackAndMatchesTheLibrary(string descriptor, int length)
    {
        byte[] content = TestData.Compressible(length);
        File.WriteAllBytes(PathOf("in.bin"), content);

        Assert.Equal(0, Pack("encode", "--descriptor", descriptor, PathOf("in.bin"), PathOf("enc.bin")).Code);
        // Options may follow the file names; the encode call above has them in front.
        Assert.Equal(0, Pack("decode", PathOf("enc.bin"), PathOf("out.bin"), "--descriptor", descriptor).Code);

        Assert.Equal(content, File.ReadAllBytes(PathOf("out.bin")));
        CodecFactory.InitCodecDic();
        var factory = new CodecFactory();
        // Without --product the tool keys AES like the game, whose product name completes the texts.
        using (CodecSettings.Use(new CodecSettings { ProductName = static () => "Halden" }))
            factory.ReverseEigenvalue(ulong.Parse(descriptor));
        // For descriptor 0 the factory has no codec, so the expected file is the content itself.
        Assert.Equal(factory.Codec?.Encode((byte[])content.Clone()) ?? content, File.ReadAllBytes(PathOf("enc.bin")));
        // Input, encoded and decoded file only: no temporary file may remain.
        Assert.Equal(3, Directory.GetFiles(_folder).Length);
    }

    /// <summary>
    /// The tool must pass on the factory's message and stop before it creates the output.
    /// </summary>
    [Theory]
    [InlineData("4", "编解码器特征值异常 id : 4 编解码器不存在")]
    [InlineData("65539", "编解码器特征值异常 id : 0 编解码器不存在")]
    public void AnUnknownCodecIdIsASettingsErrorWithTheFactoryMessage(string descriptor, string message)
    {
        File.WriteAllBytes(PathOf("in.bin"), [1, 2, 3]);

        var (code, _, error) = Pack("decode", "--descriptor", descriptor, PathOf("in.bin"), PathOf("out.bin"));

        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.False(File.Exists(PathOf("out.bin")));
    }

    /// <summary>
    /// 1001 random bytes are no gzip member and, being 62 * 16 + 9, no whole number of AES blocks
    /// either. 66051 decodes AES first, so it fails with the AES message.
    /// </summary>
    [Theory]
    [InlineData("1", "gzip data is damaged or truncated")]
    [InlineData("3", "damaged input or wrong key")]
    [InlineData("66051", "damaged input or wrong key")]
    public void DamagedInputFailsAndLeavesTheOldOutputInPlace(string descriptor, string message)
    {
        File.WriteAllBytes(PathOf("in.bin"), TestData.Random(1001));
        // An earlier output must survive a failed run, so its content is checked again after the
        // error.
        File.WriteAllText(PathOf("out.bin"), "previous");

        var (code, _, error) = Pack("decode", "--descriptor", descriptor, PathOf("in.bin"), PathOf("out.bin"));

        Assert.Equal(1, code);
        Assert.Contains(message, error);
        Assert.Equal("previous", File.ReadAllText(PathOf("out.bin")));
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void SettingsFileSuppliesTheKeys()
    {
        byte[] content = TestData.Compressible(5000);
        File.WriteAllBytes(PathOf("in.bin"), content);
        // aesIvSentence is left out, so a settings file need not name every value.
        File.WriteAllText(PathOf("keys.json"), JsonSerializer.Serialize(new { xorKey = 17, aesKeySentence = "a different key text of some length" }));

        Assert.Equal(0, Pack("encode", "--descriptor", "66051", "--settings", PathOf("keys.json"), PathOf("in.bin"), PathOf("enc.bin")).Code);
        // Without the settings file the default AES key applies, so this failure proves that the
        // encoding really used the key from the file.
        var (code, _, error) = Pack("decode", "--descriptor", "66051", PathOf("enc.bin"), PathOf("out.bin"));
        Assert.Equal(1, code);
        Assert.Contains("wrong key", error);
        Assert.Equal(0, Pack("decode", "--descriptor", "66051", "--settings", PathOf("keys.json"), PathOf("enc.bin"), PathOf("out.bin")).Code);
        Assert.Equal(content, File.ReadAllBytes(PathOf("out.bin")));
    }

    /// <summary>
    /// The tool refuses an empty file for the listed chains that contain gzip or AES; 513 is
    /// 0x0201, scrambler and then gzip. The scrambler keeps the length and 0 has no step, so there
    /// an empty input gives an empty output.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("3", 1)]
    [InlineData("66051", 1)]
    [InlineData("513", 1)]
    [InlineData("2", 0)]
    [InlineData("0", 0)]
    public void AnEmptyInputDecodesOnlyThroughChainsThatCanStoreNothing(string descriptor, int expected)
    {
        File.WriteAllBytes(PathOf("in.bin"), []);

        var (code, _, error) = Pack("decode", "--descriptor", descriptor, PathOf("in.bin"), PathOf("out.bin"));

        Assert.Equal(expected, code);
        Assert.Equal(expected == 0, File.Exists(PathOf("out.bin")));
        if (expected != 0) Assert.Contains("the file is empty", error);
    }

    [Fact]
    public void BytesAfterTheGzipMemberAreRefusedEvenWhenTheyEndInTheSize()
    {
        byte[] content = TestData.Compressible(3000);
        File.WriteAllBytes(PathOf("in.bin"), content);
        Assert.Equal(0, Pack("encode", "--descriptor", "1", PathOf("in.bin"), PathOf("enc.bin")).Code);
        byte[] member = File.ReadAllBytes(PathOf("enc.bin"));

        // A gzip member ends in four checksum bytes and four size bytes. Each tail repeats the
        // size, B8 0B 00 00 for 3000, so comparing only the last four bytes of the file with the
        // decoded length would let it pass.
        foreach (byte[] tail in new[] { member[^4..], member[^8..], [0, .. member[^4..]], [0x1f, 0x8b, .. member[^4..]] })
        {
            File.WriteAllBytes(PathOf("bad.bin"), [.. member, .. tail]);
            var (code, _, error) = Pack("decode", "--descriptor", "1", PathOf("bad.bin"), PathOf("out.bin"));
            Assert.Equal(1, code);
            Assert.Contains("gzip data is damaged or truncated", error);
        }
        // The untouched member still decodes, so the refusals above come from the added bytes.
        Assert.Equal(0, Pack("decode", "--descriptor", "1", PathOf("enc.bin"), PathOf("out.bin")).Code);
        Assert.Equal(content, File.ReadAllBytes(PathOf("out.bin")));
    }

    [Theory]
    [InlineData("IN", "/", "is a folder; name the file to write")]
    [InlineData("/", "OUT", "is a folder; name a file")]
    [InlineData("IN", "FOLDER", "is a folder; name the file to write")]
    [InlineData("IN", "FOLDER/", "is a folder; name the file to write")]
    [InlineData("IN", "", "must name files, not be empty")]
    public void AFolderWhereAFileBelongsIsAUsageError(string input, string output, string message)
    {
        File.WriteAllBytes(PathOf("in.bin"), [1, 2, 3]);
        // Attribute arguments must be constants, so the rows hold tokens that become paths in the
        // temporary folder here; other text, such as / or the empty string, passes unchanged.
        string Resolve(string arg) => arg switch { "IN" => PathOf("in.bin"), "OUT" => PathOf("out.bin"), "FOLDER" => _folder, "FOLDER/" => _folder + "/", _ => arg };

        var (code, _, error) = Pack("decode", "--descriptor", "2", Resolve(input), Resolve(output));

        Assert.Equal(2, code);
        Assert.Contains(message, error);
        // The framework's own null-argument text must not reach the user in place of the tool's
        // message.
        Assert.DoesNotContain("Value cannot be null", error);
    }

    /// <summary>
    /// The application's version record reads 1.2 and 1.2.99999999999 as 0.0.0, so a release must
    /// not be made under such a version.
    /// </summary>
    [Theory]
    [InlineData("1.2")]
    [InlineData("1.2.x")]
    [InlineData("1.2.99999999999")]
    public void AVersionTheApplicationCannotReadIsAUsageError(string version)
    {
        // Neither a.dll nor d.json exists here, yet the error names the version and no output
        // folder appears.
        var (code, _, error) = Pack("release", "--assemblies", PathOf("a.dll"), "--version", version, "--data-json", PathOf("d.json"), "--out", PathOf("out"));

        Assert.Equal(2, code);
        Assert.Contains($"version '{version}' is not three dot-separated numbers", error);
        Assert.False(Directory.Exists(PathOf("out")));
    }

    [Fact]
    public void AFolderAsTheSettingsFileOrTheDigestedFileIsAUsageError()
    {
        File.WriteAllBytes(PathOf("in.bin"), [1, 2, 3]);

        var settings = Pack("encode", "--descriptor", "2", "--settings", _folder, PathOf("in.bin"), PathOf("out.bin"));
        // A folder is a usage error with code 2, unlike a missing file, which gives 1.
        var md5 = Pack("md5", _folder);

        Assert.Equal(2, settings.Code);
        Assert.Contains("is a folder; name a file", settings.Error);
        Assert.Equal(2, md5.Code);
        Assert.Contains("is a folder; name a file", md5.Error);
    }

    /// <summary>
    /// Three ways to fail: a value that does not fit a byte, JSON of the wrong shape, and JSON
    /// null, which parses but yields no settings object.
    /// </summary>
    [Theory]
    [InlineData("{\"xorKey\": 300}", "xorKey must lie in 0-255")]
    [InlineData("[1]", "is not valid")]
    [InlineData("null", "holds no settings")]
    public void AnUnusableSettingsFileIsASettingsError(string json, string message)
    {
        File.WriteAllBytes(PathOf("in.bin"), [1, 2, 3]);
        File.WriteAllText(PathOf("keys.json"), json);

        var (code, _, error) = Pack("encode", "--descriptor", "2", "--settings", PathOf("keys.json"), PathOf("in.bin"), PathOf("out.bin"));

        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.False(File.Exists(PathOf("out.bin")));
    }

    [Fact]
    public void Md5PrintsTheDigestOfAFileOrAText()
    {
        File.WriteAllText(PathOf("abc.txt"), "abc");

        // The tuple comparison also requires an empty error text and a single line of output.
        Assert.Equal((0, "900150983cd24fb0d6963f7d28e17f72" + Environment.NewLine, ""), Pack("md5", PathOf("abc.txt")));
        Assert.Equal((0, "900150983cd24fb0d6963f7d28e17f72" + Environment.NewLine, ""), Pack("md5", "--text", "abc"));

        var (code, _, error) = Pack("md5", PathOf("missing.txt"));
        Assert.Equal(1, code);
        Assert.Contains("md5file() fail, error:", error);
    }

    /// <summary>
    /// The first row passes no arguments at all. 18446744073709551616 is one more than the largest
    /// ulong, --level is an option decode does not accept, and several rows give an option an empty
    /// value or none.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("pack")]
    [InlineData("encode", "in", "out")]
    [InlineData("encode", "--descriptor", "abc", "in", "out")]
    [InlineData("encode", "--descriptor", "-1", "in", "out")]
    [InlineData("encode", "--descriptor", "18446744073709551616", "in", "out")]
    [InlineData("decode", "--descriptor", "3", "in")]
    [InlineData("decode", "--descriptor")]
    [InlineData("decode", "--descriptor", "3", "--level", "9", "in", "out")]
    [InlineData("md5")]
    [InlineData("md5", "--text")]
    [InlineData("encode", "--descriptor", "2", "--settings", "", "in", "out")]
    [InlineData("release", "--assemblies", "a.dll", "--version", "1.0.0", "--data-json", "", "--out", "o")]
    [InlineData("release", "--assemblies", "a.dll", "--version", "1.0.0", "--data-json", "d.json", "--out", "")]
    [InlineData("release", "--assemblies", "a.dll", "--version", "1.0.0", "--data-json", "d.json", "--out", "o", "--codec-settings", "")]
    public void BadArgumentsPrintUsage(params string[] args)
    {
        var (code, _, error) = Pack(args);

        Assert.Equal(2, code);
        Assert.Contains("usage:", error);
    }

    [Theory]
    [InlineData("help")]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageAndExitsWithZero(string word)
    {
        var (code, stdout, error) = Pack(word);

        Assert.Equal((0, ""), (code, error));
        Assert.StartsWith("usage:", stdout);
        Assert.Contains("pack release --assemblies", stdout);
    }

    /// <summary>Words are taken as written: "@abc" names a file, not a response file to expand.</summary>
    [Fact]
    public void AWordStartingWithAtNamesAFile()
    {
        File.WriteAllText(PathOf("@abc"), "abc");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "pack.dll"), "md5", "@abc" },
            WorkingDirectory = _folder,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };

        using Process tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd() + tool.StandardError.ReadToEnd();
        tool.WaitForExit();

        Assert.Equal((0, "900150983cd24fb0d6963f7d28e17f72\n"), (tool.ExitCode, output));
    }

    [Fact]
    public void TheBuiltToolExitsNonZeroOnFailure()
    {
        File.WriteAllBytes(PathOf("in.bin"), [1, 2, 3]);
        // Runs the tool as its own process, which shows that a failure reaches the caller as the
        // exit code. pack.dll must lie in the test's output folder.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "pack.dll"), "decode", "--descriptor", "1", PathOf("in.bin"), PathOf("out.bin") },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };

        using Process tool = Process.Start(start)!;
        string error = tool.StandardError.ReadToEnd();
        tool.StandardOutput.ReadToEnd();
        // ExitCode can be read only after the process has ended.
        tool.WaitForExit();

        Assert.Equal(1, tool.ExitCode);
        Assert.Contains("gzip data is damaged or truncated", error);
        Assert.False(File.Exists(PathOf("out.bin")));
    }
}
