/*
 * Checks how PackagedResources finds fonts, text and JSON data by name, either in a Resources
 * folder under Root or among entries registered in memory. Tests that need files point Root at a
 * temporary folder and write them there before loading. A name that cannot be found gives null
 * instead of an exception.
 */
using System.Text;
using PalluxEngine.Resources;

namespace PalluxEngine.Tests;

public sealed class ResourceTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a folder of its own, which Dispose
    /// deletes.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("pallux-res-").FullName;

    public sealed class Digests
    {
        public List<string> names = [];
        public int version;
    }

    public override void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void TheBuiltInFontComesWithTheBuildOutput()
    {
        FontResource? font = PackagedResources.LoadFont(PackagedResources.BuiltinFontName);
        Assert.NotNull(font);
        Assert.EndsWith("wqy-microhei.ttc", font.FilePath);
        // A TrueType collection starts with the tag "ttcf", so this checks the content and not
        // just the path.
        Assert.Equal("ttcf"u8.ToArray(), font.Bytes[..4]);
        Assert.Null(PackagedResources.LoadFont("Nope.ttf"));
    }

    [Fact]
    public void ResourcesAreFoundByNameWithOrWithoutExtension()
    {
        PackagedResources.Root = _root;
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Boot"));
        // The first three bytes are the UTF-8 byte order mark. The expected text is just "66", so
        // the loader has to drop it.
        File.WriteAllBytes(Path.Combine(_root, "Resources", "Boot", "CodecEigenvalue.txt"), [0xEF, 0xBB, 0xBF, (byte)'6', (byte)'6']);
        // The "other" key has no matching field in Digests and must be ignored without failing the
        // load.
        File.WriteAllText(Path.Combine(_root, "Resources", "Boot", "Md5RecordAsset.json"), """{"names":["a"],"version":2,"other":1}""");

        Assert.Equal("66", PackagedResources.LoadText("Boot/CodecEigenvalue")?.Text);
        Assert.Equal("66", PackagedResources.LoadText("Boot/CodecEigenvalue.txt")?.Text);
        var data = PackagedResources.LoadData<Digests>("Boot/Md5RecordAsset");
        Assert.Equal(["a"], data?.names);
        Assert.Equal(2, data?.version);
        Assert.Null(PackagedResources.LoadText("Boot/Missing"));
        Assert.Null(PackagedResources.LoadData<Digests>("Boot/Missing"));
    }

    [Fact]
    public void RegisteredResourcesWinOverFiles()
    {
        PackagedResources.Root = _root;
        Directory.CreateDirectory(Path.Combine(_root, "Resources"));
        File.WriteAllText(Path.Combine(_root, "Resources", "note.txt"), "file");
        // "note" exists on disk and in memory and the registered text must win. "blob" exists only
        // in memory, as bytes that are read back as UTF-8.
        PackagedResources.RegisterText("note", "memory");
        PackagedResources.Register("blob", Encoding.UTF8.GetBytes("中文"));

        Assert.Equal("memory", PackagedResources.LoadText("note")?.Text);
        Assert.Equal("中文", PackagedResources.LoadText("blob")?.Text);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../../secret")]
    public void NamesCannotReachOutsideTheResourcesFolder(string name)
    {
        PackagedResources.Root = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Path.Combine(_root, "assets", "Resources"));
        // Both targets really exist: from the Resources folder, "../secret" points at the first
        // file and "../../secret" at the second. A null result therefore means the name was
        // refused, not that the file was missing. ResolveAsset reports the same kind of name by
        // throwing.
        File.WriteAllText(Path.Combine(_root, "assets", "secret.txt"), "no");
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "no");

        Assert.Null(PackagedResources.LoadText(name));
        Assert.Throws<ArgumentException>(() => PackagedResources.ResolveAsset("../secret.txt"));
    }
}
