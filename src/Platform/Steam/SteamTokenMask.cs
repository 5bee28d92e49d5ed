using System.Text.RegularExpressions;

namespace SteamPlugin;

/// <summary>
/// Hides session tokens in text bound for the log: the value of every "sdkToken" member keeps only its last
/// four characters. Works on the raw text, so a result that is not valid JSON is masked too.
/// </summary>
internal static partial class SteamTokenMask
{
    private const int Visible = 4;

    [GeneratedRegex("(\"sdkToken\"\\s*:\\s*\")((?:[^\"\\\\]|\\\\.)*)(\")")]
    private static partial Regex TokenMember();

    public static string Mask(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("sdkToken", StringComparison.Ordinal)) return text ?? "";
        return TokenMember().Replace(text, m => m.Groups[1].Value + MaskToken(m.Groups[2].Value) + m.Groups[3].Value);
    }

    /// <summary>All but the last four characters become '*'; a token of four characters or fewer is hidden whole.</summary>
    public static string MaskToken(string token) =>
        token.Length <= Visible ? new string('*', token.Length) : new string('*', token.Length - Visible) + token[^Visible..];
}
