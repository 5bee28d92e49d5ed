using PalluxEngine;
using PalluxEngine.Scene;

namespace Halden.Core.Tests;

/// <summary>
/// Starts an empty engine world. The old world's roots are destroyed first, so statics that hold components of it
/// (registered singletons, the async kit's runner) see them as absent instead of reusing them.
/// </summary>
internal static class FreshWorld
{
    public static void Start()
    {
        foreach (SceneObject root in World.Roots.ToArray()) World.DestroyNow(root);
        Engine.Reset();
    }
}
