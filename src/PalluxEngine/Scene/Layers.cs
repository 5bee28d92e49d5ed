namespace PalluxEngine.Scene;

/// <summary>The world's table of 32 layers, index to name and back. Unnamed layers have the empty name.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 1;

    /// <summary>Index of the layer with this name, or -1.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Engine.State.Layers.Names, name);
    }

    /// <summary>Name of the layer, or "" for an unnamed or out-of-range index.</summary>
    public static string NameOf(int index) =>
        (uint)index < LayerTable.Count ? Engine.State.Layers.Names[index] : "";

    /// <summary>Names a layer; an empty name frees it.</summary>
    public static void Define(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)LayerTable.Count, nameof(index));
        Engine.State.Layers.Names[index] = name ?? "";
    }
}
