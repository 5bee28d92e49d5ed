using System.Reflection;
using System.Runtime.Loader;

namespace PalluxEngine.HotUpdate;

/// <summary>
/// The context hot-update assemblies are loaded into. <see cref="Load"/> defers every reference to the default
/// context, so contracts shared with the host (the system's own types) keep one identity; assemblies loaded
/// here from bytes resolve one another through the context's own cache.
/// </summary>
internal sealed class HotUpdateLoadContext() : AssemblyLoadContext("HotUpdate", isCollectible: true)
{
    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
