/*
 * Checks what the markup parser and the icon patterns extract, without laying out any text.
 * Decoration tags go through RichTextParser and are compared as short strings such as U2..3, while
 * icon tags are matched by the regexes and fed to SetValue pair by pair.
 */
using PalluxEngine;

namespace Halden.UI.Tests;

using Halden.UI.RichText;

public sealed class RichTextParserTests
{
    private const string U = "<material=underline>";
    private const string S = "<material=strikeout>";
    private const string E = "</material>";

    /// <summary>
    /// Writes each tag as its kind and its inclusive first and last index, in list order; a tag
    /// that is not an underline prints as S.
    /// </summary>
    private static string Describe(List<RichTextTag> tags) =>
        string.Join(" ", tags.Select(t => $"{(t.tagType == RichTextTagType.Underline ? "U" : "S")}{t.start}..{t.end}"));

    /// <summary>
    /// Indices count characters outside tags and skip white space, so in "a b" followed by an
    /// underlined "c d" the letters c and d are 2 and 3. A closing tag ends the innermost open one,
    /// which is why the nested case lists S2..3 before U0..5. An unopened closing tag, an unclosed
    /// opening tag and an empty or blank pair yield nothing, and other materials yield no bar.
    /// </summary>
    [Theory]
    [InlineData("ab" + U + "cd" + E + "ef", "U2..3")]
    [InlineData("a b" + U + "c d" + E, "U2..3")]
    [InlineData("ab" + U + "cd" + E + "ef" + S + "gh" + E, "U2..3 S6..7")]
    [InlineData("ab" + U + "cd" + E + "ef" + S + "gh" + E + "ij" + U + "kl" + E, "U2..3 S6..7 U10..11")]
    [InlineData(E + "ab" + U + "cd" + E, "U2..3")]
    [InlineData(U + E + "ab" + U + "  " + E + U + "cd" + E, "U2..3")]
    [InlineData(U + "ab" + S + "cd" + E, "S2..3")]
    [InlineData(U + "ab" + S + "cd" + E + "ef" + E + "gh" + U + "ij" + E, "S2..3 U0..5 U8..9")]
    [InlineData("<color=red>ab</color>" + U + "<b>c</b><size=30>d</size>" + E, "U2..3")]
    [InlineData("a\nb" + U + " cd \n" + E + "e", "U2..3")]
    [InlineData("<material=bold>ab" + E + "<material=#ff0000>cd" + E + U + "ef" + E, "U4..5")]
    public void PairsCoverTheFirstToLastCountedCharacterBetweenTheirTags(string markup, string expected)
    {
        var parser = new RichTextParser();
        parser.Parse(markup, out List<RichTextTag> tags);
        Assert.Equal(expected, Describe(tags));
        Assert.Same(parser.tagList, tags);
    }

    [Fact]
    public void EveryParseStartsAfresh()
    {
        var parser = new RichTextParser();
        // This leaves an underline open after two characters. Had either carried over, the stray
        // closing tag in the next parse would finish it, or the indices would not restart with x
        // at 0.
        parser.Parse(U + "ab", out _);
        parser.Parse("x" + E + U + "cd" + E, out List<RichTextTag> tags);
        Assert.Equal("U1..2", Describe(tags));
    }

    /// <summary>
    /// A colour that cannot be read leaves the bar white, a height that cannot be read becomes 0,
    /// and the last of two equal keys wins.
    /// </summary>
    [Theory]
    [InlineData("<material=underline c=#FF0000 h=3 n=link p=home>", 1f, 0f, 0f, 3f, "link", "home")]
    [InlineData("<material=strikeout c=blue h=x>", 0f, 0f, 1f, 0f, null, null)]
    [InlineData("<material=underline c=nonsense h=2.5 h=4>", 1f, 1f, 1f, 4f, null, null)]
    public void DecorationAttributes(string opening, float r, float g, float b, float height, string? name, string? parameter)
    {
        new RichTextParser().Parse(opening + "ab" + E, out List<RichTextTag> tags);
        var bar = Assert.IsAssignableFrom<RichTextBarTag>(Assert.Single(tags));
        Assert.Equal(new Color(r, g, b, 1f), bar.color);
        Assert.Equal(height, bar.height);
        Assert.Equal(name, bar.eventName);
        Assert.Equal(parameter, bar.eventParameter);
    }

    /// <summary>
    /// A missing w or h keeps the scale 1, whereas an unreadable one sets it to 0. The unknown key
    /// q is ignored.
    /// </summary>
    [Theory]
    [InlineData("<icon name=star w=2 h=2 n=buy p=42/>", "star", 2f, 2f, "buy", "42", 0)]
    [InlineData("<icon name=coin c=8/>", "coin", 1f, 1f, null, null, 8)]
    [InlineData("<icon name=x w=x c=y h=0.5 q=1/>", "x", 0f, 0.5f, null, null, 0)]
    public void IconAttributes(string tag, string name, float w, float h, string? eventName, string? parameter, int count)
    {
        var match = RichText.imageTagRegex.Match(tag);
        Assert.True(match.Success);
        var info = new RichTextImageInfo { name = match.Groups[1].Value };
        foreach (System.Text.RegularExpressions.Match pair in RichText.imageParaRegex.Matches(match.Groups[2].Value))
            info.SetValue(pair.Groups[1].Value, pair.Groups[2].Value);
        Assert.Equal((name, w, h, eventName, parameter, count),
            (info.name, info.widthScale, info.heightScale, info.eventName, info.eventParameter, info.count));
    }
}
