using Lua.Binding;

namespace Halden.Game.Scripting;

/// <summary>A Lua function handed to the game as a message listener (<see cref="Action{String}"/>).</summary>
public sealed class MessageDelegate(LuaFunction? func, LuaTable? self) : LuaDelegate(func, self)
{
    public void Forward(string message) => CallLua(message);

    /// <summary>The creator the delegate registry hands out for <see cref="Action{String}"/>.</summary>
    public static Delegate Create(LuaFunction? func, LuaTable? self, bool flag) =>
        new Action<string>(new MessageDelegate(func, flag ? self : null).Forward);
}
