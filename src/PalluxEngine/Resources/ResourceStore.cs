/*
 * State behind PackagedResources, which holds Lock while it reads or writes InMemory.
 */
namespace PalluxEngine.Resources;

internal sealed class ResourceStore
{
    public readonly Lock Lock = new();
    public readonly Dictionary<string, byte[]> InMemory = new(StringComparer.Ordinal);
    public string Root = Path.Combine(AppContext.BaseDirectory, "assets");
}
