/*
 * Checks how a kit turns directories into search patterns and finds scripts through them. A new
 * kit's loader becomes LuaFileLoader.Current, so paths added through the kit are read back from
 * there.
 */
using Lua.Binding;

namespace Lua.Tests;

public sealed class SearchPathTests : IDisposable
{
    private readonly LuaWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Backslashes become slashes and a trailing separator is dropped before "/?.lua" is added; an
    /// empty directory gives "?.lua" without a leading slash.
    /// </summary>
    [Theory]
    [InlineData(@"C:\game\lua", "C:/game/lua/?.lua")]
    [InlineData(@"scripts\ui\", "scripts/ui/?.lua")]
    [InlineData("scripts/", "scripts/?.lua")]
    [InlineData("", "?.lua")]
    public void AddSearchPath_appends_the_directory_as_a_pattern(string directory, string pattern)
    {
        LuaWorld.TestKit kit = _world.NewKit();
        kit.AddSearchPath("first");

        kit.AddSearchPath(directory);

        Assert.Equal(["first/?.lua", pattern], LuaFileLoader.Current.SearchPaths);
    }

    [Fact]
    public void AddSearchPath_with_a_collector_reports_every_init_lua_once_at_any_depth()
    {
        string root = Path.Combine(_world.Folder, "lua");
        string[] inits =
        [
            _world.Write("lua/init.lua", ""),
            _world.Write("lua/game/init.lua", ""),
            _world.Write("lua/game/table/rules/init.lua", ""),
        ];
        // Two decoys: another script, and a name that merely starts with init.lua.
        _world.Write("lua/game/main.lua", "");
        _world.Write("lua/game/init.lua.bak", "");
        LuaWorld.TestKit kit = _world.NewKit();
        var reported = new List<string>();

        kit.AddSearchPath(root, reported.Add);
        // Without a collector the path is added and nothing is reported; a report here would list
        // game/init.lua twice.
        kit.AddSearchPath(Path.Combine(_world.Folder, "lua", "game"), null);

        // Both sides are sorted, so the order in which the folders are walked does not matter.
        Assert.Equal(inits.Order(), reported.Order());
        Assert.Equal([root + "/?.lua", root + "/game/?.lua"], LuaFileLoader.Current.SearchPaths);
    }

    [Fact]
    public void Scripts_are_found_through_the_patterns_until_their_directory_is_removed()
    {
        _world.Write("lua/game/main.lua", "return 'main'");
        (LuaWorld.TestKit kit, LuaState state) = _world.Start();
        string directory = Path.Combine(_world.Folder, "lua");
        kit.AddSearchPath(directory);

        Assert.True(kit.HasFile("game/main.lua"));
        Assert.True(kit.HasFile("game.main"));
        Assert.Equal("main", state.Require("game.main"));

        // The empty directory stands for "?.lua", which is not in the list, so the existing path
        // must survive.
        kit.RemoveSearchPath("");
        Assert.True(kit.HasFile("game.main"));
        kit.RemoveSearchPath(directory);
        Assert.False(kit.HasFile("game.main"));
        Assert.Empty(LuaFileLoader.Current.SearchPaths);
    }
}
