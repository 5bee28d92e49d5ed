using System.Diagnostics.CodeAnalysis;

namespace PalluxEngine.Scene;

public static class EngineObjectExtensions
{
    /// <summary>
    /// The one liveness test: false for a null reference and for an object the world has destroyed.
    /// Safe to call on null.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
