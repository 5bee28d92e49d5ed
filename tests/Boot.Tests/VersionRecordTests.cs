/*
 * Checks how the version record reads, caches and stores a three-part version under the writable
 * root, and how a BaseConfig composes its request URL. The constructor points the shared
 * HotMain.rootPath at a subfolder that does not exist yet, and StoredFile follows that path. Tests
 * therefore create the folder themselves or let the RwVersion setter do it, then compare the
 * singleton's answer with the disk.
 */
using System.Globalization;
using Halden.Boot;
using Halden.Tests.Support;

namespace Boot.Tests;

public sealed class VersionRecordTests : BootState
{
    public VersionRecordTests() => HotMain.rootPath = Path.Combine(Folder, "rw");

    private string StoredFile => Path.Combine(HotMain.rootPath, "Version");

    /// <summary>
    /// Text around the version is ignored, but fewer than three parts or a part beyond int range
    /// gives 0.0.0: 99999999999 exceeds 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1.2.7", "1.2.7")]
    [InlineData("  1.2.7\n", "1.2.7")]
    [InlineData("v1.2.7 (store)", "1.2.7")]
    [InlineData("0.0.0", "0.0.0")]
    [InlineData("1.2", "0.0.0")]
    [InlineData("garbage", "0.0.0")]
    [InlineData("1.2.99999999999", "0.0.0")]
    public void StoredVersionIsTheThreePartVersionInTheFile(string text, string expected)
    {
        Directory.CreateDirectory(HotMain.rootPath);
        File.WriteAllText(StoredFile, text);

        Assert.Equal(Version.Parse(expected), VersionRecord.Instance.RwVersion);
    }

    [Fact]
    public void NoStoredFileReadsAsZeroAndWritesNothing()
    {
        Assert.Equal(new Version(0, 0, 0), VersionRecord.Instance.RwVersion);
        Assert.True(VersionRecord.Instance.RwVersion.IsNullOrEmpty());
        Assert.False(File.Exists(StoredFile));
    }

    [Fact]
    public void WritingTwiceLeavesOneFileWithTheSecondValueWithoutALineEnd()
    {
        using var log = new EngineLog();

        VersionRecord.Instance.RwVersion = new Version(1, 2, 7);
        VersionRecord.Instance.RwVersion = new Version(1, 3, 7);

        Assert.Equal("1.3.7", File.ReadAllText(StoredFile));
        // An exact one-name list also proves that no temporary or backup file stays beside the
        // record.
        Assert.Equal(["Version"], Directory.GetFiles(HotMain.rootPath).Select(Path.GetFileName));
        Assert.Contains(("com.trelwick.lum VersionRecord RWVersion refresh to 1.3.7", PalluxEngine.Logging.LogType.Log), log.Entries);
        // The cache answers from now on, whatever the disk says.
        File.WriteAllText(StoredFile, "9.9.9");
        Assert.Equal(new Version(1, 3, 7), VersionRecord.Instance.RwVersion);
    }

    [Fact]
    public void RestCacheRemovesTheWritableRoot()
    {
        VersionRecord.Instance.RwVersion = new Version(1, 2, 7);

        VersionRecord.Instance.RestCache();

        // The setter created the folder, so its absence here comes from RestCache.
        Assert.False(Directory.Exists(HotMain.rootPath));
    }

    /// <summary>
    /// The null row works because IsNullOrEmpty is an extension method, which can be called on a
    /// null reference.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", false)]
    [InlineData("0.0.0", true)]
    [InlineData(null, true)]
    public void EmptyVersions(string? text, bool empty) =>
        Assert.Equal(empty, (text is null ? null : Version.Parse(text)).IsNullOrEmpty());

    [Fact]
    public void WebConfigurationUrlIsPlainConcatenation()
    {
        // No slash is inserted, so base and cfg/get join as basecfg/get.
        var config = new BaseConfig { gameId = 7, channel = "huawei", resUrlBlock = "b2", httpUrl = "http://h.test/base", gameWebCfgInterface = "cfg/get" };

        Assert.Equal("http://h.test/basecfg/get?gameId=7&channel=huawei&clientDiff=b2", config.GetWebReqUrl());

        // The device's number format does not reach the query.
        CultureInfo kept = CultureInfo.CurrentCulture;
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // An int formatted with this culture would come out as ~7 for -7.
        odd.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = odd;
        try
        {
            Assert.Contains("?gameId=-7&", new BaseConfig { gameId = -7 }.GetWebReqUrl());
        }
        finally
        {
            CultureInfo.CurrentCulture = kept;
        }
    }
}
