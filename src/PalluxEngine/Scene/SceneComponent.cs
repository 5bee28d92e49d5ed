using System.Collections;
using System.Reflection;
using PalluxEngine.Logging;
using PalluxEngine.Tasks;

namespace PalluxEngine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: <see cref="OnCreate"/> at once inside
/// <see cref="SceneObject.Add{T}"/>; <see cref="OnFirstFrame"/> at the start of the first frame in which the
/// component is active and enabled, before its first <see cref="OnFrame"/>; <see cref="OnFrame"/> and
/// <see cref="OnLateFrame"/> every frame while active and enabled; <see cref="OnDestroy"/> once when destroyed.
/// <see cref="OnActivated"/> / <see cref="OnDeactivated"/> follow changes of <see cref="IsActiveAndEnabled"/>.
/// An exception from any of these goes to the log stream and does not stop the frame.
/// </summary>
public abstract class SceneComponent : EngineObject, ITaskOwner
{
    private SceneObject? _owner;
    private bool _enabled = true;
    private readonly List<FrameTask> _tasks = [];

    internal bool _started;
    internal bool _activeState;
    internal bool _tearingDown;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("The component is not attached; add it with SceneObject.Add.");

    public override string Name
    {
        get => _owner?.Name ?? "";
        set { if (_owner is not null) _owner.Name = value; }
    }

    /// <summary>A disabled component gets no frame calls; its frame tasks keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner is not null && !IsDestroyed) SceneGraph.RefreshActivation(this);
        }
    }

    public bool IsActiveAndEnabled => _activeState;

    /// <summary>True while the frame and late-frame calls reach this component.</summary>
    internal bool RunsFrames => _started && _activeState && !IsDestroyed;

    public T? Get<T>() where T : class => Owner.Get<T>();

    public virtual void OnCreate() { }
    public virtual void OnFirstFrame() { }
    public virtual void OnFrame() { }
    public virtual void OnLateFrame() { }
    public virtual void OnActivated() { }
    public virtual void OnDeactivated() { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// Starts a frame task owned by this component. Its first step runs before this returns. The routine may
    /// yield null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
    /// <see cref="WaitEndOfFrame"/>, an <see cref="IFrameWait"/> (web requests are), another
    /// <see cref="IEnumerator"/> (runs nested) or a <see cref="FrameTask"/> (waits for it).
    /// </summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfUnusable();
        return Engine.State.Tasks.Start(this, routine, null, null);
    }

    /// <summary>
    /// Starts the component's own IEnumerator-returning method of that name (public or not, with no parameter
    /// or one), so that it can later be stopped by name. Logs an error and returns null when there is none.
    /// </summary>
    public FrameTask? StartTask(string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        ThrowIfUnusable();
        MethodInfo? method = FindTaskMethod(GetType(), methodName, argument is not null);
        if (method is null)
        {
            LogStream.Error("Frame task '" + methodName + "' couldn't be started: " + GetType().Name + " has no such method.");
            return null;
        }
        object?[] args = method.GetParameters().Length == 0 ? [] : [argument];
        IEnumerator routine;
        try
        {
            routine = (IEnumerator)method.Invoke(this, args)!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            LogStream.Exception(ex.InnerException);
            return null;
        }
        return Engine.State.Tasks.Start(this, routine, methodName, null);
    }

    public void StopTask(FrameTask? task)
    {
        if (task is null || task.Owner != this) return;
        Engine.State.Tasks.Stop(task);
    }

    /// <summary>Stops the tasks of this component that run the given routine.</summary>
    public void StopTask(IEnumerator? routine)
    {
        if (routine is null) return;
        foreach (FrameTask task in _tasks.ToArray())
            if (task.Routine == routine) Engine.State.Tasks.Stop(task);
    }

    /// <summary>Stops the tasks of this component started by that method name.</summary>
    public void StopTask(string methodName)
    {
        foreach (FrameTask task in _tasks.ToArray())
            if (task.MethodName == methodName) Engine.State.Tasks.Stop(task);
    }

    public void StopAllTasks()
    {
        foreach (FrameTask task in _tasks.ToArray()) Engine.State.Tasks.Stop(task);
    }

    bool ITaskOwner.TakesTasks => !IsDestroyed && !_tearingDown;

    List<FrameTask> ITaskOwner.RunningTasks => _tasks;

    internal void Bind(SceneObject owner) => _owner = owner;

    internal void RunCreate() => SceneGraph.Invoke(this, static c => c.OnCreate());

    internal override void Teardown()
    {
        if (IsDestroyed || _tearingDown) return;
        _tearingDown = true;
        StopAllTasks();
        if (_activeState)
        {
            _activeState = false;
            SceneGraph.Invoke(this, static c => c.OnDeactivated());
        }
        SceneGraph.Invoke(this, static c => c.OnDestroy());
        _owner?.ComponentList.Remove(this);
        IsDestroyed = true;
        Engine.State.Scene.ComponentsDirty = true;
    }

    private void ThrowIfUnusable()
    {
        if (_owner is null || IsDestroyed || _tearingDown)
            throw new InvalidOperationException("Frame tasks need a live, attached component.");
    }

    private static MethodInfo? FindTaskMethod(Type type, string name, bool hasArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name != name || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType) || m.IsGenericMethodDefinition) continue;
                int count = m.GetParameters().Length;
                if (count == 1 || (count == 0 && !hasArgument)) return m;
            }
        }
        return null;
    }
}
