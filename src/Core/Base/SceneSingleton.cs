using PalluxEngine.Scene;

namespace Halden.Core.Base;

/// <summary>
/// Scene component of which one instance is registered per <typeparamref name="T"/>: the first one created, one
/// found active in the loaded scenes, or one that <see cref="Instance"/> creates on an object named "[ T ]". The
/// registered component's object survives scene loads; any later <typeparamref name="T"/> destroys its own scene
/// object (at the end of the frame, like every engine destroy). Main thread only.
/// </summary>
/// <remarks>
/// <see cref="Instance"/> may register a component found in the scene before its creation hook has run (a scene
/// builder adds components one after another). When that hook then runs it recognises itself as the registered
/// instance: it stays, and <see cref="Init"/> runs on it then, once.
/// </remarks>
public class SceneSingleton<T> : SceneComponent where T : SceneSingleton<T>, new()
{
    private static T? _instance;
    private static readonly object SynClock = new();

    /// <summary>The registered component, found in the loaded scenes or created when there is none alive.</summary>
    public static T Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            _instance = World.FindFirst<T>();

            lock (SynClock)
            {
                if (_instance.IsAlive()) return _instance;
                var owner = new SceneObject("[ " + typeof(T).Name + " ]");
                _instance = owner.Add<T>();
                return _instance;
            }
        }
    }

    /// <summary>One-time set-up; runs on the component that becomes the registered instance.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Registration and duplicate handling; an override must call the base, or nothing is registered.</summary>
    public override void OnCreate()
    {
        World.KeepAcrossLoads(this);
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            World.Destroy(Owner);
            return;
        }

        _instance = (T)this;
        Init();
    }
}
