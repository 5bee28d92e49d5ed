namespace PalluxEngine.Java;

/// <summary>The classes registered with the bridge; part of the engine state, so a reset forgets them.</summary>
internal sealed class JavaState
{
    public readonly Lock Lock = new();
    public readonly Dictionary<string, JavaClass> Classes = new(StringComparer.Ordinal);
}
