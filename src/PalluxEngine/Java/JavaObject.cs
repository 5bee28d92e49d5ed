namespace PalluxEngine.Java;

/// <summary>An object on the Java side; calls go to the instance methods of its class.</summary>
public sealed class JavaObject
{
    internal JavaObject(JavaClass javaClass, object? state)
    {
        Class = javaClass;
        State = state;
    }

    public JavaClass Class { get; }

    /// <summary>What the object's methods keep between calls.</summary>
    public object? State { get; set; }

    public void Call(string method, params object?[] args) => Class.CallOn(this, method, args);

    public T Call<T>(string method, params object?[] args) => JavaClass.Result<T>(method, Class.CallOn(this, method, args));
}
