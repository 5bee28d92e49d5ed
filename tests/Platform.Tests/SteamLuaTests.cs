using Halden.Tests.Support;
using Lua.Binding;
using PalluxEngine;
using PalluxEngine.Timing;
using SteamPlugin;
using LuaFunction = Lua.Binding.LuaFunction;

namespace Halden.Platform.Tests;

/// <summary>
/// Lua code hands its function to the bridge the way the game does: a hot-update-style binder exposes
/// SteamLogin, and a registrar supplies the creator that DelegateFactory uses to turn the function into a
/// <see cref="SteamPlatMsg.CallLuaFunc"/>.
/// </summary>
public sealed class SteamLuaTests : IDisposable
{
    private readonly LuaState _lua = new();
    /// <summary>
    /// Counts runs of the creator, which shows whether a Lua function got a new adapter or reused
    /// one.
    /// </summary>
    private int _created;

    public SteamLuaTests()
    {
        Engine.Reset();
        SteamStandIn.Reset();
        DelegateFactory.SubscribeDelegateFactoryRegisterEvent(Register);
        LuaBinder.SubscribeLuaBinderBuild(Bind);
        LuaBinder.Bind(_lua);
        DelegateFactory.Init();
        _lua.Start();
        _lua.DoString("""
            received = {}
            function receiver(name, args) received[#received + 1] = name .. "=" .. args end
            function other(name, args) received[#received + 1] = "other:" .. name end
            """);
    }

    public void Dispose()
    {
        LuaBinder.RemoveLuaBinderBuild(Bind);
        DelegateFactory.RemoveDelegateFactoryRegisterEvent(Register);
        // Unsubscribing Register does not clear the static handle that it assigned, so the handle
        // is reset separately.
        DelegateFactory.CheckRegisterHandle = null;
        _lua.Dispose();
        Engine.Reset();
    }

    private sealed class CallLuaFuncAdapter(LuaFunction? func, LuaTable? self) : LuaDelegate(func, self)
    {
        public void Call(string funcName, string args) => CallLua(funcName, args);
    }

    /// <summary>
    /// Offers a creator for CallLuaFunc alone; a request for another delegate type gets null.
    /// </summary>
    private void Register() => DelegateFactory.CheckRegisterHandle = type => type == typeof(SteamPlatMsg.CallLuaFunc)
        ? (func, self, _) =>
        {
            _created++;
            return new SteamPlatMsg.CallLuaFunc(new CallLuaFuncAdapter(func, self).Call);
        }
        : null;

    private static void Bind(LuaState L) => L.Register("SteamPlatMsg", "SteamLogin", stack =>
    {
        SteamPlatMsg.Instance.SteamLogin(stack.GetDelegate<SteamPlatMsg.CallLuaFunc>(1));
        return 0;
    });

    private string[] Received()
    {
        // Lua sees the escape \n and joins with newlines. An empty table gives an empty string,
        // which Split would turn into one empty entry if empties were kept.
        _lua.DoString("joined = table.concat(received, '\\n')");
        return ((string)_lua["joined"]!).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void LoginResultsReachTheLuaFunctionUnmasked()
    {
        SteamStandIn.ScriptLogin(0, "{\"sdkToken\":\"lua-token-123456\",\"uid\":\"77\"}");
        SteamStandIn.ScriptLogin(4, "busy");
        _lua.DoString("SteamPlatMsg.SteamLogin(receiver)");
        Assert.Empty(Received());
        PlayerLoop.Step(0.02f);
        _lua.DoString("SteamPlatMsg.SteamLogin(receiver)");
        PlayerLoop.Step(0.02f);

        Assert.Equal(["OnSDKLogin=lua-token-123456|77", "OnLoginFail=OnLoginFail busy"], Received());
        // One Lua function handed over twice maps to one adapter.
        Assert.Equal(1, _created);
    }

    [Fact]
    public void ASecondLuaFunctionReplacesTheFirst()
    {
        SteamStandIn.ScriptLogin(0, "{\"sdkToken\":\"a\",\"uid\":\"1\"}");
        _lua.DoString("SteamPlatMsg.SteamLogin(receiver); SteamPlatMsg.SteamLogin(other)");
        PlayerLoop.Step(0.02f);

        // Both logins ran before the step, and by then the second function had replaced the first,
        // so both deliveries go to it.
        Assert.Equal(["other:OnSDKLogin", "other:OnSDKLogin"], Received());
        Assert.Equal(2, _created);
    }
}
