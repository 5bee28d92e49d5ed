using Lua;
using Lua.Binding;
using Lua.ToolKit;
using PalluxEngine.Scene;

namespace Halden.Game.Scripting;

/// <summary>
/// Starts the match flow's Lua world through the start-up kit: the scripts come from this assembly's embedded
/// resources, the binder gives them the table, the delegate registrar the message listener type, and the entry
/// runs "main". The rules are then <see cref="Rules"/>.
/// </summary>
public sealed class GameLua : IDisposable, ILuaStateJni
{
    public const string BundleName = "game";
    public const string ResourcePrefix = "lua/";
    public const string MainScript = "main";

    private static readonly LuaBinder.LuaBinderBuildHandle s_binder = TableBinder.Bind;
    private static readonly DelegateFactory.DelegateFactoryRegisterHandle s_registrar = Register;
    private static readonly Func<Type, DelegateFactory.DelegateCreate?> s_lookup = Lookup;
    private static Func<Type, DelegateFactory.DelegateCreate?>? s_otherLookup;

    private readonly GameLuaKit _kit = new();

    private GameLua()
    {
    }

    public LuaMatchRules Rules { get; private set; } = null!;

    /// <summary>The scripts' <c>announce</c>, through the delegate registry: turn and foul messages go to Lua.</summary>
    public Action<string> Announce { get; private set; } = null!;

    public GameLuaKit Kit => _kit;

    /// <summary>Brings the Lua world up on <paramref name="host"/>'s object (which runs its looper).</summary>
    public static GameLua Start(SceneComponent host)
    {
        var lua = new GameLua();
        lua._kit.Loader!.AddBundle(BundleName, typeof(GameLua).Assembly, ResourcePrefix);
        LuaBinder.RemoveLuaBinderBuild(s_binder);
        LuaBinder.SubscribeLuaBinderBuild(s_binder);
        DelegateFactory.RemoveDelegateFactoryRegisterEvent(s_registrar);
        DelegateFactory.SubscribeDelegateFactoryRegisterEvent(s_registrar);
        lua._kit.InitStart(host, lua);
        return lua;
    }

    public bool StartMain(LuaState lua)
    {
        _kit.Started(lua);
        _kit.DoFile(MainScript);
        Rules = new LuaMatchRules(lua);
        // The delegate keeps the function: it is released with the state, not here.
        LuaFunction announce = lua.GetFunction("announce") ?? throw new LuaException("the match scripts define no announce function");
        Announce = (Action<string>)DelegateFactory.CreateDelegate(typeof(Action<string>), announce);
        return true;
    }

    public void Dispose()
    {
        Rules?.Dispose();
        _kit.Close();
    }

    /// <summary>Puts the game's lookup in front of whatever lookup was there, once.</summary>
    private static void Register()
    {
        if (DelegateFactory.CheckRegisterHandle == s_lookup) return;
        s_otherLookup = DelegateFactory.CheckRegisterHandle;
        DelegateFactory.CheckRegisterHandle = s_lookup;
    }

    private static DelegateFactory.DelegateCreate? Lookup(Type type) =>
        type == typeof(Action<string>) ? MessageDelegate.Create : s_otherLookup?.Invoke(type);
}
