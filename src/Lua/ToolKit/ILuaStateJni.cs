using Lua.Binding;

namespace Lua.ToolKit;

/// <summary>The object that starts the game's main Lua script.</summary>
public interface ILuaStateJni
{
    bool StartMain(LuaState lua);
}
