using Lua.Binding;
using PalluxEngine.Events;
using LuaFunction = Lua.Binding.LuaFunction;

/// <summary>
/// Turns Lua functions into delegates of the types that hot-update code registers. Registrars run at
/// <see cref="Init"/>; <see cref="CheckRegisterHandle"/> maps a delegate type to its creator. One Lua function
/// (or function and self table) maps to one cached adapter per state.
/// </summary>
public static class DelegateFactory
{
    /// <summary>A registrar: hot-update code sets up its creators when it runs.</summary>
    public delegate void DelegateFactoryRegisterHandle();

    /// <summary>
    /// Builds a delegate of one concrete type whose target is a new <see cref="LuaDelegate"/> holding
    /// <paramref name="func"/> and <paramref name="self"/>; <paramref name="flag"/> is true when bound with a self table.
    /// </summary>
    public delegate Delegate DelegateCreate(LuaFunction? func, LuaTable? self, bool flag);

    private static DelegateFactoryRegisterHandle? registerEvent;

    /// <summary>Delegate type to its creator, or to null when the type is not registered.</summary>
    public static Func<Type, DelegateCreate?>? CheckRegisterHandle { get; set; }

    public static void SubscribeDelegateFactoryRegisterEvent(DelegateFactoryRegisterHandle delegateFactoryRegisterHandle) =>
        AtomicHandlers.Add(ref registerEvent, delegateFactoryRegisterHandle);

    public static void RemoveDelegateFactoryRegisterEvent(DelegateFactoryRegisterHandle delegateFactoryRegisterHandle) =>
        AtomicHandlers.Remove(ref registerEvent, delegateFactoryRegisterHandle);

    /// <summary>Runs every registrar in subscription order; without one, the start-up cannot convert any function.</summary>
    public static void Init()
    {
        DelegateFactoryRegisterHandle? handlers = AtomicHandlers.Read(ref registerEvent);
        if (handlers is null) throw new LuaException("DelegateFactory init fail,please check register");
        handlers();
    }

    public static Delegate CreateDelegate(Type t, LuaFunction? func) => Create(t, func, null, false);

    public static Delegate CreateDelegate(Type t, LuaFunction? func, LuaTable self) => Create(t, func, self, true);

    /// <summary><paramref name="obj"/> without its first entry bound to <paramref name="func"/>; that entry's function is released later.</summary>
    public static Delegate? RemoveDelegate(Delegate? obj, LuaFunction func)
    {
        if (obj is null) return null;
        LuaState state = func.State;
        foreach (Delegate entry in obj.GetInvocationList())
        {
            if (entry.Target is LuaDelegate adapter && adapter.Function == func)
            {
                Delegate? rest = Delegate.Remove(obj, entry);
                state.DeferRelease(adapter.Function);
                return rest;
            }
        }
        return obj;
    }

    /// <summary>
    /// <paramref name="obj"/> without its first entry equal to <paramref name="dg"/>: for a Lua-backed
    /// <paramref name="dg"/> the first entry whose adapter equals its adapter, releasing that adapter's function and
    /// self table later; for any other delegate plain delegate removal.
    /// </summary>
    public static Delegate? RemoveDelegate(Delegate? obj, Delegate dg)
    {
        if (dg.Target is not LuaDelegate wanted) return Delegate.Remove(obj, dg);
        if (obj is null || wanted.Function is null) return obj;
        LuaState state = wanted.Function.State;
        foreach (Delegate entry in obj.GetInvocationList())
        {
            if (entry.Target is LuaDelegate adapter && adapter.Equals(wanted))
            {
                Delegate? rest = Delegate.Remove(obj, entry);
                state.DeferRelease(adapter.Function);
                state.DeferRelease(adapter.Self);
                return rest;
            }
        }
        return obj;
    }

    private static Delegate Create(Type t, LuaFunction? func, LuaTable? self, bool flag)
    {
        DelegateCreate creator = CheckRegisterHandle?.Invoke(t)
            ?? throw new LuaException(string.Format("Delegate {0} not register", LuaTypeName.Of(t)));
        if (func is null) return creator(null, null, flag);

        LuaState state = func.State;
        LuaDelegate? cached = self is null ? state.GetLuaDelegate(func) : state.GetLuaDelegate(func, self);
        if (cached?.ForwardMethod is { } method
            && Delegate.CreateDelegate(t, cached, method, throwOnBindFailure: false) is { } rebound)
        {
            // Each delegate made from the adapter owns one hold, released by one removal.
            cached.Function?.AddHold();
            cached.Self?.AddHold();
            return rebound;
        }

        Delegate created = creator(func, self, flag);
        // An adapter cached for another delegate type keeps its slot; the new one is not cached over it.
        if (cached is null && created.Target is LuaDelegate adapter)
        {
            adapter.ForwardMethod = created.Method;
            if (self is null) state.AddLuaDelegate(adapter, func);
            else state.AddLuaDelegate(adapter, func, self);
        }
        return created;
    }
}
