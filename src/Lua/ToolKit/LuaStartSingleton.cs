using Halden.Core.Base;

namespace Lua.ToolKit;

/// <summary>Holds the Lua entry object so that other code can reach it.</summary>
public sealed class LuaStartSingleton : Singleton<LuaStartSingleton>
{
    public ILuaStateJni? JNI { get; set; }
}
