namespace Halden.UI.RichText;

/// <summary>
/// The groups of a matched icon tag, opening decoration tag or attribute pair, read off the match's span so that
/// no capture objects are made. Each split is exact for text its pattern matched.
/// </summary>
internal static class RichTextMarkup
{
    /// <summary>Length of "&lt;icon name=" before an icon's sprite name.</summary>
    public const int IconPrefix = 11;

    /// <summary>Length of "/&gt;" closing an icon tag.</summary>
    public const int IconSuffix = 2;

    /// <summary>Length of "&lt;material=" before a decoration's kind.</summary>
    public const int DecorationPrefix = 10;

    /// <summary>Length of "&gt;" closing a decoration tag.</summary>
    public const int DecorationSuffix = 1;

    /// <summary>
    /// Splits a tag matched by "prefix([^&gt;\s]+)([^&gt;]*)suffix": what stands between prefix and suffix holds no
    /// "&gt;", so the greedy first group is its white-space-free start and the second group the rest.
    /// </summary>
    public static void SplitTag(ReadOnlySpan<char> tag, int prefix, int suffix, out ReadOnlySpan<char> first, out ReadOnlySpan<char> rest)
    {
        ReadOnlySpan<char> inner = tag[prefix..^suffix];
        int end = 0;
        while (end < inner.Length && !char.IsWhiteSpace(inner[end])) end++;
        first = inner[..end];
        rest = inner[end..];
    }

    /// <summary>Splits a pair matched by "(\w+)=([^\s]+)" at its first "=", which word characters never contain.</summary>
    public static void SplitPair(ReadOnlySpan<char> pair, out ReadOnlySpan<char> key, out ReadOnlySpan<char> value)
    {
        int equals = pair.IndexOf('=');
        key = pair[..equals];
        value = pair[(equals + 1)..];
    }
}
