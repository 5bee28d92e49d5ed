using KLua = KeraLua.Lua;

namespace Lua.Binding;

/// <summary>A reference to a Lua function. Every call is protected: a Lua error comes back as a <see cref="LuaException"/>.</summary>
public sealed class LuaFunction : LuaReference
{
    private const int MultipleResults = -1;

    internal LuaFunction(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    /// <summary>Calls with each element of <paramref name="args"/> as one Lua argument; returns every result.</summary>
    public object?[] Call(params object?[] args)
    {
        KLua L = State.Raw;
        int top = L.GetTop();
        Push(L);
        foreach (object? arg in args) LuaStack.PushValue(State, L, arg);
        State.ProtectedCall(L, args.Length, MultipleResults, top);
        return LuaStack.PopResults(State, L, top);
    }

    /// <summary>Calls with no argument, results dropped.</summary>
    public void Call()
    {
        KLua L = State.Raw;
        int top = L.GetTop();
        Push(L);
        State.ProtectedCall(L, 0, 0, top);
    }

    /// <summary>Calls with one argument, results dropped.</summary>
    public void Call<T1>(T1 arg1)
    {
        KLua L = State.Raw;
        int top = L.GetTop();
        Push(L);
        LuaStack.Push(State, L, arg1);
        State.ProtectedCall(L, 1, 0, top);
    }

    /// <summary>Calls with two arguments, results dropped.</summary>
    public void Call<T1, T2>(T1 arg1, T2 arg2)
    {
        KLua L = State.Raw;
        int top = L.GetTop();
        Push(L);
        LuaStack.Push(State, L, arg1);
        LuaStack.Push(State, L, arg2);
        State.ProtectedCall(L, 2, 0, top);
    }

    /// <summary>Calls with three arguments, results dropped.</summary>
    public void Call<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3)
    {
        KLua L = State.Raw;
        int top = L.GetTop();
        Push(L);
        LuaStack.Push(State, L, arg1);
        LuaStack.Push(State, L, arg2);
        LuaStack.Push(State, L, arg3);
        State.ProtectedCall(L, 3, 0, top);
    }

    /// <summary>Calls with no argument and returns the first result converted to <typeparamref name="TResult"/>.</summary>
    public TResult Invoke<TResult>()
    {
        KLua L = State.Raw;
        int top = L.GetTop();
        Push(L);
        State.ProtectedCall(L, 0, 1, top);
        return FirstResult<TResult>(L, top);
    }

    /// <summary>Calls with one argument and returns the first result converted to <typeparamref name="TResult"/>.</summary>
    public TResult Invoke<T1, TResult>(T1 arg1)
    {
        KLua L = State.Raw;
        int top = L.GetTop();
        Push(L);
        LuaStack.Push(State, L, arg1);
        State.ProtectedCall(L, 1, 1, top);
        return FirstResult<TResult>(L, top);
    }

    /// <summary>Calls with two arguments and returns the first result converted to <typeparamref name="TResult"/>.</summary>
    public TResult Invoke<T1, T2, TResult>(T1 arg1, T2 arg2)
    {
        KLua L = State.Raw;
        int top = L.GetTop();
        Push(L);
        LuaStack.Push(State, L, arg1);
        LuaStack.Push(State, L, arg2);
        State.ProtectedCall(L, 2, 1, top);
        return FirstResult<TResult>(L, top);
    }

    private TResult FirstResult<TResult>(KLua L, int top)
    {
        try
        {
            return LuaStack.To<TResult>(State, L, -1);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    public override string ToString() => "function";
}
