using Halden.Core.Base;

/// <summary>
/// Single object of <typeparamref name="T"/> created on first access without a lock; main thread only.
/// </summary>
public abstract class LazySingleton<T> where T : class, new()
{
    private static T? instance;

    protected LazySingleton()
    {
    }

    public static T Instance => instance ??= Activation.Create<T>();
}
