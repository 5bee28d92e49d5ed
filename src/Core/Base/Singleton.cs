namespace Halden.Core.Base;

/// <summary>
/// Process-wide single object of <typeparamref name="T"/>, created on first access under a lock owned by the
/// closed type. Safe to read from any thread.
/// </summary>
/// <typeparam name="T">The concrete singleton, which passes itself.</typeparam>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;
    private static readonly object SynClock = new();

    /// <summary>Runs <see cref="Init"/> as part of construction, so it has finished before the object is published.</summary>
    public Singleton()
    {
        Init();
    }

    /// <summary>The one object, created on first access (and again after <see cref="Destroy"/>).</summary>
    public static T Instance
    {
        get
        {
            // Acquire read pairs with the release write below: a reader that sees the reference also sees
            // everything the constructor and Init wrote.
            T? instance = Volatile.Read(ref _instance);
            if (instance is not null) return instance;

            lock (SynClock)
            {
                instance = _instance;
                if (instance is not null) return instance;

                instance = Activation.Create<T>();
                Volatile.Write(ref _instance, instance);
                return instance;
            }
        }
    }

    /// <summary>Same object as <see cref="Instance"/>.</summary>
    public static T Ins => Instance;

    /// <summary>One-time set-up of a subclass; runs once for every constructed object.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Forgets the registered object, so the next access builds a new one. Nothing else is released.</summary>
    public virtual void Destroy()
    {
        Volatile.Write(ref _instance, null);
    }
}
