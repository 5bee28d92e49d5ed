using Halden.Game.Rules;
using Halden.Game.Scripting;
using Lua.Binding;
using PalluxEngine;
using PalluxEngine.Scene;

namespace Halden.Tools.Arena;

/// <summary>The match flow's Lua world on an engine object with no window: the real rules the game plays by.</summary>
internal static class RulesHost
{
    public static IMatchRules Start()
    {
        string? native = FindNativeModules();
        if (native is not null && !LuaNativeModules.SearchDirectories.Contains(native)) LuaNativeModules.SearchDirectories.Insert(0, native);
        Engine.Reset();
        return new SceneObject("ArenaLua").Add<LuaWorldHost>().Start().Rules;
    }

    // The native Lua modules built from the checkout's native/ folder, found upwards from the working folder or the program.
    private static string? FindNativeModules()
    {
        foreach (string start in (string[])[Directory.GetCurrentDirectory(), AppContext.BaseDirectory])
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                string lib = Path.Combine(dir.FullName, "native", "build", "lib");
                if (Directory.Exists(lib)) return lib;
            }
        }

        return null;
    }
}
