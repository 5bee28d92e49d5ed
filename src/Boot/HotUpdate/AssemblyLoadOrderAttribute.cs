namespace Halden.Boot;

/// <summary>Marks a hot-update assembly whose <see cref="ILoadConstraint"/> types are entry objects.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class AssemblyLoadOrderAttribute(AssemblyLoadOrder order) : Attribute
{
    public AssemblyLoadOrder AssemblyLoadOrder { get; } = order;
}
