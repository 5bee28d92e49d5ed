using Halden.Tests.Support;
using Lua.Binding;
using Lua.ToolKit;
using PalluxEngine.Scene;

namespace Lua.Tests;

/// <summary>
/// A fresh engine world with a host component, a temp folder, captured log lines and a delegate registrar, so that
/// a kit can start; everything is undone on dispose.
/// </summary>
public sealed class LuaWorld : EngineWorld
{
    private readonly List<TestKit> _kits = [];
    private readonly DelegateFactory.DelegateFactoryRegisterHandle _registrar;

    public LuaWorld()
    {
        if (!LuaNativeModules.SearchDirectories.Contains(RepoPaths.NativeLibDir)) LuaNativeModules.SearchDirectories.Add(RepoPaths.NativeLibDir);
        Host = new SceneObject("LuaHost").Add<HostComponent>();
        Folder = Directory.CreateTempSubdirectory("lua-tests-").FullName;
        _registrar = () => Registrations++;
        DelegateFactory.SubscribeDelegateFactoryRegisterEvent(_registrar);
    }

    public HostComponent Host { get; }

    public string Folder { get; }

    public int Registrations { get; private set; }

    /// <summary>Takes the world's delegate registrar away, leaving none.</summary>
    public void RemoveRegistrar() => DelegateFactory.RemoveDelegateFactoryRegisterEvent(_registrar);

    /// <summary>A kit (its loader now current) that is closed with the world.</summary>
    public TestKit NewKit()
    {
        var kit = new TestKit();
        _kits.Add(kit);
        return kit;
    }

    /// <summary>A started kit whose entry hands back the state.</summary>
    public (TestKit Kit, LuaState State) Start()
    {
        TestKit kit = NewKit();
        var entry = new RecordingEntry();
        kit.InitStart(Host, entry);
        return (kit, entry.State!);
    }

    /// <summary>Writes a file under the temp folder and returns its full path.</summary>
    public string Write(string relativePath, string content)
    {
        string path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    public override void Dispose()
    {
        foreach (TestKit kit in _kits) kit.Close();
        DelegateFactory.RemoveDelegateFactoryRegisterEvent(_registrar);
        DelegateFactory.CheckRegisterHandle = null;
        Directory.Delete(Folder, true);
        base.Dispose();
    }

    public sealed class HostComponent : SceneComponent;

    public sealed class RecordingEntry : ILuaStateJni
    {
        public LuaState? State { get; private set; }

        public Action<LuaState>? OnStart { get; init; }

        public bool StartMain(LuaState lua)
        {
            State = lua;
            OnStart?.Invoke(lua);
            return true;
        }
    }

    public sealed class TestKit : LuaLoadKitABS
    {
        public Action? SubLib { get; set; }

        protected override void OpenSubLib() => SubLib?.Invoke();

        public override object[] CallLuaStateMethod(string table, string func, object[] args) => [];

        public override object[] CallMethod(string module, string func, object[] args) => [];
    }
}
