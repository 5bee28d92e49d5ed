using System.Text.RegularExpressions;

namespace Halden.UI.RichText;

/// <summary>
/// The decoration pass. Indices count the characters of the markup left after removing every tag but
/// decoration and icon tags and every line feed, with spaces not counted and decoration tags taking no room.
/// A pair's range runs from the first to the last counted character between its tags, so whatever stands
/// before a pair (other pairs, stray closings, unclosed openings, empty pairs) never shifts it.
/// </summary>
public class RichTextParser
{
    public const string endStr = "</material>";

    public static readonly Regex regex = new(@"</*material[^>]*>", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    public static readonly Regex deleteTagRegex = new(@"</*(?!/*mat)(?!ico)[^>]*>", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    public readonly Stack<RichTextTagParser> tagParserStack = new();
    public readonly List<RichTextTag> tagList = [];

    /// <summary>Fills and hands back <see cref="tagList"/>: inner pairs before the pairs around them.</summary>
    public void Parse(string richText, out List<RichTextTag> tags)
    {
        tagParserStack.Clear();
        tagList.Clear();
        string text = deleteTagRegex.Replace(richText, "").Replace("\n", "");
        int counted = 0;
        int scanned = 0;
        for (Match m = regex.Match(text); m.Success; m = m.NextMatch())
        {
            counted += CountedBetween(text, scanned, m.Index);
            scanned = m.Index + m.Length;
            if (m.Value == endStr)
            {
                if (tagParserStack.Count == 0) continue;
                RichTextTagParser parser = tagParserStack.Pop();
                parser.end = counted - 1;
                if (parser.end < parser.start) continue;
                if (parser.Parse() is RichTextTag tag) tagList.Add(tag);
            }
            else
            {
                tagParserStack.Push(new RichTextTagParser { content = m.Value, start = counted });
            }
        }
        tags = tagList;
    }

    private static int CountedBetween(string text, int from, int to)
    {
        int n = 0;
        for (int i = from; i < to; i++)
            if (text[i] != ' ') n++;
        return n;
    }
}
