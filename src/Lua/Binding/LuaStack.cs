using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;
using KeraLua;
using KLua = KeraLua.Lua;

namespace Lua.Binding;

/// <summary>
/// The Lua stack of one running call, handed to a <see cref="LuaCSFunction"/>: read its arguments, push its results.
/// Also holds the conversions between Lua values and C# values used by every call of the layer.
/// </summary>
public readonly struct LuaStack
{
    internal LuaStack(LuaState state, KLua raw, int argCount)
    {
        State = state;
        Raw = raw;
        ArgCount = argCount;
    }

    /// <summary>The state the call runs in.</summary>
    public LuaState State { get; }

    /// <summary>The running thread (the main thread or a coroutine).</summary>
    public KLua Raw { get; }

    /// <summary>Number of arguments at positions 1 to ArgCount.</summary>
    public int ArgCount { get; }

    public LuaType TypeAt(int index) => Raw.Type(index);

    public object? GetValue(int index) => ToValue(State, Raw, index);

    public T Get<T>(int index) => To<T>(State, Raw, index);

    /// <summary>The argument as a string; a <see cref="LuaException"/> when it is neither a string nor a number.</summary>
    public string CheckString(int index)
    {
        LuaType type = Raw.Type(index);
        if (type is not (LuaType.String or LuaType.Number)) throw BadArgument(index, "string", type);
        return ReadString(Raw, index);
    }

    public long CheckInteger(int index)
    {
        long? value = Raw.ToIntegerX(index);
        return value ?? throw BadArgument(index, "integer", Raw.Type(index));
    }

    public double CheckNumber(int index)
    {
        double? value = Raw.ToNumberX(index);
        return value ?? throw BadArgument(index, "number", Raw.Type(index));
    }

    /// <summary>A new reference to the function argument, or null for nil or none.</summary>
    public LuaFunction? GetFunction(int index) => Raw.Type(index) switch
    {
        LuaType.Function => (LuaFunction)State.MakeReference(Raw, index),
        LuaType.Nil or LuaType.None => null,
        LuaType type => throw BadArgument(index, "function", type),
    };

    /// <summary>A new reference to the table argument, or null for nil or none.</summary>
    public LuaTable? GetTable(int index) => Raw.Type(index) switch
    {
        LuaType.Table => (LuaTable)State.MakeReference(Raw, index),
        LuaType.Nil or LuaType.None => null,
        LuaType type => throw BadArgument(index, "table", type),
    };

    /// <summary>
    /// The function argument (with an optional self table at <paramref name="selfIndex"/>) turned into a delegate of
    /// <typeparamref name="T"/> through <see cref="DelegateFactory"/>; null for nil.
    /// </summary>
    public T? GetDelegate<T>(int index, int selfIndex = 0) where T : Delegate
    {
        LuaFunction? func = GetFunction(index);
        if (func is null) return null;
        LuaTable? self;
        try
        {
            self = selfIndex == 0 ? null : GetTable(selfIndex);
        }
        catch
        {
            func.Dispose();
            throw;
        }
        return (T)ToDelegate(typeof(T), func, self);
    }

    /// <summary>
    /// <paramref name="current"/> without its first entry bound to the function argument at <paramref name="index"/>
    /// (Lua's delegate subtraction), through <see cref="DelegateFactory.RemoveDelegate(Delegate?, LuaFunction)"/>.
    /// </summary>
    public T? RemoveDelegate<T>(T? current, int index) where T : Delegate
    {
        using LuaFunction? func = GetFunction(index);
        return func is null ? current : (T?)DelegateFactory.RemoveDelegate(current, func);
    }

    public void PushValue(object? value) => PushValue(State, Raw, value);

    public void Push<T>(T value) => Push(State, Raw, value);

    public void PushNil() => Raw.PushNil();

    private LuaException BadArgument(int index, string expected, LuaType got) =>
        new($"bad argument #{index} ({expected} expected, got {Raw.TypeName(got)})");

    /// <summary>
    /// A delegate of <paramref name="type"/> through <see cref="DelegateFactory"/> from references made for the call;
    /// the ones the result does not keep (a cached adapter holds its own, a failure keeps none) are released.
    /// </summary>
    private static Delegate ToDelegate(Type type, LuaFunction func, LuaTable? self)
    {
        Delegate created;
        try
        {
            created = self is null ? DelegateFactory.CreateDelegate(type, func) : DelegateFactory.CreateDelegate(type, func, self);
        }
        catch
        {
            func.Dispose();
            self?.Dispose();
            throw;
        }
        if (created.Target is not LuaDelegate adapter || !ReferenceEquals(adapter.Function, func)) func.Dispose();
        if (self is not null && (created.Target is not LuaDelegate owner || !ReferenceEquals(owner.Self, self))) self.Dispose();
        return created;
    }

    internal static string ReadString(KLua L, int index)
    {
        byte[] bytes = L.ToBuffer(index, false);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>A Lua string as text when it is valid UTF-8, else as its bytes (binary data survives the trip).</summary>
    private static object ReadStringValue(KLua L, int index)
    {
        byte[] bytes = L.ToBuffer(index, false);
        return Utf8.IsValid(bytes) ? Encoding.UTF8.GetString(bytes) : bytes;
    }

    internal static void PushString(KLua L, string value) => L.PushBuffer(Encoding.UTF8.GetBytes(value));

    /// <summary>Pushes without boxing the common argument types.</summary>
    internal static void Push<T>(LuaState state, KLua L, T value)
    {
        if (typeof(T) == typeof(int)) L.PushInteger(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) L.PushInteger(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(double)) L.PushNumber(Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) L.PushNumber(Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(bool)) L.PushBoolean(Unsafe.As<T, bool>(ref value));
        else PushValue(state, L, value);
    }

    internal static void PushValue(LuaState state, KLua L, object? value)
    {
        switch (value)
        {
            case null: L.PushNil(); break;
            case string s: PushString(L, s); break;
            case bool b: L.PushBoolean(b); break;
            case int i: L.PushInteger(i); break;
            case long l: L.PushInteger(l); break;
            case double d: L.PushNumber(d); break;
            case float f: L.PushNumber(f); break;
            case short or sbyte or byte or ushort or uint: L.PushInteger(System.Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: L.PushInteger(unchecked((long)u)); break;
            case decimal m: L.PushNumber((double)m); break;
            case Enum e: L.PushInteger(System.Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case byte[] bytes: L.PushBuffer(bytes); break;
            case LuaReference reference:
                if (!ReferenceEquals(reference.State, state)) throw new LuaException("the Lua reference belongs to another state");
                reference.Push(L);
                break;
            case LuaCSFunction function: state.PushFunction(L, function); break;
            case object?[] items:
                L.CreateTable(items.Length, 0);
                for (int k = 0; k < items.Length; k++)
                {
                    PushValue(state, L, items[k]);
                    L.RawSetInteger(-2, k + 1);
                }
                break;
            default: state.PushObject(L, value); break;
        }
    }

    internal static object? ToValue(LuaState state, KLua L, int index) => L.Type(index) switch
    {
        LuaType.None or LuaType.Nil => null,
        LuaType.Boolean => L.ToBoolean(index),
        LuaType.Number => L.IsInteger(index) ? (object)L.ToInteger(index) : L.ToNumber(index),
        LuaType.String => ReadStringValue(L, index),
        LuaType.Function or LuaType.Table or LuaType.Thread => state.MakeReference(L, index),
        LuaType.LightUserData => L.ToUserData(index),
        _ => state.ToObject(L, index),
    };

    /// <summary>The value at <paramref name="index"/> converted to <typeparamref name="T"/>.</summary>
    internal static T To<T>(LuaState state, KLua L, int index)
    {
        if (typeof(T) == typeof(int))
        {
            int v = (int)(L.IsInteger(index) ? L.ToInteger(index) : (long)L.ToNumber(index));
            return Unsafe.As<int, T>(ref v);
        }
        if (typeof(T) == typeof(long))
        {
            long v = L.IsInteger(index) ? L.ToInteger(index) : (long)L.ToNumber(index);
            return Unsafe.As<long, T>(ref v);
        }
        if (typeof(T) == typeof(double))
        {
            double v = L.ToNumber(index);
            return Unsafe.As<double, T>(ref v);
        }
        if (typeof(T) == typeof(bool))
        {
            bool v = L.ToBoolean(index);
            return Unsafe.As<bool, T>(ref v);
        }
        if (typeof(T) == typeof(object[]) && L.Type(index) == LuaType.Table)
        {
            object?[] items = ReadSequence(state, L, index);
            return (T)(object)items;
        }
        // A Lua function where a delegate is expected becomes one through the registered creators.
        if (typeof(Delegate).IsAssignableFrom(typeof(T)) && L.Type(index) == LuaType.Function)
            return (T)(object)ToDelegate(typeof(T), (LuaFunction)state.MakeReference(L, index), null);
        return (T)Convert(ToValue(state, L, index), typeof(T))!;
    }

    /// <summary>Elements 1 to the border of the table at <paramref name="index"/>, with no reference to the table itself.</summary>
    private static object?[] ReadSequence(LuaState state, KLua L, int index)
    {
        int table = L.AbsIndex(index);
        var items = new object?[L.RawLen(table)];
        for (int i = 0; i < items.Length; i++)
        {
            L.RawGetInteger(table, i + 1);
            items[i] = ToValue(state, L, -1);
            L.Pop(1);
        }
        return items;
    }

    /// <summary>Converts a value read from Lua to <paramref name="type"/>; a table becomes an array of its sequence.</summary>
    public static object? Convert(object? value, Type type)
    {
        if (value is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        if (value is LuaTable table && type == typeof(object[])) return table.ToArray();
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum && value is long or double) return Enum.ToObject(target, System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target) && target != typeof(string))
        {
            try
            {
                return System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
            {
                // Falls through to the error below, which names both types.
            }
        }
        if (target == typeof(string) && value is long or double) return System.Convert.ToString(value, CultureInfo.InvariantCulture);
        throw new LuaException($"cannot convert {value.GetType().Name} to {LuaTypeName.Of(type)}");
    }

    /// <summary>Every value above <paramref name="top"/> as an array; the stack is cut back to <paramref name="top"/>.</summary>
    internal static object?[] PopResults(LuaState state, KLua L, int top)
    {
        int count = L.GetTop() - top;
        if (count <= 0)
        {
            L.SetTop(top);
            return [];
        }
        var results = new object?[count];
        for (int i = 0; i < count; i++) results[i] = ToValue(state, L, top + 1 + i);
        L.SetTop(top);
        return results;
    }
}
