/*
 * Stores the names that Layers maps to and from indices.
 */
namespace PalluxEngine.Scene;

internal sealed class LayerTable
{
    public const int Count = 32;
    public readonly string[] Names = new string[Count];

    public LayerTable()
    {
        // Without this, NameOf would return null for unnamed layers.
        Array.Fill(Names, "");
        Names[Layers.Default] = "Default";
        Names[Layers.UI] = "UI";
        Names[2] = "Overlay";
    }
}
