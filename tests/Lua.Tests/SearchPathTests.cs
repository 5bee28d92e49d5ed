/*
 * Covers how a kit turns directories into search patterns, reports init.lua files and finds
 * scripts. NewKit makes the kit's loader current, so the tests read the resulting patterns from
 * LuaFileLoader.Current.
 */
using Lua.Binding;

namespace Lua.Tests;

public sealed class SearchPathTests : IDisposable
{
    private readonly LuaWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Backslashes become slashes and one trailing separator is dropped; an empty directory gives a
    /// bare pattern, since "/?.lua" would point at the root.
    /// </summary>
    [Theory]
    [InlineData(@"C:\game\lua", "C:/game/lua/?.lua")]
    [InlineData(@"scripts\ui\", "scripts/ui/?.lua")]
    [InlineData("scripts/", "scripts/?.lua")]
    [InlineData("", "?.lua")]
    public void AddSearchPathAppendsTheDirectoryAsAPattern(string directory, string pattern)
    {
        LuaWorld.TestKit kit = _world.NewKit();
        kit.AddSearchPath("first");

        kit.AddSearchPath(directory);

        Assert.Equal(["first/?.lua", pattern], LuaFileLoader.Current.SearchPaths);
    }

    [Fact]
    public void AddSearchPathWithACollectorReportsEveryInitLuaOnceAtAnyDepth()
    {
        string root = Path.Combine(_world.Folder, "lua");
        string[] inits =
        [
            _world.Write("lua/init.lua", ""),
            _world.Write("lua/game/init.lua", ""),
            _world.Write("lua/game/table/rules/init.lua", ""),
        ];
        _world.Write("lua/game/main.lua", "");
        // Catches a search that matches the start of the name instead of the whole of it.
        _world.Write("lua/game/init.lua.bak", "");
        LuaWorld.TestKit kit = _world.NewKit();
        var reported = new List<string>();

        kit.AddSearchPath(root, reported.Add);
        // This directory lies under the first, but without a collector its init.lua files are not
        // reported a second time.
        kit.AddSearchPath(Path.Combine(_world.Folder, "lua", "game"), null);

        // Both sides are sorted, so the order of the directory walk does not matter.
        Assert.Equal(inits.Order(), reported.Order());
        Assert.Equal([root + "/?.lua", root + "/game/?.lua"], LuaFileLoader.Current.SearchPaths);
    }

    [Fact]
    public void ScriptsAreFoundThroughThePatternsUntilTheirDirectoryIsRemoved()
    {
        _world.Write("lua/game/main.lua", "return 'main'");
        (LuaWorld.TestKit kit, LuaState state) = _world.Start();
        string directory = Path.Combine(_world.Folder, "lua");
        kit.AddSearchPath(directory);

        // The same file is found by relative path and by dotted module name.
        Assert.True(kit.HasFile("game/main.lua"));
        Assert.True(kit.HasFile("game.main"));
        Assert.Equal("main", state.Require("game.main"));

        // Removing an empty directory must leave the other patterns alone.
        kit.RemoveSearchPath("");
        Assert.True(kit.HasFile("game.main"));
        kit.RemoveSearchPath(directory);
        Assert.False(kit.HasFile("game.main"));
        Assert.Empty(LuaFileLoader.Current.SearchPaths);
    }
}
