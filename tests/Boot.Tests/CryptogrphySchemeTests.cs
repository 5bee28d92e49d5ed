/*
 * Checks how a descriptor number in the packaged resources selects the codecs that encode release
 * files, and whether names are replaced by their digest. SchemeWith registers a descriptor and
 * returns a new scheme, which keeps the first descriptor it reads, so resources have to be
 * registered before the scheme is used. The packaged settings supply the codec keys through
 * CodecSettings.Current, which is process-wide and is put back after each test. Codec failures are
 * observed through EngineLog.
 */
using FileCodec.CodecFilter;
using Halden.Boot;
using Halden.Tests.Support;
using PalluxEngine.App;
using PalluxEngine.Resources;

namespace Boot.Tests;

public sealed class CryptogrphySchemeTests : IDisposable
{
    private const string DescriptorResource = "HybridCLR-Runtime/CodecEigenvalue";
    private const string SettingsResource = "HybridCLR-Runtime/CodecSettings";
    /// <summary>
    /// The digest expected for the name "aot". It is the same for the descriptors 66051 and 3, so
    /// it does not depend on which codecs are chosen.
    /// </summary>
    private const string AotDigest = "e717cfe9d1ca2a2245d838567640a326";

    public CryptogrphySchemeTests() => EmptyPackage.Reset();

    /// <summary>
    /// A scheme may have replaced the process-wide settings with packaged keys; without this, later
    /// tests would encode with them.
    /// </summary>
    public void Dispose() => CodecSettings.Current = new CodecSettings();

    /// <summary>
    /// Null registers nothing, which stands for a package without a descriptor. That differs from
    /// an empty text, which is registered and then found unusable.
    /// </summary>
    private static CryptogrphyScheme SchemeWith(string? descriptorText)
    {
        if (descriptorText is not null) PackagedResources.RegisterText(DescriptorResource, descriptorText);
        return new CryptogrphyScheme();
    }

    /// <summary>
    /// Besides a missing, zero, negative or non-numeric text, this covers trailing characters after
    /// a valid number and 18446744073709551616, which is one more than an unsigned 64-bit integer
    /// can hold.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("0")]
    [InlineData("abc")]
    [InlineData("-1")]
    [InlineData("66051x")]
    [InlineData("18446744073709551616")]
    [InlineData("")]
    public void WithoutAUsableDescriptorEverythingStaysPlain(string? descriptorText)
    {
        CryptogrphyScheme scheme = SchemeWith(descriptorText);
        byte[] bytes = [1, 2, 3];

        Assert.False(scheme.AnyConfusion);
        Assert.Equal("aot", StringExtend.MD5Str("aot", scheme));
        // Without codecs the scheme returns the caller's own array and not a copy, so a later
        // change to the result also changes the input.
        Assert.Same(bytes, scheme.Decrypt(bytes));
        Assert.Same(bytes, scheme.Encrypt(bytes));
    }

