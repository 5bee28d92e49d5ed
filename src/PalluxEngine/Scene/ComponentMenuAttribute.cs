namespace PalluxEngine.Scene;

/// <summary>Where a component is listed in the editor's component menu, for example "UI/Text/TextSpacing".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ComponentMenuAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
