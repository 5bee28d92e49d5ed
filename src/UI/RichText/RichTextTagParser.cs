using System.Text.RegularExpressions;

namespace Halden.UI.RichText;

/// <summary>One opening decoration tag with the range it opened, turned into a record once it is closed.</summary>
public class RichTextTagParser
{
    public static readonly Regex tagRegex = new(@"<material=([^>\s]+)([^>]*)>", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    public static readonly Regex paraRegex = new(@"(\w+)=([^\s]+)", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    public string content = "";
    public int start;
    public int end;

    // Set by the rich text parser that owns this one, so attribute texts of repeated markup are not made again.
    internal RichTextStrings? _strings;

    /// <summary>The underline or strikeout record of <see cref="content"/>, or null for any other kind.</summary>
    public RichTextTag? Parse()
    {
        foreach (ValueMatch match in tagRegex.EnumerateMatches(content))
        {
            RichTextMarkup.SplitTag(content.AsSpan(match.Index, match.Length), RichTextMarkup.DecorationPrefix,
                RichTextMarkup.DecorationSuffix, out ReadOnlySpan<char> kind, out ReadOnlySpan<char> attributes);
            if (kind.StartsWith('#')) return null;
            RichTextTag? tag = kind switch
            {
                "strikeout" => new RichTextStrikeoutTag(),
                "underline" => new RichTextUnderlineTag(),
                _ => null,
            };
            if (tag is null) return null;
            tag.start = start;
            tag.end = end;
            foreach (ValueMatch pair in paraRegex.EnumerateMatches(attributes))
            {
                RichTextMarkup.SplitPair(attributes.Slice(pair.Index, pair.Length), out ReadOnlySpan<char> key, out ReadOnlySpan<char> value);
                tag.SetValue(Text(key), Text(value));
            }
            return tag;
        }
        return null;
    }

    private string Text(ReadOnlySpan<char> text) => _strings is null ? text.ToString() : _strings.Get(text);
}
