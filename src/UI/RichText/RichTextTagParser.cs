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

    /// <summary>The underline or strikeout record of <see cref="content"/>, or null for any other kind.</summary>
    public RichTextTag? Parse()
    {
        Match match = tagRegex.Match(content);
        if (!match.Success) return null;
        string kind = match.Groups[1].Value;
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
        for (Match pair = paraRegex.Match(match.Groups[2].Value); pair.Success; pair = pair.NextMatch())
            tag.SetValue(pair.Groups[1].Value, pair.Groups[2].Value);
        return tag;
    }
}
