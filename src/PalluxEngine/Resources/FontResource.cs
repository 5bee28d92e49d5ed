namespace PalluxEngine.Resources;

/// <summary>A font file (.ttf, .otf or a .ttc collection) by name; the bytes are read on first use.</summary>
public sealed class FontResource
{
    private readonly Func<byte[]> _load;
    private byte[]? _bytes;

    internal FontResource(string name, string? filePath, Func<byte[]> load)
    {
        Name = name;
        FilePath = filePath;
        _load = load;
    }

    public string Name { get; }

    /// <summary>The file it comes from, or null for an in-memory font.</summary>
    public string? FilePath { get; }

    public byte[] Bytes => _bytes ??= _load();
}
