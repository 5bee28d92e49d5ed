/*
 * Tests that scripts held in a bundle, be it a zip file, an in-memory dictionary or the resources
 * of an assembly, can be required by module name, and that bundles can be removed again. Each test
 * takes a kit from its own LuaWorld, adds bundles to the kit's loader and then asks Lua or the
 * loader what is found.
 */
using System.IO.Compression;
using System.Text;
using Lua.Binding;

namespace Lua.Tests;

public sealed class BundleTests : IDisposable
{
    private readonly LuaWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string WriteZip(string fileName, params (string Entry, string Source)[] files)
    {
        string path = Path.Combine(_world.Folder, fileName);
        using ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, source) in files)
        {
            // A zip in Create mode allows one open entry at a time, so each writer must close
            // before the next entry is made.
            using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
            writer.Write(source);
        }
        return path;
    }

    [Fact]
    public void ScriptsRunFromZipAndInMemoryBundlesAndFoldersComeFirst()
    {
        string zip = WriteZip("lua_game.unity3d",
            ("game/rules.lua", "return { fouls = 3 }"),
            ("game/menu.lua.bytes", "return 'menu'"));
        // The same module as in the zip, with 1 instead of 3. It has no effect until its folder
        // becomes a search path below.
        _world.Write("lua/game/rules.lua", "return { fouls = 1 }");
        (LuaWorld.TestKit kit, LuaState state) = _world.Start();
        kit.Loader!.AddBundle(zip);
        kit.Loader.AddBundle("lua_ui", new Dictionary<string, byte[]> { ["ui/hud.lua"] = Encoding.UTF8.GetBytes("return 'hud'") });

        Assert.Equal(["lua_game", "lua_ui"], kit.Loader.BundleNames);
        Assert.Equal(3L, state.DoString("return require('game.rules').fouls")[0]);
        Assert.Equal("menu", state.DoString("return require('game.menu')")[0]);
        Assert.Equal("hud", state.DoString("return require('ui.hud')")[0]);

        kit.AddSearchPath(Path.Combine(_world.Folder, "lua"));
        // require caches modules, so the cached one is cleared to force a new lookup; the folder's
        // 1 then wins over the zip's 3.
        Assert.Equal(1L, state.DoString("package.loaded['game.rules'] = nil; return require('game.rules').fouls")[0]);
    }

    /// <summary>
    /// Only the appdata/ entries remove anything. The bundle is matched by file name without
    /// extension, and it goes as a whole even when the entry names one script after the bar.
    /// </summary>
    [Theory]
    [InlineData("appdata/lua_game.unity3d|game/rules.lua", new[] { "lua_ui" })]
    [InlineData("appdata/lua_ui.bundle", new[] { "lua_game" })]
    [InlineData("streaming/lua_game.unity3d|game/rules.lua", new[] { "lua_game", "lua_ui" })]
    [InlineData("lua_game", new[] { "lua_game", "lua_ui" })]
    public void RemoveLuaBundleDropsTheBundleNamedInAppdataEntriesOnly(string entry, string[] left)
    {
        LuaWorld.TestKit kit = _world.NewKit();
        // Empty scripts are enough here, as only their presence is checked.
        kit.Loader!.AddBundle("lua_game", new Dictionary<string, byte[]> { ["game/rules.lua"] = [] });
        kit.Loader.AddBundle("lua_ui", new Dictionary<string, byte[]> { ["ui/hud.lua"] = [] });

        kit.RemoveLuaBundle([entry]);

        Assert.Equal(left, kit.Loader.BundleNames);
        Assert.Equal(left.Contains("lua_game"), kit.HasFile("game/rules.lua"));
    }

    [Fact]
    public void ScriptsEmbeddedInAnAssemblyLoadAsABundle()
    {
        LuaWorld.TestKit kit = _world.NewKit();

        kit.Loader!.AddBundle("embedded", typeof(BundleTests).Assembly, "lua/");

        var entry = new LuaWorld.RecordingEntry();
        kit.InitStart(_world.Host, entry);
        Assert.Equal(42L, entry.State!.DoString("return require('fixture.answer')")[0]);
    }
}
