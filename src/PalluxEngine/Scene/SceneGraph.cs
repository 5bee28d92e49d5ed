using PalluxEngine.Events;
using PalluxEngine.Logging;

namespace PalluxEngine.Scene;

/// <summary>State of the ambient world's scene graph and the frame phases that walk it.</summary>
internal sealed class SceneGraph
{
    public readonly List<SceneObject> Roots = [];

    /// <summary>Every component in creation order; destroyed ones are dropped between frame phases.</summary>
    public readonly List<SceneComponent> Components = [];

    public readonly List<EngineObject> PendingDestroy = [];
    public readonly Dictionary<string, Action> SceneBuilders = new(StringComparer.Ordinal);
    public Action<string>? SceneLoaded;
    public string ActiveScene = "Main";
    public bool ComponentsDirty;

    /// <summary>Set when a component that has not started becomes active, so the first-frame pass has work.</summary>
    public bool FirstFramesPending;

    public void RunFirstFrames()
    {
        Compact();
        if (!FirstFramesPending) return;
        FirstFramesPending = false;
        int count = Components.Count;
        for (int i = 0; i < count; i++)
        {
            SceneComponent c = Components[i];
            if (c._started || !c._activeState || c.IsDestroyed) continue;
            c._started = true;
            Invoke(c, static x => x.OnFirstFrame());
        }
    }

    public void RunFrames() => RunStarted<FrameCall>();

    public void RunLateFrames() => RunStarted<LateFrameCall>();

    // Generic over a struct so that each pass compiles to one plain virtual call per component; the handler sits
    // outside the inner loop and resumes after the component that threw.
    private void RunStarted<TCall>() where TCall : struct, IComponentCall
    {
        int count = Components.Count;
        int i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    SceneComponent c = Components[i];
                    if (c.RunsFrames) default(TCall).Call(c);
                }
            }
            catch (Exception ex)
            {
                LogStream.Exception(ex);
                i++;
            }
        }
    }

    private interface IComponentCall
    {
        void Call(SceneComponent c);
    }

    private readonly struct FrameCall : IComponentCall
    {
        public void Call(SceneComponent c) => c.OnFrame();
    }

    private readonly struct LateFrameCall : IComponentCall
    {
        public void Call(SceneComponent c) => c.OnLateFrame();
    }

    public void Destroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj._destroyQueued) return;
        obj._destroyQueued = true;
        PendingDestroy.Add(obj);
    }

    public void RunPendingDestroys()
    {
        // Destroying may queue more (an OnDestroy that destroys something else); those go in this frame too.
        for (int i = 0; i < PendingDestroy.Count; i++) PendingDestroy[i].Teardown();
        PendingDestroy.Clear();
        Compact();
    }

    public void LoadScene(string name)
    {
        foreach (SceneObject root in Roots.ToArray())
            if (!root._keepFlag) root.Teardown();
        ActiveScene = name;
        if (SceneBuilders.TryGetValue(name, out Action? build)) build();
        AtomicHandlers.Read(ref SceneLoaded)?.Invoke(name);
    }

    /// <summary>Destroys every object, persistent ones included, so that references into this world read as gone.</summary>
    public void TeardownAll()
    {
        foreach (SceneObject root in Roots.ToArray()) root.Teardown();
        RunPendingDestroys();
    }

    public void Compact()
    {
        if (!ComponentsDirty) return;
        ComponentsDirty = false;
        Components.RemoveAll(static c => c.IsDestroyed);
    }

    public static void Invoke(SceneComponent c, Action<SceneComponent> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            LogStream.Exception(ex);
        }
    }

    public static void RefreshActivation(SceneObject subtree)
    {
        // Copies are walked because activation callbacks may add or remove components and
        // children.
        foreach (SceneComponent c in subtree.ComponentList.ToArray()) RefreshActivation(c);
        foreach (SceneObject child in subtree.ChildList.ToArray()) RefreshActivation(child);
    }

    public static void RefreshActivation(SceneComponent c)
    {
        if (c.IsDestroyed || c._tearingDown) return;
        SceneObject owner = c.Owner;
        bool want = c.Enabled && !owner.TearingDown && owner.ActiveInHierarchy;
        if (want == c._activeState) return;
        c._activeState = want;
        if (want && !c._started) Engine.State.Scene.FirstFramesPending = true;
        if (want) Invoke(c, static x => x.OnActivated());
        else Invoke(c, static x => x.OnDeactivated());
    }
}
