/*
 * Checks the mapping between JSON and plain objects that JsonRecord provides for reading, writing
 * and overwriting in place. Config mixes public fields, a property, a getter-only property and a
 * private field, with defaults that differ from the type's zero value, so that a member left alone
 * can be told from one that was reset.
 */
using System.Text.Json;
using PalluxEngine.Json;

namespace PalluxEngine.Tests;

public class JsonRecordTests
{
    public enum Channel
    {
        Store,
        Web,
    }

    public sealed class Inner
    {
        public string hotFixName = "";
        public int size;
    }

    public sealed class Config
    {
        public string name = "default";
        public int retries = 10;
        public double ratio;
        public bool enabled = true;
        public Channel channel;
        public List<Inner> files = [];
        public string[]? tags;
        public string Title { get; set; } = "untitled";
        public int ReadOnlyValue => 7;
        /// <summary>
        /// Private, so neither reading nor writing may touch it; Secret() exposes the value for the
        /// check.
        /// </summary>
        private int _secret = 3;
        public int Secret() => _secret;
    }

    [Fact]
    public void MembersMapByExactNameMissingKeepDefaultsUnknownAreIgnored()
    {
        // The text leaves out retries, enabled and tags, which keep their initial values. "NAME"
        // differs from name in case only and must not overwrite "x", and "_secret" must not change
        // the private 3. The number 1 selects Channel.Web.
        var c = JsonRecord.FromJson<Config>(
            """{"name":"x","ratio":0.5,"channel":1,"files":[{"hotFixName":"a.dll","size":3}],"Title":"t","NAME":"wrong case","extra":{"deep":[1,2]},"_secret":9}""");

        Assert.Equal("x", c.name);
        Assert.Equal(10, c.retries);
        Assert.True(c.enabled);
        Assert.Equal(0.5, c.ratio);
        Assert.Equal(Channel.Web, c.channel);
        Assert.Equal("a.dll", Assert.Single(c.files).hotFixName);
        Assert.Null(c.tags);
        Assert.Equal("t", c.Title);
        Assert.Equal(3, c.Secret());
    }

    [Fact]
    public void RecordsRoundTripThroughTheirJson()
    {
        var c = new Config { name = "rt", tags = ["a", "b"], files = [new Inner { hotFixName = "h", size = 1 }] };
        string json = JsonRecord.ToJson(c);
        Assert.Contains("\"name\":\"rt\"", json);
        Assert.Contains("\"Title\":\"untitled\"", json);
        Assert.DoesNotContain("_secret", json);
        // Equivalent compares public members by value, including the nested list and array, since
        // the result is a different instance.
        Assert.Equivalent(c, JsonRecord.FromJson<Config>(json));
        Assert.Equal("", JsonRecord.ToJson(null));
    }

    [Fact]
    public void OverwriteSetsOnlyTheNamedMembers()
    {
        var c = new Config { name = "kept", retries = 1 };
        // ReadOnlyValue has no setter and "unknown" has no member; both must be passed over
        // without an error, while name, absent from the text, keeps "kept".
        JsonRecord.Overwrite("""{"retries":5,"Title":"new","ReadOnlyValue":1,"unknown":true}""", c);
        Assert.Equal("kept", c.name);
        Assert.Equal(5, c.retries);
        Assert.Equal("new", c.Title);
    }

    [Theory]
    [InlineData("{\"name\":")]
    [InlineData("not json")]
    public void MalformedJsonRaises(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, which the parser may throw for
        // syntax errors.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.FromJson<Config>(json));
    }
}