    /// <summary>
    /// Surrounding spaces, a line ending and a leading byte order mark are tolerated, as a text
    /// editor may add them to the descriptor file.
    /// </summary>
    [Theory]
    [InlineData("66051")]
    [InlineData(" 66051\r\n")]
    [InlineData("\uFEFF3")]
    public void ADescriptorDigestsNamesAndRoundTripsBytes(string descriptorText)
    {
        CryptogrphyScheme scheme = SchemeWith(descriptorText);
        byte[] content = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("config.json ", 500)));

        Assert.True(scheme.AnyConfusion);
        Assert.Equal(AotDigest, StringExtend.MD5Str("aot", scheme));
        byte[] encoded = scheme.Encrypt(content)!;
        Assert.NotEqual(content, encoded);
        Assert.Equal(content, scheme.Decrypt(encoded));
    }

    [Fact]
    public void EncryptMatchesTheEncodingChainOfTheDescriptor()
    {
        // 66051 is 1 * 65536 + 2 * 256 + 3. The expected chain below adds codecs 1, 2 and 3 in
        // that order, one for each byte from the highest down.
        CryptogrphyScheme scheme = SchemeWith("66051");
        byte[] content = new byte[5000];
        // The fixed seed gives the same content on each run, so a failure can be repeated.
        new Random(5).NextBytes(content);

        byte[] encoded = scheme.Encrypt(content)!;

        var factory = new CodecFactory();
        factory.AddICodec(1);
        factory.AddICodec(2);
        factory.AddICodec(3);
        Assert.Equal(factory.Codec!.Encode((byte[])content.Clone()), encoded);
    }

    [Fact]
    public void AScramblerChainLeavesTheCallersArrayAlone()
    {
        CryptogrphyScheme scheme = SchemeWith("2");
        byte[] bytes = [10, 20, 30];

        byte[] decoded = scheme.Decrypt(bytes)!;

        Assert.Equal([10, 20, 30], bytes);
        Assert.NotSame(bytes, decoded);
        // Codec 2 combines each byte with the key by XOR. Doing that twice restores the value,
        // which is why encrypting the decoded bytes returns 10, 20, 30.
        Assert.Equal(bytes.Select(b => (byte)(b ^ CodecSettings.DefaultXorKey)), decoded);
        Assert.Equal([10, 20, 30], scheme.Encrypt(decoded)!);
    }

    [Fact]
    public void TheDescriptorIsReadOnce()
    {
        CryptogrphyScheme scheme = SchemeWith("0");
        Assert.False(scheme.AnyConfusion);

        // Replaces the descriptor after the scheme has read "0". The old scheme must keep its
        // answer, while a new one sees the new text.
        PackagedResources.RegisterText(DescriptorResource, "66051");

        Assert.False(scheme.AnyConfusion);
        Assert.True(new CryptogrphyScheme().AnyConfusion);
    }

    [Fact]
    public void AnUnregisteredCodecIdFailsTheDecode()
    {
        CryptogrphyScheme scheme = SchemeWith("4");

        // The descriptor is a usable number, so the scheme counts as active; the unknown codec id
        // shows up when bytes are decoded.
        Assert.True(scheme.AnyConfusion);
        var error = Assert.Throws<ArgumentException>(() => scheme.Decrypt([1]));
        Assert.Equal("编解码器特征值异常 id : 4 编解码器不存在", error.Message);
    }

    [Fact]
    public void KeysComeFromThePackagedSettings()
    {
        PackagedResources.RegisterText(SettingsResource, """{ "xorKey": 1, "aesKeySentence": "packaged key text for this build only" }""");
        CryptogrphyScheme scheme = SchemeWith("2");

        // 0 XOR 1 is 1, so zero bytes reveal the key in use. The settings text gives no IV
        // sentence, and that one keeps its default.
        Assert.Equal([1, 1], scheme.Encrypt([0, 0])!);
        Assert.Equal(CodecSettings.DefaultAesIvSentence, CodecSettings.Current.AesIvSentence);
        Assert.Equal("packaged key text for this build only", CodecSettings.Current.AesKeySentence);
    }

    /// <summary>
    /// 999 does not fit in a byte, an empty key sentence is refused, and the last text is no JSON.
    /// In each case the built-in keys stay in force and a single error is logged.
    /// </summary>
    [Theory]
    [InlineData("""{ "xorKey": 999 }""")]
    [InlineData("""{ "aesKeySentence": "" }""")]
    [InlineData("not json")]
    public void UnusableSettingsKeepTheBuiltInKeysAndSaySo(string settingsText)
    {
        PackagedResources.RegisterText(SettingsResource, settingsText);
        using var log = new EngineLog();
        CryptogrphyScheme scheme = SchemeWith("2");

        Assert.Equal([CodecSettings.DefaultXorKey], scheme.Encrypt([0])!);
        string error = Assert.Single(log.Errors);
        Assert.StartsWith("com.trelwick.lum CodecSettings unusable", error);
    }

    [Fact]
    public void CodecMessagesGoToTheEngineLog()
    {
        AppInfo.ProductName = "Test Product";
        using var log = new EngineLog();
        CryptogrphyScheme scheme = SchemeWith("3");

        // Codec 3 is AES, which works on blocks of 16 bytes. Three bytes are no whole block, so
        // the decode logs an error and returns an empty array instead of throwing.
        Assert.Empty(scheme.Decrypt([1, 2, 3])!);

        Assert.Contains(log.Entries, e => e.Message.StartsWith("CodecFactory.InitCodecDic end, Dictionary length 3"));
        string error = Assert.Single(log.Errors);
        Assert.StartsWith("AesCodec.DecodeBytes fail", error);
        // The start of the key sentence must not appear in the error text, because the log is no
        // place for key material.
        Assert.DoesNotContain(CodecSettings.DefaultAesKeySentence[..12], error);
    }

    [Fact]
    public void CodecsOutsideTheSchemeStillReachTheEngineLog()
    {
        using var log = new EngineLog();

        // The codec is built directly, without a scheme that could connect its messages to the log
        // first. Fifteen bytes are one short of an AES block.
        Assert.Empty(new AesCodec(new CodecSettings()).Decode(new byte[15])!);

        string error = Assert.Single(log.Errors);
        Assert.StartsWith("AesCodec.DecodeBytes fail", error);
    }

    [Fact]
    public void DescriptorSourceFileLiesUnderTheApplicationData()
    {
        // The path is computed from DataPath, so neither the folder nor the file has to exist.
        AppInfo.DataPath = Path.Combine(Path.GetTempPath(), "app-data");
        Assert.Equal(Path.Combine(AppInfo.DataPath, "Resources/HybridCLR-Runtime/CodecEigenvalue.txt"), new CryptogrphyScheme().CodecEigenvaluePath);
    }

    [Fact]
    public void TheSharedSchemeReadsTheDescriptorAtFirstUse()
    {
        PackagedResources.RegisterText(DescriptorResource, "66051");

        // Called without a scheme, MD5Str uses the shared instance. The descriptor has to be
        // registered before this first use, since a scheme reads it once.
        Assert.Equal(AotDigest, "aot".MD5Str());
        Assert.True(CryptogrphyScheme.Instance.AnyConfusion);
    }
}
