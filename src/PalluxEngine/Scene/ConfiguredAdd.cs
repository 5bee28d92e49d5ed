namespace PalluxEngine.Scene;

/// <summary>
/// Adding a component whose settings are in place before its creation call, the way a layout made ahead of time
/// hands a component its connected objects: code that builds a layout wires the fields, then creation runs.
/// </summary>
public static class ConfiguredAdd
{
    public static T AddConfigured<T>(this SceneObject owner, Action<T> configure) where T : SceneComponent, new()
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(configure);
        var component = new T();
        owner.AttachUncreated(component);
        configure(component);
        component.RunCreate();
        if (!component.IsDestroyed) SceneGraph.RefreshActivation(component);
        return component;
    }
}
