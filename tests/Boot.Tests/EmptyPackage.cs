using PalluxEngine;
using PalluxEngine.Resources;

namespace Boot.Tests;

/// <summary>A fresh engine world whose packaged resources are only those a test registers.</summary>
internal static class EmptyPackage
{
    public static void Reset()
    {
        Engine.Reset();
        PackagedResources.Root = Path.Combine(Path.GetTempPath(), "boot-tests-no-assets-" + Environment.ProcessId);
    }
}
