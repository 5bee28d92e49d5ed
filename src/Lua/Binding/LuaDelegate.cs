namespace Lua.Binding;

/// <summary>
/// The adapter behind a delegate made from a Lua function: it holds the function and an optional self table and
/// forwards calls into Lua (with self as the first argument when there is one). Creators derive from it and give it
/// a forwarding method of their delegate's signature. Equal when function and self table are the same.
/// </summary>
public class LuaDelegate : IEquatable<LuaDelegate>
{
    public LuaDelegate(LuaFunction? func, LuaTable? self = null)
    {
        Function = func;
        Self = self;
    }

    /// <summary>The Lua function called.</summary>
    public LuaFunction? Function { get; }

    /// <summary>The self table passed first, or null.</summary>
    public LuaTable? Self { get; }

    /// <summary>The method the first delegate was bound to; cached adapters are bound to it again.</summary>
    internal System.Reflection.MethodInfo? ForwardMethod { get; set; }

    /// <summary>Calls the function (after self) with <paramref name="args"/>; returns every result.</summary>
    protected object?[] CallLua(params object?[] args)
    {
        LuaFunction function = Function ?? throw new LuaException("the Lua delegate has no function");
        if (Self is null) return function.Call(args);
        var withSelf = new object?[args.Length + 1];
        withSelf[0] = Self;
        args.CopyTo(withSelf, 1);
        return function.Call(withSelf);
    }

    /// <summary>Calls with one argument (after self), results dropped.</summary>
    protected void CallLua<T1>(T1 arg1)
    {
        LuaFunction function = Function ?? throw new LuaException("the Lua delegate has no function");
        if (Self is null) function.Call(arg1);
        else function.Call(Self, arg1);
    }

    /// <summary>Calls with two arguments (after self), results dropped.</summary>
    protected void CallLua<T1, T2>(T1 arg1, T2 arg2)
    {
        LuaFunction function = Function ?? throw new LuaException("the Lua delegate has no function");
        if (Self is null) function.Call(arg1, arg2);
        else function.Call(Self, arg1, arg2);
    }

    public bool Equals(LuaDelegate? other) => other is not null && Function == other.Function && Self == other.Self;

    public override bool Equals(object? obj) => obj is LuaDelegate other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Function, Self);
}
