namespace PalluxEngine.Java;

/// <summary>A failure inside the Java bridge: a class or method that does not exist, or an error thrown by Java code.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message)
    {
    }

    public JavaException(string message, Exception inner) : base(message, inner)
    {
    }
}
