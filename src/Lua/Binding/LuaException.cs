namespace Lua.Binding;

/// <summary>An error raised by Lua code or by the binding layer; the message is the Lua error text.</summary>
public class LuaException : Exception
{
    public LuaException(string message) : base(message)
    {
    }

    public LuaException(string message, Exception? inner) : base(message, inner)
    {
    }
}
