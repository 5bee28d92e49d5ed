namespace PalluxEngine.Text;

/// <summary>
/// Where a line may wrap: after white space, and on either side of a CJK character unless punctuation
/// forbids it (no closing mark at a line start, no opening mark at a line end).
/// </summary>
internal static class LineBreakRules
{
    private const string NoBreakBefore = "!%),.:;?]}¢°·’”…‥、。〃々〉》」』】〕〗〞ゝゞー！％），．：；？］｝～";
    private const string NoBreakAfter = "([{£¥‘“〈《「『【〔〖〝＄（［｛￡￥";

    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF)
        || (cp >= 0xAC00 && cp <= 0xD7AF)
        || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFE30 && cp <= 0xFE4F)
        || (cp >= 0xFF00 && cp <= 0xFFEF)
        || (cp >= 0x20000 && cp <= 0x3FFFF);

    public static bool CanBreakBetween(in LayoutChar previous, in LayoutChar current)
    {
        if (current.Kind is not CharKind.Glyph) return false;
        if (previous.Kind is CharKind.Space) return !IsNoBreakSpace(previous.Codepoint);
        if (!IsCjk(previous.Codepoint) && !IsCjk(current.Codepoint)) return false;
        return !Contains(NoBreakBefore, current.Codepoint) && !Contains(NoBreakAfter, previous.Codepoint);
    }

    private static bool IsNoBreakSpace(int cp) => cp is 0x00A0 or 0x2007 or 0x202F;

    private static bool Contains(string set, int cp) => cp <= char.MaxValue && set.Contains((char)cp);
}
