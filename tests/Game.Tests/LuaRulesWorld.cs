using Halden.Game.Scripting;
using Halden.Tests.Support;
using Lua.Binding;
using PalluxEngine.Scene;

namespace Halden.Game.Tests;

/// <summary>A fresh engine world with the match flow's Lua world started on a host object: the real rules.</summary>
public sealed class LuaRulesWorld : EngineWorld
{
    public LuaRulesWorld()
    {
        UseNativeBuild();
        Lua = new SceneObject("LuaHost").Add<LuaWorldHost>().Start();
    }

    public GameLua Lua { get; }

    public LuaMatchRules Rules => Lua.Rules;

    /// <summary>The native Lua modules built from native/ are found first.</summary>
    public static void UseNativeBuild()
    {
        if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Insert(0, RepoPaths.NativeLibDir);
    }
}
