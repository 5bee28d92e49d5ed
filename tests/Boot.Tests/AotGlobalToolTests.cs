/*
 * Checks AotGlobalTool's helpers one at a time: URL and folder building, file writes, frame-driven
 * fetches, name checks and the loading of assemblies. The platform and paths are process-wide
 * settings on AppInfo, so a test sets them before it asks for a result. Frame tasks move on when
 * PlayerLoop.Step is called, so those tests step by hand and look at the state between frames.
 * Assemblies to load are built by FixtureAssembly under unique names, and EngineLog collects the
 * errors that a test compares.
 */
using System.Reflection;
using Halden.Boot;
using Halden.Tests.Support;
using PalluxEngine.App;
using PalluxEngine.HotUpdate;
using PalluxEngine.Tasks;
using PalluxEngine.Timing;

namespace Boot.Tests;

public sealed class AotGlobalToolTests : BootState
{
    /// <summary>
    /// Handed to each fixture build in Load. GetMethod finds Record by its bare name, so it must
    /// stay public and without overloads: a hidden method gives null here, and a second overload
    /// throws.
    /// </summary>
    private static readonly MethodInfo s_recorder = typeof(EntryJournal).GetMethod(nameof(EntryJournal.Record))!;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this empties the static journal before
    /// each one.
    /// </summary>
    public AotGlobalToolTests() => EntryJournal.Calls.Clear();

    [Theory]
    [InlineData(PlatformId.Android, "/data/x", "jar:file:///data/x")]
    [InlineData(PlatformId.Android, "jar:file:///x", "jar:file:///x")]
    [InlineData(PlatformId.IPhone, "/data/x", "file:///data/x")]
    [InlineData(PlatformId.LinuxPlayer, "file:///data/x", "file:///data/x")]
    [InlineData(PlatformId.LinuxPlayer, "HTTP://upper/x", "file://HTTP://upper/x")]
    public void LocalPathsGetThePlatformsFileScheme(PlatformId platform, string path, string url)
    {
        AppInfo.Platform = platform;
        Assert.Equal(url, AotGlobalTool.FortmatUrlByPlatform(path));
    }

    [Theory]
    [InlineData("https://cdn.test/a")]
    [InlineData("http://cdn.test/a?x=1")]
    public void WebAddressesGetAFreshCacheBreakerEveryTime(string path)
    {
        // Two calls with the same path must differ, which a value computed once or derived from
        // the path would not do.
        string first = AotGlobalTool.FortmatUrlByPlatform(path);
        string second = AotGlobalTool.FortmatUrlByPlatform(path);

        Assert.StartsWith(path + "?param=", first);
        Assert.NotEqual(first, second);
        // "?param=" is seven characters long, so the slice starts at the value itself, which must
        // be a lower-case GUID with dashes.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first[(path.Length + 7)..]);
    }

    /// <summary>
    /// Windows, iPhone and Android players have folder names of their own. The other two rows
    /// expect the platform's enum name, so the Windows editor reads "WindowsEditor" and not
    /// "Windows".
    /// </summary>
    [Theory]
    [InlineData(PlatformId.WindowsPlayer, "Windows")]
    [InlineData(PlatformId.IPhone, "IOS")]
    [InlineData(PlatformId.Android, "Android")]
    [InlineData(PlatformId.LinuxPlayer, "LinuxPlayer")]
    [InlineData(PlatformId.WindowsEditor, "WindowsEditor")]
    public void PackagedRootLiesUnderThePlatformFolder(PlatformId platform, string folder)
    {
        AppInfo.Platform = platform;
        AppInfo.StreamingAssetsPath = "/sa";
        Assert.Equal("/sa/" + folder + "/HybridCLR", AotGlobalTool.Ins.getPackRootPath);
    }

