using PalluxEngine.Events;

namespace PalluxEngine.Scene;

/// <summary>
/// The ambient world: the loaded scene's root objects, scene loading, search and destruction.
/// Main thread only. <see cref="Engine.Reset"/> starts a fresh world.
/// </summary>
public static class World
{
    /// <summary>Name of the scene loaded last ("Main" in a fresh world).</summary>
    public static string ActiveScene => Engine.State.Scene.ActiveScene;

    /// <summary>Root objects of the loaded scenes, in order.</summary>
    public static IReadOnlyList<SceneObject> Roots => Engine.State.Scene.Roots;

    /// <summary>Raised with the scene name after <see cref="LoadScene"/> has built the scene.</summary>
    public static event Action<string>? SceneLoaded
    {
        add => AtomicHandlers.Add(ref Engine.State.Scene.SceneLoaded, value);
        remove => AtomicHandlers.Remove(ref Engine.State.Scene.SceneLoaded, value);
    }

    /// <summary>Registers the code that builds a scene's objects when it is loaded.</summary>
    public static void RegisterScene(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Engine.State.Scene.SceneBuilders[name] = build;
    }

    /// <summary>
    /// Destroys at once every root object not marked to survive loads (with its children), then builds the
    /// named scene if one is registered.
    /// </summary>
    public static void LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Engine.State.Scene.LoadScene(name);
    }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Root._keepFlag = true;
    }

    public static void KeepAcrossLoads(SceneComponent component) => KeepAcrossLoads(component.Owner);

    /// <summary>
    /// First component assignable to <typeparamref name="T"/> in the loaded scenes, roots in order, depth first.
    /// Components of inactive objects count only with <paramref name="includeInactive"/>.
    /// </summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in Engine.State.Scene.Roots)
        {
            T? found = root.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in Engine.State.Scene.Roots) root.FindAllInChildren(results, includeInactive);
    }

    /// <summary>First active scene object with that name, anywhere in the loaded scenes.</summary>
    public static SceneObject? FindObject(string name)
    {
        foreach (SceneObject root in Engine.State.Scene.Roots)
        {
            SceneObject? found = FindNamed(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Copies an object with its components and children (same names, active flags, layers, transforms and
    /// component settings; see the copy rules on value fields and engine object references) under
    /// <paramref name="parent"/>, or as a root. The copies' creation calls run before this returns.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new InvalidOperationException("Cannot copy a destroyed scene object.");
        return SceneCloner.Clone(original, parent);
    }

    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(original);
        SceneObject copy = Instantiate(original.Owner, parent);
        return (T)copy.Components[original.Owner.ComponentList.IndexOf(original)];
    }

    /// <summary>
    /// Destroys the object at the end of the current frame (or of the next one, when called between frames).
    /// A scene object takes its components and children with it. Null and already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj.IsAlive()) Engine.State.Scene.Destroy(obj);
    }

    /// <summary>Destroys the object now: destruction calls run before this returns.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (obj.IsAlive()) obj.Teardown();
    }

    private static SceneObject? FindNamed(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (SceneObject child in o.Children)
        {
            SceneObject? found = FindNamed(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
