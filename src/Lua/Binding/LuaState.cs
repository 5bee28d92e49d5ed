using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using PalluxEngine.Logging;
using KLua = KeraLua.Lua;
using NativeLuaFunction = KeraLua.LuaFunction;

namespace Lua.Binding;

/// <summary>
/// One Lua 5.4 state with the standard libraries, scripts read through <see cref="LuaFileLoader.Current"/>
/// (<c>require</c> included), C# functions, protected calls, the per-state cache of Lua delegates and deferred
/// release of references. Main thread only.
/// </summary>
public sealed class LuaState : IDisposable
{
    /// <summary>The registry pseudo-index, for <see cref="GetField"/> and <see cref="SetField"/>.</summary>
    public const int RegistryIndex = (int)LuaRegistry.Index;

    private const int MultipleResults = -1;

    // Lua keeps raw pointers to these thunks, so they live in static fields for the whole process.
    private static readonly NativeLuaFunction s_dispatchThunk = Dispatch;
    private static readonly Dictionary<IntPtr, LuaState> s_live = [];

    // Wraps a C# entry so that its failure is raised as a Lua error by Lua itself, never by a jump across C# frames.
    private const string WrapChunk = """
        local error = error
        local function check(ok, ...)
          if ok then return ... end
          error((...), 2)
        end
        return function(raw) return function(...) return check(raw(...)) end end
        """;

    // The message handler of every protected call: a string error gets the Lua traceback of where it was raised,
    // unless it already carries one (a failed coroutine reports its own).
    private const string TracebackChunk = """
        local traceback, type, find = debug.traceback, type, string.find
        return function(message)
          if type(message) ~= 'string' or find(message, '\nstack traceback:', 1, true) then return message end
          return traceback(message, 2)
        end
        """;

    private const string StartChunk = """
        local log = ...
        local select, tostring, concat = select, tostring, table.concat
        function print(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
          log(concat(parts, '\t'))
        end
        """;

    private readonly NLua.Lua _interpreter;
    private readonly Dictionary<LuaCSFunction, int> _wrapped = [];
    private readonly List<LuaCSFunction> _functions = [];
    private readonly Dictionary<(IntPtr Func, IntPtr Self), LuaDelegate> _delegates = [];
    private readonly List<LuaReference> _pendingRelease = [];
    private readonly int _wrapFactory;
    private readonly int _traceback;
    private Exception? _callbackError;

    public LuaState()
    {
        _interpreter = new NLua.Lua(true);
        Raw = _interpreter.State;
        Raw.Encoding = Encoding.UTF8;
        LuaNativeModules.ExportLuaCore();
        s_live[Raw.Handle] = this;

        Load(Raw, Encoding.UTF8.GetBytes(TracebackChunk), "=traceback");
        if (Raw.PCall(0, 1, 0) != LuaStatus.OK) throw TakeError(Raw, 0);
        _traceback = Raw.Ref(LuaRegistry.Index);
        Load(Raw, Encoding.UTF8.GetBytes(WrapChunk), "=wrap");
        ProtectedCall(Raw, 0, 1, 0);
        _wrapFactory = Raw.Ref(LuaRegistry.Index);
        // Modules come from the script loader only: Lua's own file searcher (package.path, from LUA_PATH or
        // "./?.lua") goes, so no name resolves in the working directory or an environment path.
        Run("package.path = ''; table.remove(package.searchers, 2); table.insert(package.searchers, 2, ...)", "=searcher", (LuaCSFunction)SearchLoader);
        // require finds the native modules where the openers are looked up.
        Run("package.cpath = ...", "=cpath", string.Join(';', LuaNativeModules.SearchDirectories.Select(directory => Path.Combine(directory, "?.so"))));
    }

    /// <summary>The underlying KeraLua state (main thread).</summary>
    public KLua Raw { get; }

    /// <summary>The raw <c>lua_State*</c>.</summary>
    public IntPtr Handle => Raw.Handle;

    /// <summary>The object translator used for C# objects that are not plain values (methods callable by reflection).</summary>
    public NLua.Lua Interpreter => _interpreter;

    public bool IsStarted { get; private set; }

    public bool IsDisposed { get; private set; }

    public int Top
    {
        get => Raw.GetTop();
        set => Raw.SetTop(value);
    }

    /// <summary>References handed to <see cref="DeferRelease"/> and not yet released.</summary>
    public int PendingReleaseCount => _pendingRelease.Count;