    [Fact]
    public void WritesCreateTheFolderAndReplaceTheTargetLeavingNoTemporaryFile()
    {
        string target = Path.Combine(Folder, "a", "b", "file.bin");

        // The one-byte write must replace all three earlier bytes, and the null write must leave
        // the file as it stands, so [9] remains.
        AotGlobalTool.Ins.OnWriteSync(target, [1, 2, 3]);
        AotGlobalTool.Ins.OnWriteSync(target, [9]);
        AotGlobalTool.Ins.OnWriteSync(target, null);

        Assert.Equal([9], File.ReadAllBytes(target));
        Assert.Equal(["file.bin"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    [Fact]
    public void TheFrameTaskWriteMovesTheFileInAFrameLater()
    {
        string target = Path.Combine(Folder, "later", "file.bin");

        FrameTask task = LoadGame.Ins.StartTask(AotGlobalTool.Ins.OnWrite(target, [4, 5]));
        // Starting the task runs it up to its first wait, where the target is not yet in place; a
        // single frame then completes it.
        Assert.False(File.Exists(target));
        PlayerLoop.Step(0.016f);

        Assert.Equal(FrameTaskState.Completed, task.State);
        Assert.Equal([4, 5], File.ReadAllBytes(target));
        Assert.False(File.Exists(target + "_tmp"));
    }

    [Fact]
    public void AFailedFetchCallsBackOnceWithNothingAndLogsTheUrl()
    {
        string missing = Path.Combine(Folder, "missing.bin");
        var calls = new List<byte[]?>();
        using var log = new EngineLog();

        // The callback arrives during some later frame, so frames run until it does; a fetch that
        // never answered would keep this loop going.
        LoadGame.Ins.StartTask(AotGlobalTool.Ins.LoadBytes(missing, calls.Add));
        while (calls.Count == 0) PlayerLoop.Step(0f);
        // One more frame gives a second callback the chance to show up in the list.
        PlayerLoop.Step(0f);

        Assert.Equal([null], calls);
        Assert.Equal(["com.trelwick.lum AotGlobalTool.LoadBytes fail, result: ConnectionError path:file://" + missing], log.Errors);
    }

    [Fact]
    public void AFailedWriteKeepsTheOldContent()
    {
        string target = Path.Combine(Folder, "file.bin");
        AotGlobalTool.Ins.OnWriteSync(target, [1, 2, 3]);
        // A folder where the temporary file would go makes the write fail before the move.
        Directory.CreateDirectory(target + "_tmp");

        // ThrowsAny accepts derived exceptions too, so the test does not depend on which one the
        // file system raises for a folder in the file's place.
        Assert.ThrowsAny<Exception>(() => AotGlobalTool.Ins.OnWriteSync(target, [7]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
    }

    /// <summary>
    /// Dots inside a name are fine, as in "a..b", but "." and ".." alone are not. Both kinds of
    /// slash and the colon are refused on whatever system the test runs.
    /// </summary>
    [Theory]
    [InlineData("Game.dll", true)]
    [InlineData("e717cfe9d1ca2a2245d838567640a326", true)]
    [InlineData("a..b", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../Game.dll", false)]
    [InlineData("sub/Game.dll", false)]
    [InlineData("sub\\Game.dll", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:Game.dll", false)]
    public void OnlyPlainNamesStayInTheStagingFolder(string? name, bool plain) =>
        Assert.Equal(plain, AotGlobalTool.IsPlainFileName(name));

    [Fact]
    public void EntryObjectsComeOnlyFromMarkedAssembliesInOrderAndUnmakeableTypesAreSkipped()
    {
        // The fixture's attribute is written from its constructor, so that is looked up by its
        // exact parameter type.
        ConstructorInfo mark = typeof(AssemblyLoadOrderAttribute).GetConstructor([typeof(AssemblyLoadOrder)])!;
        // Five types cover the cases: two that can be made, one abstract, one without the
        // interface and one whose constructor throws.
        Assembly marked = Load(new FixtureAssembly(Unique("Marked"))
            .WithAttribute(mark, AssemblyLoadOrder.ORDER_LOGIC)
            .WithType("M.First", typeof(ILoadConstraint))
            .WithType("M.Abstract", typeof(ILoadConstraint), FixtureShape.Abstract)
            .WithType("M.Plain", null)
            .WithType("M.Throwing", typeof(ILoadConstraint), FixtureShape.ThrowingConstructor)
            .WithType("M.Second", typeof(ILoadConstraint)));
        Assembly unmarked = Load(new FixtureAssembly(Unique("Unmarked")).WithType("U.Entry", typeof(ILoadConstraint)));
        using var log = new EngineLog();

        // The unmarked assembly goes first, so its entry type would lead the list if the mark were
        // not checked.
        List<ILoadConstraint> entries = AotGlobalTool.GetImplementationTypes([unmarked, marked]);

        Assert.Equal(["M.First", "M.Second"], entries.Select(e => e.GetType().FullName));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("M.Abstract") || e.Contains("M.Throwing")));
        Assert.Empty(AotGlobalTool.GetImplementationTypes([unmarked]));
    }

    [Fact]
    public void AnAssemblyAlreadyLoadedUnderAPartOfThePlainNameIsReturnedWithoutLoading()
    {
        string name = Unique("Reused");
        Assembly loaded = Load(new FixtureAssembly(name));
        // The digest maps to "v2-" + name + ".dll", which merely contains the loaded assembly's
        // name; other digests pass through unchanged.
        StringExtend.ConvertToOriginalEvent += digest => digest == "digest" ? "v2-" + name + ".dll" : digest;
        int before = HotUpdateRuntime.LoadedAssemblies().Length;

        // These two bytes are no assembly image, so an attempt to load them would throw. Getting
        // the same instance back shows that the bytes were not used.
        Assert.Same(loaded, AotGlobalTool.Ins.addAssemblyAndRecord("digest", [0xBA, 0xD0]));
        Assert.Equal(before, HotUpdateRuntime.LoadedAssemblies().Length);
    }

    [Fact]
    public void WithoutAReverseMapTheBytesAreLoaded()
    {
        string name = Unique("Fresh");
        byte[] image = new FixtureAssembly(name).Build();

        Assembly assembly = AotGlobalTool.Ins.addAssemblyAndRecord(name + ".dll", image);

        Assert.Equal(name, HotUpdateRuntime.SimpleName(assembly));
        // Nothing loaded matches this name, so the bytes reach the loader and its exception comes
        // through to the caller.
        Assert.Throws<BadImageFormatException>(() => AotGlobalTool.Ins.addAssemblyAndRecord("junk.dll", [1, 2, 3]));
    }

    [Fact]
    public void MetadataFailuresAreLoggedAndLoadingGoesOn()
    {
        using var log = new EngineLog();

        // The bad bytes go first: the call must return normally, and the good image after it must
        // add no error, which leaves exactly one in the log.
        AotGlobalTool.Ins.LoadMetaData([1, 2, 3]);
        AotGlobalTool.Ins.LoadMetaData(new FixtureAssembly(Unique("Meta")).Build());

        Assert.Equal(["com.trelwick.lum AotGlobalTool.LoadMetaData refused: BadImageFormat"], log.Errors);
    }

    private static Assembly Load(FixtureAssembly fixture) => HotUpdateRuntime.LoadAssembly(fixture.Build(s_recorder));

    /// <summary>
    /// The "N" format gives 32 hex digits without dashes. Loaded assemblies are matched by a part
    /// of the plain name, so a repeated name could be answered with another test's assembly.
    /// </summary>
    private static string Unique(string stem) => stem + Guid.NewGuid().ToString("N");
}
