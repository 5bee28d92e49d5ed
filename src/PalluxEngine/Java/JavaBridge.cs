namespace PalluxEngine.Java;

/// <summary>
/// The bridge to Java code on Android. Nothing runs Java here: a platform simulation registers the classes
/// the application calls, and callers look them up by name as they would on the device.
/// </summary>
public static class JavaBridge
{
    /// <summary>Makes <paramref name="javaClass"/> findable by its name, replacing an earlier class of that name.</summary>
    public static void Register(JavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        JavaState state = Engine.State.Java;
        lock (state.Lock) state.Classes[javaClass.Name] = javaClass;
    }

    /// <summary>The class of that name; a <see cref="JavaException"/> when none is registered.</summary>
    public static JavaClass FindClass(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        JavaState state = Engine.State.Java;
        lock (state.Lock)
        {
            return state.Classes.GetValueOrDefault(name)
                   ?? throw new JavaException("java.lang.ClassNotFoundException: " + name);
        }
    }
}
