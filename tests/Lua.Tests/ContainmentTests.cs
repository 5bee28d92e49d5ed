/*
 * Tests that script names which climb out of the search folder, are absolute or hold odd
 * characters find nothing, and that neither the working directory nor Lua's path variables add
 * places to search. The constructor writes one proper script and two files that must stay out of
 * reach. Names are tried through the loader, which must return null, and through the Lua state,
 * which must throw. Proper names are tried as well, so a loader that finds nothing at all would
 * fail too.
 */
using System.Runtime.InteropServices;
using System.Text;
using Lua.Binding;

namespace Lua.Tests;

/// <summary>A module name resolves inside the search folders and bundles only, whatever it spells.</summary>
public sealed partial class ContainmentTests : IDisposable
{
    private readonly LuaWorld _world = new();
    private readonly string _secret;

    public ContainmentTests()
    {
        _world.Write("lua/game/main.lua", "return 'main'");
        // This file sits one level above the search folder and can be reached only by climbing or
        // by its absolute path.
        _secret = _world.Write("secret.lua", "return 'escaped'");
        // This one is inside the search folder, but has the wrong suffix. It would be opened if
        // "secret.txt\0.lua" were cut at the null character.
        _world.Write("lua/secret.txt", "return 'suffix'");
    }

    public void Dispose() => _world.Dispose();

    // Each names a script that exists (beside the search folder, or in the bundle under a key that climbs).
    public static TheoryData<string> HostileNames => new()
    {
        "../secret.lua",
        "..\\secret.lua",
        "game/../../secret.lua",
        "game\\..\\..\\secret.lua",
        "./../secret.lua",
        "/../secret.lua",
        "//secret.lua",
        "game//../../secret.lua",
        "C:../secret.lua",
        "secret.txt\0.lua",
        "secret.txt\n.lua",
        "?.lua",
        "",
        ".lua",
        "../lua/game/main.lua",
        "../bundle.lua",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void AHostileNameResolvesNowhere(string name)
    {
        (LuaWorld.TestKit kit, LuaState state) = _world.Start();
        kit.AddSearchPath(Path.Combine(_world.Folder, "lua"));
        // The key equals one of the hostile names exactly, so a plain dictionary lookup without a
        // check of the name would find it.
        kit.Loader!.AddBundle("lua_game", new Dictionary<string, byte[]> { ["../bundle.lua"] = Encoding.UTF8.GetBytes("return 'bundle'") });

        Assert.Null(LuaFileLoader.Current.FindFile(name));
        Assert.Null(LuaFileLoader.Current.ReadFile(name));
        Assert.Throws<LuaException>(() => state.DoFile(name));
        Assert.Throws<LuaException>(() => state.Require(name));
        // Shows that the loader itself works, so the failures above come from the names.
        Assert.Equal("main", state.Require("game.main"));
    }

    [Fact]
    public void AnAbsolutePathResolvesNowhereEvenInsideASearchFolder()
    {
        (LuaWorld.TestKit kit, LuaState state) = _world.Start();
        string folder = Path.Combine(_world.Folder, "lua");
        kit.AddSearchPath(folder);

        // The second and third names point at a script that may be loaded, with and without its
        // suffix; only their absolute form rules them out.
        foreach (string name in new[] { _secret, Path.Combine(folder, "game", "main.lua"), Path.Combine(folder, "game", "main") })
        {
            Assert.Null(LuaFileLoader.Current.FindFile(name));
            Assert.Throws<LuaException>(() => state.DoFile(name));
            Assert.Throws<LuaException>(() => state.Require(name));
        }
        Assert.Equal(Path.Combine(folder, "game/main.lua"), LuaFileLoader.Current.FindFile("game/main.lua"));
    }

    [Fact]
    public void NeitherTheWorkingDirectoryNorLuaPathIsSearched()
    {
        // The random part keeps the probe from clashing with a file already in the working
        // directory.
        string module = "cwd_probe_" + Guid.NewGuid().ToString("N");
        string inCwd = Path.Combine(Directory.GetCurrentDirectory(), module + ".lua");
        File.WriteAllText(inCwd, "return 'cwd'");
        string envFolder = Path.Combine(_world.Folder, "env");
        _world.Write("env/envmod.lua", "return 'env'");
        // Both variables must be set before the world starts, because Lua reads them when its
        // package library opens. LUA_PATH_5_4 takes precedence over LUA_PATH in Lua 5.4, and ;;
        // stands for the default path.
        Assert.Equal(0, SetEnv("LUA_PATH", envFolder + "/?.lua;;"));
        Assert.Equal(0, SetEnv("LUA_PATH_5_4", envFolder + "/?.lua;;"));
        try
        {
            (_, LuaState state) = _world.Start();

            Assert.Equal("", state.DoString("return package.path")[0]);
            Assert.Throws<LuaException>(() => state.Require(module));
            Assert.Throws<LuaException>(() => state.Require("envmod"));
        }
        finally
        {
            // The file and the variables outlast this test's world, so they are removed even when
            // an assertion fails; otherwise later tests in the process would see them.
            File.Delete(inCwd);
            UnsetEnv("LUA_PATH");
            UnsetEnv("LUA_PATH_5_4");
        }
    }

    // Lua reads its environment through the C library, which the runtime's own copy does not reach.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite = 1);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
