namespace Halden.UI.RichText;

/// <summary>
/// Strings cut out of markup (tag texts, names, attribute keys and values), kept so that laying out the same
/// markup again allocates none. Bounded: once full it starts afresh.
/// </summary>
internal sealed class RichTextStrings
{
    private const int Capacity = 256;

    private readonly HashSet<string> _set = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public RichTextStrings() => _lookup = _set.GetAlternateLookup<ReadOnlySpan<char>>();

    public string Get(ReadOnlySpan<char> text)
    {
        if (_lookup.TryGetValue(text, out string? known)) return known;
        if (_set.Count >= Capacity) _set.Clear();
        string made = text.ToString();
        _set.Add(made);
        return made;
    }
}
