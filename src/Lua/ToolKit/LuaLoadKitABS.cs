using System.Text;
using Lua.Binding;
using PalluxEngine.Events;
using PalluxEngine.Scene;

namespace Lua.ToolKit;

/// <summary>
/// Brings up the game's Lua world: <see cref="InitStart"/> creates the state, opens the native modules, runs the
/// hot-update binders and delegate registrars, installs the frame-task helpers, starts the state and the looper and
/// hands the state to the entry. Afterwards the kit is the handle on that world until <see cref="Close"/>.
/// </summary>
public abstract class LuaLoadKitABS
{
    [ThreadStatic] private static StringBuilder? s_pathBuilder;

    private LuaInterfaceInitCompleteHandle? luaInterfaceInitCompleteEvent;
    private LuaState? lua;
    private LuaLooper? loop;

    protected LuaLoadKitABS()
    {
        Loader = new LuaLoader();
    }

    /// <summary>The kit's script loader, installed as the current one; null after <see cref="Close"/>.</summary>
    public LuaFileLoader? Loader { get; protected set; }

    public void AddInterfaceInitCompleteEvent(LuaInterfaceInitCompleteHandle handle) =>
        AtomicHandlers.Add(ref luaInterfaceInitCompleteEvent, handle);

    public void RemoveInterfaceInitCompleteEvent(LuaInterfaceInitCompleteHandle handle) =>
        AtomicHandlers.Remove(ref luaInterfaceInitCompleteEvent, handle);

    /// <summary>Hook to open further native Lua libraries; whatever it leaves on the stack is discarded.</summary>
    protected virtual void OpenSubLib()
    {
    }

    /// <summary>Adds the directory, then reports each "init.lua" below it (file-system order) to <paramref name="initCollect"/>.</summary>
    public virtual void AddSearchPath(string path, Action<string>? initCollect)
    {
        AddSearchPath(path);
        IEnumerable<string> inits = Directory.EnumerateFiles(path, "init.lua", SearchOption.AllDirectories)
            .Where(file => !file.Contains("?.lua", StringComparison.Ordinal));
        foreach (string file in inits) initCollect?.Invoke(file);
    }

    public abstract object[] CallLuaStateMethod(string table, string func, object[] args);

    public abstract object[] CallMethod(string module, string func, object[] args);

    /// <summary>Creates and starts the Lua world on <paramref name="host"/>'s object; the entry gets the state.</summary>
    public void InitStart(SceneComponent host, ILuaStateJni? luaStateJni)
    {
        lua = new LuaState();
        OpenLibs();
        lua.Top = 0;
        LuaBinder.Bind(lua);
        DelegateFactory.Init();
        LuaFrameTasks.Register(lua, host);
        lua.Start();
        StartLooper(host.Owner);

        if (luaStateJni is not null)
        {
            luaStateJni.StartMain(lua);
            return;
        }
        LuaInterfaceInitCompleteHandle? handlers = AtomicHandlers.Read(ref luaInterfaceInitCompleteEvent);
        if (handlers is null) throw new LuaException("没有lua入口 检查项目");
        handlers(lua);
    }

    /// <summary>Appends the directory's search pattern to the current loader.</summary>
    public void AddSearchPath(string path) => LuaFileLoader.Current.AddSearchPath(ToPackagePath(path));

    public void RemoveSearchPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        lua?.RemoveSearchPath(path);
    }

    public void RemoveLuaBundle(string[] files) => Loader?.RemoveLuaBundle(files);

    public void DoFile(string filename) => Started.DoFile(filename);

    public bool HasFile(string filename) => Loader?.HasFile(filename) ?? false;

    /// <summary>All results of the global function called with each argument separately; null when there is no such function.</summary>
    public object?[]? CallFunction(string funcName, object?[] args)
    {
        using LuaFunction? function = Started.GetFunction(funcName);
        return function?.Call(args);
    }

    /// <summary>The global function, or null (the miss is logged).</summary>
    public LuaFunction? GetFunction(string funcName) => Started.GetFunction(funcName);

    /// <summary>The first result, as an array, of the global function called with <paramref name="args"/> as one argument; null when there is no such function.</summary>
    public object?[]? CallFunctionByGenericity(string funcName, object?[] args)
    {
        using LuaFunction? function = Started.GetFunction(funcName);
        return function?.Invoke<object?[], object?[]>(args);
    }

    /// <summary>A full garbage collection, when there is a state.</summary>
    public void LuaGC() => lua?.Collect();

    /// <summary>Shuts the world down: the looper, then the state; the kit is not used again.</summary>
    public void Close()
    {
        if (loop.IsAlive()) loop!.Destroy();
        loop = null;
        lua?.Dispose();
        lua = null;
        Loader = null;
    }

    private LuaState Started => lua ?? throw new LuaException("the Lua state is not started");

    private void StartLooper(SceneObject owner)
    {
        loop = owner.Add<LuaLooper>();
        loop.State = lua;
    }

    private void OpenLibs()
    {
        LuaState state = Started;
        state.GetField(LuaState.RegistryIndex, "_LOADED");
        OpenInto(state, "luaopen_protobuf_c", "protobuf.c");
        state.OpenLibrary("luaopen_lpeg");
        state.OpenLibrary("luaopen_socket_core");
        OpenCJson();
        OpenSubLib();
    }

    private void OpenCJson()
    {
        LuaState state = Started;
        state.GetField(LuaState.RegistryIndex, "_LOADED");
        OpenInto(state, "luaopen_cjson", "cjson");
        OpenInto(state, "luaopen_cjson_safe", "cjson.safe");
    }

    /// <summary>Runs the opener and stores its module as the named field of the table below it.</summary>
    private static void OpenInto(LuaState state, string opener, string field)
    {
        state.OpenLibrary(opener);
        state.SetField(-2, field);
    }

    private static string ToPackagePath(string path)
    {
        StringBuilder builder = s_pathBuilder ??= new StringBuilder(256);
        builder.Clear();
        builder.Append(path).Replace('\\', '/');
        if (builder.Length > 0 && builder[^1] != '/') builder.Append('/');
        builder.Append("?.lua");
        return builder.ToString();
    }
}
