using System.Text.Json;
using System.Text.RegularExpressions;

namespace SteamPlugin;

/// <summary>
/// Hides session tokens in text bound for the log: the value of every "sdkToken" member keeps only its last
/// four characters. The raw text is masked first, so a result that is not valid JSON is masked too; a valid
/// JSON text is then read as JSON as well, so a member whose name or value is written with escapes
/// ("sdk\u0054oken") is found by what the reader makes of it, as the login itself reads it.
/// </summary>
internal static partial class SteamTokenMask
{
    private const int Visible = 4;
    private const string Member = "sdkToken";

    [GeneratedRegex("(\"sdkToken\"\\s*:\\s*\")((?:[^\"\\\\]|\\\\.)*)(\")")]
    private static partial Regex TokenMember();

    public static string Mask(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        string masked = text.Contains(Member, StringComparison.Ordinal)
            ? TokenMember().Replace(text, m => m.Groups[1].Value + MaskToken(m.Groups[2].Value) + m.Groups[3].Value)
            : text;
        return text.Contains('\\') ? MaskEscapedMembers(text, masked) : masked;
    }

    /// <summary>All but the last four characters become '*'; a token of four characters or fewer is hidden whole.</summary>
    public static string MaskToken(string token) =>
        token.Length <= Visible ? new string('*', token.Length) : new string('*', token.Length - Visible) + token[^Visible..];

    private static string MaskEscapedMembers(string text, string masked)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return masked;
        }

        using (document)
        {
            var values = new List<JsonElement>();
            CollectTokens(document.RootElement, values);
            foreach (JsonElement value in values)
            {
                string token = value.GetString() ?? "";
                if (token.Length == 0) continue;
                masked = masked.Replace(value.GetRawText(), "\"" + MaskToken(token) + "\"", StringComparison.Ordinal)
                               .Replace(token, MaskToken(token), StringComparison.Ordinal);
            }
        }
        return masked;
    }

    private static void CollectTokens(JsonElement element, List<JsonElement> values)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (property.NameEquals(Member) && property.Value.ValueKind == JsonValueKind.String) values.Add(property.Value);
                else CollectTokens(property.Value, values);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in element.EnumerateArray()) CollectTokens(item, values);
        }
    }
}