    /// <summary>The state that owns <paramref name="handle"/> (its main thread or one of its coroutines).</summary>
    public static LuaState? FromHandle(IntPtr handle)
    {
        if (handle == IntPtr.Zero) return null;
        if (s_live.TryGetValue(handle, out LuaState? state)) return state;
        KLua? main = KLua.FromIntPtr(handle)?.MainThread;
        return main is not null && s_live.TryGetValue(main.Handle, out state) ? state : null;
    }

    /// <summary>Pushes <c>t[name]</c> for the table at <paramref name="index"/> (raw: no metamethod).</summary>
    public LuaType GetField(int index, string name)
    {
        int table = Raw.AbsIndex(index);
        LuaStack.PushString(Raw, name);
        return Raw.RawGet(table);
    }

    /// <summary>Pops the top value into <c>t[name]</c> for the table at <paramref name="index"/> (raw).</summary>
    public void SetField(int index, string name)
    {
        int table = Raw.AbsIndex(index);
        LuaStack.PushString(Raw, name);
        Raw.Insert(-2);
        Raw.RawSet(table);
    }

    /// <summary>Runs a native module opener (a <c>luaopen_*</c> function) on this state; it leaves one value on the stack.</summary>
    public void OpenLibrary(IntPtr opener)
    {
        ThrowIfDisposed();
        if (opener == IntPtr.Zero) throw new ArgumentException("null opener", nameof(opener));
        int top = Raw.GetTop();
        Raw.PushCFunction(Marshal.GetDelegateForFunctionPointer<NativeLuaFunction>(opener));
        ProtectedCall(Raw, 0, 1, top);
    }

    /// <summary>Resolves the opener through <see cref="LuaNativeModules"/> and runs it.</summary>
    public void OpenLibrary(string openerName) => OpenLibrary(LuaNativeModules.Resolve(openerName));

    /// <summary>Finishes start-up: <c>print</c> goes to the engine log. Called once, after bindings are in.</summary>
    public void Start()
    {
        if (IsStarted) return;
        Run(StartChunk, "=start", (LuaCSFunction)LogPrint);
        IsStarted = true;
    }

    /// <summary>Runs a script found through the current loader; returns its results.</summary>
    public object?[] DoFile(string fileName)
    {
        ThrowIfDisposed();
        byte[] bytes = LuaFileLoader.Current.ReadFile(fileName) ?? throw new LuaException($"cannot open {fileName}");
        return Execute(bytes, "@" + fileName);
    }

