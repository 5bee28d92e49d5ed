namespace Halden.Game.Ai;

/// <summary>
/// How well the computer plays. Easy, Medium and Hard plan on the physics with their own execution noise and
/// search budget; Classic is the first computer player, kept unchanged as the yardstick.
/// </summary>
public enum ComputerLevel
{
    Easy,
    Medium,
    Hard,
    Classic,
}

public static class ComputerLevels
{
    /// <summary>The level of a lower-case name (easy, medium, hard, classic), or null for any other text.</summary>
    public static ComputerLevel? Parse(string name) => name.Trim().ToLowerInvariant() switch
    {
        "easy" => ComputerLevel.Easy,
        "medium" => ComputerLevel.Medium,
        "hard" => ComputerLevel.Hard,
        "classic" => ComputerLevel.Classic,
        _ => null,
    };

    public static string Name(this ComputerLevel level) => level.ToString().ToLowerInvariant();
}
