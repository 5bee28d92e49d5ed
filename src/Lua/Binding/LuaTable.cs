/*
 * Gives C# code get, set, length and array access to a Lua table through the state's stack. Each
 * operation pushes the table, works on it by negative index, and pops what it pushed, so the stack
 * ends at its starting height. Reads finish in PopValueAndTable; writes pop the table themselves.
 */
using KLua = KeraLua.Lua;

namespace Lua.Binding;

/// <summary>A reference to a Lua table. Indexing is raw: no metamethod runs.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference, IntPtr pointer) : base(state, reference, pointer)
    {
    }

    public object? this[string key]
    {
        get
        {
            KLua L = State.Raw;
            Push(L);
            L.PushString(key);
            L.RawGet(-2);
            return PopValueAndTable(L);
        }
        set
        {
            KLua L = State.Raw;
            Push(L);
            L.PushString(key);
            LuaStack.PushValue(State, L, value);
            // RawSet consumes key and value, so with table, key and value stacked the table sits
            // at -3 and one Pop remains.
            L.RawSet(-3);
            L.Pop(1);
        }
    }

    public object? this[long index]
    {
        get
        {
            KLua L = State.Raw;
            Push(L);
            L.RawGetInteger(-1, index);
            return PopValueAndTable(L);
        }
        set
        {
            KLua L = State.Raw;
            Push(L);
            LuaStack.PushValue(State, L, value);
            L.RawSetInteger(-2, index);
            L.Pop(1);
        }
    }

    /// <summary>The raw length (border of the sequence part).</summary>
    public int Length
    {
        get
        {
            KLua L = State.Raw;
            Push(L);
            int length = L.RawLen(-1);
            L.Pop(1);
            return length;
        }
    }

    /// <summary>Elements 1 to <see cref="Length"/>.</summary>
    public object?[] ToArray()
    {
        int length = Length;
        var items = new object?[length];
        // Shifts Lua's 1-based indices to C#'s 0-based ones: with length 3, t[1] to t[3] fill
        // items[0] to items[2].
        for (int i = 0; i < length; i++) items[i] = this[i + 1];
        return items;
    }

    public override string ToString() => "table";

    /// <summary>
    /// Expects the value on top and the table just below; converts before popping, while the value
    /// is still on the stack.
    /// </summary>
    private object? PopValueAndTable(KLua L)
    {
        object? value = LuaStack.ToValue(State, L, -1);
        L.Pop(2);
        return value;
    }
}
