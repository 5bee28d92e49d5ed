using Halden.Game.Rules;

namespace Halden.Game.Scene;

/// <summary>
/// The game's launch options: <c>--players A,B</c> (each human or cpu; human against cpu by default, the
/// computer against itself when headless), <c>--record FILE</c>, <c>--replay FILE</c> and <c>--fast</c> (a replay at <see cref="FastFrames"/> recorded frames per
/// drawn frame).
/// </summary>
public sealed record GameOptions
{
    public const string HeadlessVariable = "HALDEN_HEADLESS";
    public const string Usage = "options: --players human|cpu,human|cpu  --record FILE  --replay FILE [--fast]";

    /// <summary>Recorded frames a fast replay plays per drawn frame.</summary>
    public const int FastFrames = 10;

    public IReadOnlyList<PlayerKind> Players { get; init; } = [PlayerKind.Human, PlayerKind.Computer];

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    /// <summary>The replay plays <see cref="FastFrames"/> recorded frames per drawn frame, each with its recorded step time.</summary>
    public bool Fast { get; init; }

    /// <summary>The eight's pocket is called before shooting it.</summary>
    public bool CallPocket { get; init; } = true;

    /// <summary>No one is watching a real display: computer against computer, with screenshots.</summary>
    public bool Headless { get; init; }

    /// <summary>Whether the environment says the display is a virtual one nobody looks at.</summary>
    public static bool HeadlessFromEnvironment() => Environment.GetEnvironmentVariable(HeadlessVariable) == "1";

    /// <exception cref="ArgumentException">An option is unknown, lacks its value or has a bad one; the message says which.</exception>
    public static GameOptions Parse(IReadOnlyList<string> args, bool headless)
    {
        var options = new GameOptions
        {
            Headless = headless,
            Players = headless ? [PlayerKind.Computer, PlayerKind.Computer] : [PlayerKind.Human, PlayerKind.Computer],
        };
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{name} needs a value; {Usage}");
            options = name switch
            {
                "--players" => options with { Players = ParsePlayers(Value()) },
                "--record" => options with { RecordPath = Value() },
                "--replay" => options with { ReplayPath = Value() },
                "--fast" => options with { Fast = true },
                _ => throw new ArgumentException($"unknown option {name}; {Usage}"),
            };
        }

        if (options.RecordPath is not null && options.ReplayPath is not null)
            throw new ArgumentException($"--record and --replay cannot be used together; {Usage}");
        if (options.Fast && options.ReplayPath is null) throw new ArgumentException($"--fast goes with --replay; {Usage}");
        return options;
    }

    private static PlayerKind[] ParsePlayers(string value)
    {
        string[] parts = value.Split(',');
        if (parts.Length != 2) throw new ArgumentException($"--players takes two players, e.g. human,cpu; got \"{value}\"");
        return [.. parts.Select(p => p.Trim().ToLowerInvariant() switch
        {
            "human" => PlayerKind.Human,
            "cpu" => PlayerKind.Computer,
            _ => throw new ArgumentException($"--players: \"{p}\" is neither human nor cpu"),
        })];
    }
}
