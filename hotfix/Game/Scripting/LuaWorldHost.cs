using PalluxEngine.Scene;

namespace Halden.Game.Scripting;

/// <summary>The scene component the Lua world runs on (its looper lives on this object); the world closes with it.</summary>
public sealed class LuaWorldHost : SceneComponent
{
    public GameLua? Lua { get; private set; }

    public GameLua Start() => Lua ??= GameLua.Start(this);

    public override void OnDestroy()
    {
        Lua?.Dispose();
        Lua = null;
    }
}
