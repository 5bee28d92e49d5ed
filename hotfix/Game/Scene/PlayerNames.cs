using System.Text.RegularExpressions;
using Halden.Game.Rules;

namespace Halden.Game.Scene;

/// <summary>The names on the player panels: a person by the settings' name (else "Player N"), the computer as such.</summary>
public static partial class PlayerNames
{
    public static IReadOnlyList<string> For(IReadOnlyList<PlayerKind> kinds, string settingsName)
    {
        bool computers = kinds.All(k => k == PlayerKind.Computer);
        bool named = !string.IsNullOrWhiteSpace(settingsName);
        var names = new string[kinds.Count];
        bool ownNameUsed = false;
        for (int i = 0; i < kinds.Count; i++)
        {
            if (kinds[i] == PlayerKind.Computer)
            {
                names[i] = computers ? $"Computer {i + 1}" : "Computer";
                continue;
            }

            // The settings' name is the first person's; a second person at the same machine is "Player 2".
            names[i] = named && !ownNameUsed ? settingsName.Trim() : $"Player {i + 1}";
            ownNameUsed |= named;
        }

        if (names.Length == 2 && names[0] == names[1]) names[1] += " (2)";
        return names;
    }

    /// <summary>A verdict of the rules, which speak of "Player 1" and "Player 2", with the panels' names instead.</summary>
    public static string InMessage(string message, IReadOnlyList<string> names) =>
        names[0] == "Player 1" && names[1] == "Player 2" ? message : PlayerReference().Replace(message, m => names[m.Groups[1].Value[0] - '1']);

    [GeneratedRegex(@"\bPlayer ([12])\b")]
    private static partial Regex PlayerReference();
}
