/*
 * Runs random markup through the icon and decoration patterns and compares each match's captured
 * groups with what SplitTag and SplitPair cut out of the same text. The regex groups serve as the
 * reference, so a change to a pattern has to be matched in the splitting code and its prefix and
 * suffix constants.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Halden.UI.Tests;

using Halden.UI.RichText;

/// <summary>The layout reads tag groups off the match without captures; they must equal the patterns' own groups.</summary>
public sealed class RichTextMarkupTests
{
    /// <summary>
    /// Stray slashes, doubled equals signs and several kinds of white space are included because
    /// those are the places where splitting by hand could part from the patterns.
    /// </summary>
    private static readonly string[] s_pieces =
    [
        "<icon name=", "<material=", "a", "b/", "/", "/>", ">", " ", "\t", "\u3000", "\n", "w=2", "c=#ff0000", "n=",
        "p=x", "==", "=", "<", "中", "underline", "strikeout", "#1", "k_1=v/", "<icon name=a/>",
    ];

    [Fact]
    public void TagAndPairSplitsEqualThePatternGroups()
    {
        var random = new Random(7);
        int tags = 0, pairs = 0;
        for (int i = 0; i < 3000; i++)
        {
            var sb = new StringBuilder();
            for (int p = random.Next(1, 16); p > 0; p--) sb.Append(s_pieces[random.Next(s_pieces.Length)]);
            string markup = sb.ToString();
            tags += CheckTags(RichText.imageTagRegex, markup, RichTextMarkup.IconPrefix, RichTextMarkup.IconSuffix, ref pairs);
            tags += CheckTags(RichTextTagParser.tagRegex, markup, RichTextMarkup.DecorationPrefix, RichTextMarkup.DecorationSuffix, ref pairs);
        }
        // Random text may match nothing and so compare nothing; the minimum counts keep the test
        // from passing empty.
        Assert.True(tags > 500 && pairs > 200, $"too few cases: {tags} tags, {pairs} pairs");
    }

    private static int CheckTags(Regex pattern, string markup, int prefix, int suffix, ref int pairs)
    {
        int found = 0;
        foreach (Match m in pattern.Matches(markup))
        {
            found++;
            RichTextMarkup.SplitTag(m.Value, prefix, suffix, out ReadOnlySpan<char> first, out ReadOnlySpan<char> rest);
            Assert.Equal(m.Groups[1].Value, first.ToString());
            Assert.Equal(m.Groups[2].Value, rest.ToString());
            // Pairs are searched in the captured group, which has just been shown to equal the
            // hand-cut rest.
            foreach (Match pair in RichText.imageParaRegex.Matches(m.Groups[2].Value))
            {
                pairs++;
                RichTextMarkup.SplitPair(pair.Value, out ReadOnlySpan<char> key, out ReadOnlySpan<char> value);
                Assert.Equal(pair.Groups[1].Value, key.ToString());
                Assert.Equal(pair.Groups[2].Value, value.ToString());
            }
        }
        return found;
    }
}
