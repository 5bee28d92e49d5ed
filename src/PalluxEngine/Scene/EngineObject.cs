namespace PalluxEngine.Scene;

/// <summary>
/// Base of everything the world can destroy: scene objects, scene components, and assets made from code
/// (materials, textures...). A destroyed object stays a valid reference but counts as absent
/// (<see cref="EngineObjectExtensions.IsAlive"/>).
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been torn down.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>Set while a deferred destroy is queued, so it is queued once.</summary>
    internal bool _destroyQueued;

    /// <summary>Releases what an asset holds; runs once, when the world destroys it.</summary>
    protected virtual void OnReleased() { }

    internal virtual void Teardown()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnReleased();
    }

    public override string ToString() => Name;
}
