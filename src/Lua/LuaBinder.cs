using Lua.Binding;
using PalluxEngine.Events;

/// <summary>Collects the binding builders of hot-update code; <see cref="Bind"/> runs them on a new Lua state.</summary>
public static class LuaBinder
{
    /// <summary>A builder: registers its classes, functions and fields with <paramref name="L"/>.</summary>
    public delegate void LuaBinderBuildHandle(LuaState L);

    private static LuaBinderBuildHandle? luaBinderBuildEvent;

    /// <summary>A slot that hot-update code may fill and read; never invoked here.</summary>
    public static Action<LuaState, string>? AppendSingleLuaBinder;

    public static void SubscribeLuaBinderBuild(LuaBinderBuildHandle handle) => AtomicHandlers.Add(ref luaBinderBuildEvent, handle);

    public static void RemoveLuaBinderBuild(LuaBinderBuildHandle handle) => AtomicHandlers.Remove(ref luaBinderBuildEvent, handle);

    /// <summary>Runs every builder with <paramref name="L"/>, in subscription order; with none it does nothing.</summary>
    public static void Bind(LuaState L) => AtomicHandlers.Read(ref luaBinderBuildEvent)?.Invoke(L);
}
