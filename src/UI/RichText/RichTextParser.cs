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

    // Reused across parses: the reduced markup and the opening-tag parsers.
    private char[] _reduced = [];
    private readonly List<RichTextTagParser> _parsers = [];
    private int _parsersUsed;

    /// <summary>Texts cut out of the markup by this parser and by the rich text that owns it.</summary>
    internal RichTextStrings Strings { get; } = new();

    /// <summary>Fills and hands back <see cref="tagList"/>: inner pairs before the pairs around them.</summary>
    public void Parse(string richText, out List<RichTextTag> tags)
    {
        tagParserStack.Clear();
        tagList.Clear();
        _parsersUsed = 0;
        ReadOnlySpan<char> text = Reduce(richText);
        int counted = 0;
        int scanned = 0;
        foreach (ValueMatch m in regex.EnumerateMatches(text))
        {
            counted += CountedBetween(text, scanned, m.Index);
            scanned = m.Index + m.Length;
            ReadOnlySpan<char> tag = text.Slice(m.Index, m.Length);
            if (tag.SequenceEqual(endStr))
            {
                if (tagParserStack.Count == 0) continue;
                RichTextTagParser parser = tagParserStack.Pop();
                parser.end = counted - 1;
                if (parser.end < parser.start) continue;
                if (parser.Parse() is RichTextTag record) tagList.Add(record);
            }
            else
            {
                RichTextTagParser parser = NextParser();
                parser.content = Strings.Get(tag);
                parser.start = counted;
                parser.end = 0;
                tagParserStack.Push(parser);
            }
        }
        tags = tagList;
    }

    /// <summary>The markup without the tags this pass removes and without line feeds.</summary>
    private ReadOnlySpan<char> Reduce(string richText)
    {
        if (_reduced.Length < richText.Length) _reduced = new char[Math.Max(richText.Length, 2 * _reduced.Length)];
        int length = 0;
        int kept = 0;
        foreach (ValueMatch m in deleteTagRegex.EnumerateMatches(richText))
        {
            length = CopyWithoutLineFeeds(richText, kept, m.Index, length);
            kept = m.Index + m.Length;
        }
        length = CopyWithoutLineFeeds(richText, kept, richText.Length, length);
        return _reduced.AsSpan(0, length);
    }

    private int CopyWithoutLineFeeds(string text, int from, int to, int length)
    {
        for (int i = from; i < to; i++)
            if (text[i] != '\n') _reduced[length++] = text[i];
        return length;
    }

    private RichTextTagParser NextParser()
    {
        if (_parsersUsed == _parsers.Count) _parsers.Add(new RichTextTagParser { _strings = Strings });
        return _parsers[_parsersUsed++];
    }

    private static int CountedBetween(ReadOnlySpan<char> text, int from, int to)
    {
        int n = 0;
        for (int i = from; i < to; i++)
            if (text[i] != ' ') n++;
        return n;
    }
}
