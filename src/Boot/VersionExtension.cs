using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Halden.Boot;

public static partial class VersionExtension
{
    /// <summary>True when the version is missing or all of major, minor and build are 0.</summary>
    public static bool IsNullOrEmpty([NotNullWhen(false)] this Version? version) =>
        version is null || (version.Major == 0 && version.Minor == 0 && version.Build <= 0);

    /// <summary>Parses exactly three dot-separated numbers (surrounding white space allowed).</summary>
    internal static bool TryParseThreePart(string? text, [NotNullWhen(true)] out Version? version)
    {
        version = null;
        if (text is null) return false;
        string trimmed = text.Trim();
        return ThreePart().IsMatch(trimmed) && Version.TryParse(trimmed, out version);
    }

    /// <summary>The version's text form: its numbers joined by dots; nothing for a missing version.</summary>
    internal static string Text(this Version? version) => version?.ToString() ?? "";

    [GeneratedRegex(@"^\d+\.\d+\.\d+$")]
    private static partial Regex ThreePart();
}
