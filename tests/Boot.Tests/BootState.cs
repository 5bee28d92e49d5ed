using Halden.Boot;
using PalluxEngine.App;

namespace Boot.Tests;

/// <summary>A fresh world and boot state over a temporary folder that is removed afterwards.</summary>
public abstract class BootState : IDisposable
{
    protected BootState()
    {
        EmptyPackage.Reset();
        BootSession.Reset();
        Folder = Directory.CreateTempSubdirectory("boot-tests-").FullName;
        AppInfo.StreamingAssetsPath = Path.Combine(Folder, "streaming");
        AppInfo.PersistentDataPath = Path.Combine(Folder, "persistent");
    }

    protected string Folder { get; }

    public virtual void Dispose()
    {
        BootSession.Reset();
        PalluxEngine.Engine.Reset();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
