using System.Text;
using Halden.Game.Balls;

namespace Halden.Game.Rules;

/// <summary>
/// The names fouls and groups go by in the rules' scripts, made from the enums' own names (NoBallHit is
/// "no_ball_hit"), so each is spelled once.
/// </summary>
public static class RuleNames
{
    private static readonly string[] s_fouls = [.. Enum.GetNames<Foul>().Select(Snake)];
    private static readonly string[] s_groups = [.. Enum.GetNames<BallGroup>().Select(Snake)];

    public static IReadOnlyList<string> Fouls => s_fouls;

    public static IReadOnlyList<string> Groups => s_groups;

    public static string Of(Foul foul) => s_fouls[(int)foul];

    public static string Of(BallGroup group) => s_groups[(int)group];

    /// <summary>The foul named <paramref name="name"/>; null (no foul) is <see cref="Foul.None"/>.</summary>
    /// <exception cref="InvalidDataException">The name is no foul's.</exception>
    public static Foul FoulNamed(string? name)
    {
        if (name is null) return Foul.None;
        int i = Array.IndexOf(s_fouls, name);
        return i >= 0 ? (Foul)i : throw new InvalidDataException($"the rules gave an unknown foul \"{name}\"");
    }

    /// <exception cref="InvalidDataException">The name is no group's.</exception>
    public static BallGroup? GroupNamed(string? name)
    {
        if (name is null) return null;
        int i = Array.IndexOf(s_groups, name);
        return i >= 0 ? (BallGroup)i : throw new InvalidDataException($"the rules gave an unknown group \"{name}\"");
    }

    private static string Snake(string pascal)
    {
        var text = new StringBuilder(pascal.Length + 4);
        foreach (char c in pascal)
        {
            if (char.IsUpper(c) && text.Length > 0) text.Append('_');
            text.Append(char.ToLowerInvariant(c));
        }

        return text.ToString();
    }
}
