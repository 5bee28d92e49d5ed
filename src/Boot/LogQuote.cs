using System.Globalization;
using System.Text;

namespace Halden.Boot;

/// <summary>
/// Outside text (replies, files, URLs built from them) as a log line may quote it: cut at
/// <see cref="BootLimits.QuotedChars"/> with a marker, control characters and line separators escaped, so no
/// reply can end a line and forge another.
/// </summary>
public static class LogQuote
{
    public static string Quote(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int limit = BootLimits.QuotedChars;
        int shown = Math.Min(text.Length, limit);
        if (shown == text.Length && !NeedsEscape(text)) return text;
        var quoted = new StringBuilder(shown + 32);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': quoted.Append("\\n"); break;
                case '\r': quoted.Append("\\r"); break;
                case '\t': quoted.Append("\\t"); break;
                default:
                    if (IsBreaking(c)) quoted.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else quoted.Append(c);
                    break;
            }
        }
        if (shown < text.Length) quoted.Append("…[cut, ").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars]");
        return quoted.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        foreach (char c in text)
            if (IsBreaking(c)) return true;
        return false;
    }

    /// <summary>Control characters (C0, DEL, C1), the Unicode line and paragraph separators.</summary>
    private static bool IsBreaking(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
