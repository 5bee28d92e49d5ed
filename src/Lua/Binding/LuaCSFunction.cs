namespace Lua.Binding;

/// <summary>
/// A C# function callable from Lua. It reads its arguments from <paramref name="stack"/> (1 to
/// <see cref="LuaStack.ArgCount"/>), pushes its results and returns how many it pushed. An exception becomes a Lua
/// error at the caller.
/// </summary>
public delegate int LuaCSFunction(LuaStack stack);
