using PalluxEngine;

namespace Halden.Tests.Support;

/// <summary>
/// A fresh engine world for one test: the ambient state (scene, clock, input, application facts, resources,
/// listeners) reset when it is made and again when it is disposed, and the engine log captured meanwhile.
/// The entries stay readable after the world is disposed.
/// The per-project bases (EngineTest, UiTest, RenderTest, LuaWorld, ...) build on it.
/// </summary>
public class EngineWorld : IDisposable
{
    public EngineWorld()
    {
        Engine.Reset();
        Log = new EngineLog();
    }

    /// <summary>What the engine logged since the world was made.</summary>
    public EngineLog Log { get; }

    /// <summary>Resets the engine (what its teardown logs is still captured) and stops capturing; a derived world undoes its own set-up first.</summary>
    public virtual void Dispose()
    {
        Engine.Reset();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }
}
