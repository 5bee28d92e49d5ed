namespace PalluxEngine.Java;

/// <summary>
/// A Java class known to the bridge: its static methods and the instance methods its objects answer. Build one
/// with <see cref="AddStatic"/> and <see cref="AddMethod"/>, hand it to <see cref="JavaBridge.Register"/>, and
/// look it up by name with <see cref="JavaBridge.FindClass"/>.
/// </summary>
public sealed class JavaClass
{
    private readonly Dictionary<string, Func<object?[], object?>> _statics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<JavaObject, object?[], object?>> _methods = new(StringComparer.Ordinal);

    public JavaClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The fully qualified name, dots between packages ("com.example.Util").</summary>
    public string Name { get; }

    public JavaClass AddStatic(string method, Func<object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _statics[method] = body;
        return this;
    }

    public JavaClass AddMethod(string method, Func<JavaObject, object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _methods[method] = body;
        return this;
    }

    /// <summary>A new object of this class; <paramref name="state"/> is whatever its methods keep.</summary>
    public JavaObject NewObject(object? state = null) => new(this, state);

    public void CallStatic(string method, params object?[] args) => Invoke(_statics, "static method", method, b => b(args));

    public T CallStatic<T>(string method, params object?[] args) =>
        Result<T>(method, Invoke(_statics, "static method", method, b => b(args)));

    internal object? CallOn(JavaObject target, string method, object?[] args) =>
        Invoke(_methods, "method", method, b => b(target, args));

    internal static T Result<T>(string method, object? value) => value switch
    {
        T typed => typed,
        null when default(T) is null => default!,
        _ => throw new JavaException($"java.lang.ClassCastException: {method} returned {value?.GetType().Name ?? "null"}, not {typeof(T).Name}"),
    };

    private object? Invoke<TBody>(Dictionary<string, TBody> table, string kind, string method, Func<TBody, object?> call)
    {
        if (!table.TryGetValue(method, out TBody? body))
            throw new JavaException($"java.lang.NoSuchMethodError: no {kind} with name='{method}' in class {Name}");
        try
        {
            return call(body);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new JavaException($"{ex.GetType().Name}: {ex.Message}", ex);
        }
    }
}
