/*
 * Checks how names become MD5 digests and how digests are turned back into names. The forward way
 * raises a static event on StringExtend for listeners; the way back asks a handler that
 * Md5RecordHelper registers from a packaged Md5RecordAsset. Packaged resources are reset before
 * each test, but static events are not shown to be, so a test that subscribes also unsubscribes.
 */
using Halden.Boot;
using PalluxEngine.Resources;

namespace Boot.Tests;

public class DigestNameTests
{
    public DigestNameTests() => EmptyPackage.Reset();

    /// <summary>
    /// The string form and the byte form have to agree, which holds only if the string is encoded
    /// as UTF-8 first.
    /// </summary>
    [Theory]
    [InlineData("aot", "e717cfe9d1ca2a2245d838567640a326")]
    [InlineData("config.json", "06b2d3b23dce96e1619d2b53d6c947ec")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    public void DigestNamesAreLowercaseHexMd5OfUtf8(string plain, string digest)
    {
        Assert.Equal(digest, plain.ConvertToMD5());
        Assert.Equal(digest, System.Text.Encoding.UTF8.GetBytes(plain).ToMD5());
    }

    [Fact]
    public void ListenersHearEveryDigestMadeUntilTheyLeave()
    {
        var heard = new List<(string, string)>();
        // Held in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        Action<string, string> listener = (digest, plain) => heard.Add((digest, plain));

        StringExtend.ConvertToMD5Event += listener;
        "aot".ConvertToMD5();
        StringExtend.ConvertToMD5Event -= listener;
        "config.json".ConvertToMD5();

        Assert.Equal([("e717cfe9d1ca2a2245d838567640a326", "aot")], heard);
    }

    /// <summary>
    /// An update lost to a race while adding would leave the count under 400, and one lost while
    /// removing would let the second conversion push it over.
    /// </summary>
    [Fact]
    public void SubscribersOnManyThreadsAreAllKept()
    {
        int calls = 0;
        var listeners = Enumerable.Range(0, 400).Select(_ => (Action<string, string>)((_, _) => Interlocked.Increment(ref calls))).ToArray();

        Parallel.ForEach(listeners, l => StringExtend.ConvertToMD5Event += l);
        "x".ConvertToMD5();
        Parallel.ForEach(listeners, l => StringExtend.ConvertToMD5Event -= l);
        "x".ConvertToMD5();

        Assert.Equal(400, calls);
    }

    /// <summary>
    /// Anything that can't be mapped comes back unchanged: null or empty arrays, a digest with no
    /// partner in the other array (d3 at index 2 of two names), a different letter case or an
    /// unknown digest. For duplicates the first match wins, so d1 gives "a".
    /// </summary>
    [Theory]
    [InlineData(null, null, "d1", "d1")]
    [InlineData(new string[0], new[] { "a" }, "d1", "d1")]
    [InlineData(new[] { "d1" }, new string[0], "d1", "d1")]
    [InlineData(new[] { "d1", "d2" }, new[] { "a", "b" }, "d2", "b")]
    [InlineData(new[] { "d1", "d2", "d3" }, new[] { "a", "b" }, "d3", "d3")]
    [InlineData(new[] { "d1", "d2" }, new[] { "a", "b" }, "D2", "D2")]
    [InlineData(new[] { "d1", "d2" }, new[] { "a", "b" }, "d9", "d9")]
    [InlineData(new[] { "d1", "d1" }, new[] { "a", "b" }, "d1", "a")]
    public void RecordMapsDigestsToPlainNamesOrToThemselves(string[]? md5s, string[]? originals, string query, string expected)
    {
        var record = new Md5RecordAsset { md5s = md5s, originalStrs = originals };
        Assert.Equal(expected, record.GetOriginalStr(query));
    }

    [Fact]
    public void RelativeAssetPathIsTheFilePath() =>
        Assert.Equal("aot/x.dll", StringExtend.RelativeAssetPath2FilePath("aot/x.dll"));

    /// <summary>
    /// The record and the reverse map are process-wide and only ever filled once, so their whole life
    /// is one test: nothing registered, a missing record, then the packaged one.
    /// </summary>
    [Fact]
    public void PackagedRecordBecomesTheReverseMapOnceItExists()
    {
        // With no handler registered the result is null, not the digest itself.
        Assert.Null("e717cfe9d1ca2a2245d838567640a326".ReverseMD5());

        Assert.Null(Md5RecordHelper.Instance);
        Md5RecordHelper.RegisterMd5Reverse();
        // Registering while the record is missing has no lasting effect: the digest stays unmapped
        // and a later call can still succeed.
        Assert.Null("e717cfe9d1ca2a2245d838567640a326".ReverseMD5());

        PackagedResources.RegisterText("HybridCLR-Runtime/Md5RecordAsset",
            """{ "md5s": ["e717cfe9d1ca2a2245d838567640a326"], "originalStrs": ["aot"] }""");
        Md5RecordAsset? record = Md5RecordHelper.Instance;
        Assert.NotNull(record);
        // Replaces the packaged text with an empty record; the instance already loaded has to stay
        // in use.
        PackagedResources.RegisterText("HybridCLR-Runtime/Md5RecordAsset", """{ "md5s": [], "originalStrs": [] }""");
        Assert.Same(record, Md5RecordHelper.Instance);

        Md5RecordHelper.RegisterMd5Reverse();
        Assert.Equal("aot", "e717cfe9d1ca2a2245d838567640a326".ReverseMD5());
        // Once the map is registered, an unknown digest returns itself instead of null.
        Assert.Equal("0123", "0123".ReverseMD5());

        Func<string, string> later = md5 => "later:" + md5;
        StringExtend.ConvertToOriginalEvent += later;
        // A delegate with several subscribers returns the value of the last one, so the later
        // handler hides the record's until it is removed.
        Assert.Equal("later:x", "x".ReverseMD5());
        StringExtend.ConvertToOriginalEvent -= later;
        Assert.Equal("aot", "e717cfe9d1ca2a2245d838567640a326".ReverseMD5());
    }
}
