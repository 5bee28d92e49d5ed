using System.Numerics;

namespace PalluxEngine.Scene;

/// <summary>
/// A node of the scene graph: a name, a layer, an active flag, a parent, ordered children, a local transform
/// and components. Creating one puts it into the ambient world as a root of the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneComponent> _components = [];
    private readonly List<SceneObject> _children = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private int _layer;
    private bool _tearingDown;

    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name;
        SceneGraph graph = Engine.State.Scene;
        if (parent is null) graph.Roots.Add(this);
        else
        {
            ThrowIfUnusable(parent);
            _parent = parent;
            parent._children.Add(this);
        }
    }

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Scale, then rotation, then translation, relative to the parent.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 WorldPosition => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.WorldMatrix);

    /// <summary>Layer index, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)value, (uint)LayerTable.Count, nameof(value));
            _layer = value;
        }
    }

    /// <summary>Layer by its name in <see cref="Layers"/>; setting an unknown name throws.</summary>
    public string LayerName
    {
        get => Layers.NameOf(_layer);
        set
        {
            int index = Layers.IndexOf(value);
            if (index < 0) throw new ArgumentException("Unknown layer name: " + value, nameof(value));
            _layer = index;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneObject? o = this; o is not null; o = o._parent)
                if (!o._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Sets the own active flag; components below start or stop receiving frame calls.</summary>
    public void Activate(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        SceneGraph.RefreshActivation(this);
    }

    /// <summary>True when this object's root was marked to survive scene loads.</summary>
    public bool KeepsAcrossLoads => Root._keepFlag;

    internal bool _keepFlag;

    public SceneObject? Parent => _parent;

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o._parent is not null) o = o._parent;
            return o;
        }
    }

    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];

    public IReadOnlyList<SceneComponent> Components => _components;

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the roots), as the last child.</summary>
    public void SetParent(SceneObject? parent)
    {
        ThrowIfUnusable(this);
        if (parent == _parent) return;
        if (parent is not null)
        {
            ThrowIfUnusable(parent);
            for (SceneObject? o = parent; o is not null; o = o._parent)
                if (o == this) throw new InvalidOperationException("A scene object cannot be its own ancestor.");
        }
        Siblings.Remove(this);
        _parent = parent;
        Siblings.Add(this);
        SceneGraph.RefreshActivation(this);
    }

    /// <summary>Position among the siblings (or among the roots); setting clamps and moves the object.</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            List<SceneObject> siblings = Siblings;
            if (!siblings.Remove(this)) return;
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    /// <summary>Direct child by name, or a path of names joined by '/'; null when there is none.</summary>
    public SceneObject? FindChild(string path)
    {
        SceneObject? current = this;
        foreach (Range part in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[part];
            if (name.IsEmpty) continue;
            SceneObject? next = null;
            foreach (SceneObject child in current._children)
            {
                if (name.SequenceEqual(child.Name)) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Adds a component; its creation call runs before this returns.</summary>
    public T Add<T>() where T : SceneComponent, new() => (T)Attach(new T());

    /// <summary>Adds a component of a runtime type with a parameterless constructor.</summary>
    public SceneComponent Add(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!typeof(SceneComponent).IsAssignableFrom(componentType) || componentType.IsAbstract)
            throw new ArgumentException(componentType.FullName + " is not a concrete scene component.", nameof(componentType));
        return Attach((SceneComponent)Activator.CreateInstance(componentType)!);
    }

    /// <summary>First component assignable to <typeparamref name="T"/> (class or interface), or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (SceneComponent c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = Get<T>();
        return component is not null;
    }

    /// <summary>Appends every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (SceneComponent c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>
    /// First match on this object or below it, depth first in child order. Inactive objects are skipped
    /// unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindBelow<T>(this, includeInactive);
    }

    /// <summary>Every match on this object and below it, depth first in child order.</summary>
    public void FindAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectBelow(this, results, includeInactive);
    }

    internal List<SceneComponent> ComponentList => _components;

    internal List<SceneObject> ChildList => _children;

    internal bool TearingDown => _tearingDown;

    internal override void Teardown()
    {
        if (IsDestroyed || _tearingDown) return;
        _tearingDown = true;
        // Each teardown unlinks itself; nothing can be added meanwhile (both paths check _tearingDown).
        while (_components.Count > 0) _components[0].Teardown();
        while (_children.Count > 0) _children[0].Teardown();
        Siblings.Remove(this);
        _parent = null;
        IsDestroyed = true;
    }

    private List<SceneObject> Siblings => _parent is null ? Engine.State.Scene.Roots : _parent._children;

    private SceneComponent Attach(SceneComponent component)
    {
        AttachUncreated(component);
        component.RunCreate();
        if (!component.IsDestroyed) SceneGraph.RefreshActivation(component);
        return component;
    }

    internal void AttachUncreated(SceneComponent component)
    {
        ThrowIfUnusable(this);
        component.Bind(this);
        _components.Add(component);
        Engine.State.Scene.Components.Add(component);
    }

    /// <summary>For copies under construction, whose components are not yet activated.</summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    private static T? FindBelow<T>(SceneObject o, bool includeInactive) where T : class
    {
        T? own = o.Get<T>();
        if (own is not null) return own;
        foreach (SceneObject child in o._children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            T? found = FindBelow<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectBelow<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        o.GetAll(results);
        foreach (SceneObject child in o._children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            CollectBelow(child, results, includeInactive);
        }
    }

    private static void ThrowIfUnusable(SceneObject o)
    {
        if (o.IsDestroyed || o._tearingDown)
            throw new InvalidOperationException("The scene object '" + o.Name + "' has been destroyed.");
    }
}