    /// <summary>Runs a chunk of Lua source; returns its results.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ThrowIfDisposed();
        return Execute(Encoding.UTF8.GetBytes(chunk), chunkName);
    }

    /// <summary>Lua's <c>require</c> of <paramref name="module"/> (the name is passed as a value, never as code).</summary>
    public object? Require(string module)
    {
        using LuaFunction require = GetFunction("require", false) ?? throw new LuaException("require is not available");
        return require.Invoke<string, object?>(module);
    }

    /// <summary>The global function at <paramref name="name"/> (dots walk nested tables), or null; a miss is logged.</summary>
    public LuaFunction? GetFunction(string name, bool reportMiss = true)
    {
        ThrowIfDisposed();
        if (PushPath(name) == LuaType.Function) return (LuaFunction)PopReference();
        Raw.Pop(1);
        if (reportMiss) LogStream.Error($"Lua function {name} not exists");
        return null;
    }

    /// <summary>The global table at <paramref name="name"/> (dots walk nested tables), or null.</summary>
    public LuaTable? GetTable(string name)
    {
        ThrowIfDisposed();
        if (PushPath(name) == LuaType.Table) return (LuaTable)PopReference();
        Raw.Pop(1);
        return null;
    }

    /// <summary>A global variable (raw access to the global table).</summary>
    public object? this[string name]
    {
        get
        {
            ThrowIfDisposed();
            Raw.PushGlobalTable();
            GetField(-1, name);
            object? value = LuaStack.ToValue(this, Raw, -1);
            Raw.Pop(2);
            return value;
        }
        set
        {
            ThrowIfDisposed();
            Raw.PushGlobalTable();
            LuaStack.PushValue(this, Raw, value);
            SetField(-2, name);
            Raw.Pop(1);
        }
    }

    /// <summary>Makes <paramref name="function"/> the global <paramref name="name"/>.</summary>
    public void Register(string name, LuaCSFunction function) => this[name] = function;

    /// <summary>Makes <paramref name="function"/> the field <paramref name="name"/> of the global table <paramref name="table"/>, creating it.</summary>
    public void Register(string table, string name, LuaCSFunction function)
    {
        ThrowIfDisposed();
        Raw.PushGlobalTable();
        if (GetField(-1, table) != LuaType.Table)
        {
            Raw.Pop(1);
            Raw.NewTable();
            Raw.PushCopy(-1);
            SetField(-3, table);
        }
        PushFunction(Raw, function);
        SetField(-2, name);
        Raw.Pop(2);
    }

    /// <summary>Adds the directory's pattern to the current loader.</summary>
    public void AddSearchPath(string directory) => LuaFileLoader.Current.AddSearchPath(LuaFileLoader.ToPattern(directory));

    /// <summary>Removes the directory's pattern from the current loader.</summary>
    public void RemoveSearchPath(string directory) => LuaFileLoader.Current.RemoveSearchPath(LuaFileLoader.ToPattern(directory));

    /// <summary>Releases the deferred references, then runs a full collection cycle.</summary>
    public void Collect()
    {
        ThrowIfDisposed();
        ReleasePending();
        Raw.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>Queues one hold of <paramref name="reference"/> for release at the next <see cref="ReleasePending"/>.</summary>
    public void DeferRelease(LuaReference? reference)
    {
        if (reference is null || !ReferenceEquals(reference.State, this)) return;
        _pendingRelease.Add(reference);
    }

    /// <summary>Releases the queued holds; a Lua delegate whose function or self table is freed leaves the cache.</summary>
    public void ReleasePending()
    {
        if (_pendingRelease.Count == 0) return;
        LuaReference[] pending = [.. _pendingRelease];
        _pendingRelease.Clear();
        foreach (LuaReference reference in pending)
        {
            if (!reference.DropHold()) continue;
            foreach (var (key, adapter) in _delegates.ToArray())
            {
                if (ReferenceEquals(adapter.Function, reference) || ReferenceEquals(adapter.Self, reference)) _delegates.Remove(key);
            }
        }
    }

    /// <summary>The cached Lua delegate of <paramref name="func"/> without a self table.</summary>
    public LuaDelegate? GetLuaDelegate(LuaFunction func) => _delegates.GetValueOrDefault((func.Pointer, IntPtr.Zero));

    /// <summary>The cached Lua delegate of <paramref name="func"/> bound to <paramref name="self"/>.</summary>
    public LuaDelegate? GetLuaDelegate(LuaFunction func, LuaTable self) => _delegates.GetValueOrDefault((func.Pointer, self.Pointer));

    public void AddLuaDelegate(LuaDelegate target, LuaFunction func) => _delegates[(func.Pointer, IntPtr.Zero)] = target;

    public void AddLuaDelegate(LuaDelegate target, LuaFunction func, LuaTable self) => _delegates[(func.Pointer, self.Pointer)] = target;

    public void Dispose()
    {
        if (IsDisposed) return;
        s_live.Remove(Raw.Handle);
        IsDisposed = true;
        _delegates.Clear();
        _pendingRelease.Clear();
        _interpreter.Dispose();
    }

    // The closed native state must never be touched: that would crash the process instead of failing the call.
    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    /// <summary>Calls the function below the arguments; a failure throws the error text with its Lua traceback.</summary>
    internal void ProtectedCall(KLua L, int argCount, int resultCount, int top)
    {
        int handler = L.GetTop() - argCount;
        L.RawGetInteger(LuaRegistry.Index, _traceback);
        L.Insert(handler);
        LuaStatus status = L.PCall(argCount, resultCount, handler);
        L.Remove(handler);
        if (status != LuaStatus.OK) throw TakeError(L, top);
    }

    internal LuaReference MakeReference(KLua L, int index)
    {
        L.PushCopy(index);
        return PopReference(L);
    }

    internal void PushFunction(KLua L, LuaCSFunction function)
    {
        if (!_wrapped.TryGetValue(function, out int reference))
        {
            int top = L.GetTop();
            L.RawGetInteger(LuaRegistry.Index, _wrapFactory);
            L.PushInteger(_functions.Count);
            L.PushCClosure(s_dispatchThunk, 1);
            _functions.Add(function);
            ProtectedCall(L, 1, 1, top);
            reference = L.Ref(LuaRegistry.Index);
            _wrapped.Add(function, reference);
        }
        L.RawGetInteger(LuaRegistry.Index, reference);
    }

    internal void PushObject(KLua L, object value)
    {
        _interpreter.Push(value);
        if (L.Handle != Raw.Handle) Raw.XMove(L, 1);
    }

    internal object? ToObject(KLua L, int index)
    {
        L.PushCopy(index);
        if (L.Handle != Raw.Handle) L.XMove(Raw, 1);
        return _interpreter.Pop();
    }

    private object?[] Execute(byte[] chunk, string chunkName)
    {
        int top = Raw.GetTop();
        Load(Raw, chunk, chunkName);
        ProtectedCall(Raw, 0, MultipleResults, top);
        return LuaStack.PopResults(this, Raw, top);
    }

    /// <summary>Runs a chunk of source with arguments (its <c>...</c>); returns its results.</summary>
    internal object?[] Run(string chunk, string chunkName, params object?[] args)
    {
        int top = Raw.GetTop();
        Load(Raw, Encoding.UTF8.GetBytes(chunk), chunkName);
        foreach (object? arg in args) LuaStack.PushValue(this, Raw, arg);
        ProtectedCall(Raw, args.Length, MultipleResults, top);
        return LuaStack.PopResults(this, Raw, top);
    }

    private void Load(KLua L, byte[] chunk, string chunkName)
    {
        int top = L.GetTop();
        if (L.LoadBuffer(chunk, chunkName) != LuaStatus.OK) throw TakeError(L, top);
    }

    private LuaException TakeError(KLua L, int top)
    {
        string message = L.Type(-1) is LuaType.String or LuaType.Number
            ? LuaStack.ReadString(L, -1)
            : LuaStack.ToValue(this, L, -1)?.ToString() ?? "nil";
        L.SetTop(top);
        Exception? inner = _callbackError;
        _callbackError = null;
        return new LuaException(message, inner is not null && message.Contains(inner.Message, StringComparison.Ordinal) ? inner : null);
    }

    private LuaType PushPath(string path)
    {
        Raw.PushGlobalTable();
        int start = 0;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            string part = dot < 0 ? path[start..] : path[start..dot];
            if (Raw.Type(-1) != LuaType.Table)
            {
                Raw.Pop(1);
                Raw.PushNil();
                return LuaType.Nil;
            }
            GetField(-1, part);
            Raw.Remove(-2);
            if (dot < 0) return Raw.Type(-1);
            start = dot + 1;
        }
    }

    private LuaReference PopReference() => PopReference(Raw);

    private LuaReference PopReference(KLua L)
    {
        LuaType type = L.Type(-1);
        IntPtr pointer = L.ToPointer(-1);
        int reference = L.Ref(LuaRegistry.Index);
        return type switch
        {
            LuaType.Function => new LuaFunction(this, reference, pointer),
            LuaType.Table => new LuaTable(this, reference, pointer),
            LuaType.Thread => new LuaThread(this, reference, pointer),
            _ => throw new LuaException($"no reference type for a Lua {L.TypeName(type)}"),
        };
    }

    private int SearchLoader(LuaStack stack)
    {
        string name = stack.CheckString(1);
        byte[]? bytes = LuaFileLoader.Current.ReadFile(name);
        if (bytes is null)
        {
            LuaStack.PushString(stack.Raw, $"\n\tno file '{name}' in the script loader");
            return 1;
        }
        Load(stack.Raw, bytes, "@" + name);
        LuaStack.PushString(stack.Raw, name);
        return 2;
    }

    private static int LogPrint(LuaStack stack)
    {
        LogStream.Log(stack.CheckString(1));
        return 0;
    }

    private static int Dispatch(IntPtr handle)
    {
        KLua L = KLua.FromIntPtr(handle);
        LuaState? state = FromHandle(handle);
        int top = L.GetTop();
        if (state is null)
        {
            L.PushBoolean(false);
            LuaStack.PushString(L, "the Lua state is closed");
            return 2;
        }
        try
        {
            LuaCSFunction function = state._functions[(int)L.ToInteger(KLua.UpValueIndex(1))];
            int count = function(new LuaStack(state, L, top));
            L.PushBoolean(true);
            L.Rotate(-(count + 1), 1);
            return count + 1;
        }
        catch (Exception ex)
        {
            state._callbackError = ex;
            L.SetTop(top);
            L.PushBoolean(false);
            LuaStack.PushString(L, ex.Message);
            return 2;
        }
    }
}
