using Lua.Binding;

namespace Lua.ToolKit;

/// <summary>Raised with the started state when no <see cref="ILuaStateJni"/> entry was given.</summary>
public delegate void LuaInterfaceInitCompleteHandle(LuaState lua);
