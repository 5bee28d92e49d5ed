using Halden.Game.Rules;
using Halden.Game.Settings;

namespace Halden.Game.Scene;

/// <summary>
/// The game's launch options: <c>--players A,B</c> (each human or cpu; human against cpu by default, the
/// computer against itself when headless), <c>--difficulty easy|medium|hard|classic</c> (the computer's level, medium by
/// default), <c>--record FILE</c>, <c>--replay FILE</c> and <c>--fast</c> (a replay at <see cref="FastFrames"/> recorded frames per
/// drawn frame).
/// </summary>
public sealed record GameOptions
{
    public const string HeadlessVariable = "HALDEN_HEADLESS";
    public const string Usage = "options: --players human|cpu,human|cpu  --difficulty easy|medium|hard|classic  --record FILE  --replay FILE [--fast]  --online URL[,URL...] [--room CODE|new] [--watch]  --host local|all (online --players may name the local seat alone)";

    /// <summary>Recorded frames a fast replay plays per drawn frame.</summary>
    public const int FastFrames = 10;

    public IReadOnlyList<PlayerKind> Players { get; init; } = [PlayerKind.Human, PlayerKind.Computer];

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    /// <summary>The replay plays <see cref="FastFrames"/> recorded frames per drawn frame, each with its recorded step time.</summary>
    public bool Fast { get; init; }

    /// <summary>The eight's pocket is called before shooting it.</summary>
    public bool CallPocket { get; init; } = true;

    /// <summary>Match service addresses: the match is played online, the local seat by <c>Players[0]</c>.</summary>
    public IReadOnlyList<Uri>? Online { get; init; }

    /// <summary>Online: the private room to join (<see cref="Halden.Game.Online.OnlineDirector.NewRoom"/> makes one); none means quick match.</summary>
    public string? Room { get; init; }

    /// <summary>Online: watch <see cref="Room"/> instead of playing.</summary>
    public bool Watch { get; init; }

    /// <summary>Hosts the match server in the program, on loopback (<c>local</c>) or on every interface (<c>all</c>), and plays in a new room there.</summary>
    public string? Host { get; init; }

    /// <summary>No one is watching a real display: computer against computer, with screenshots.</summary>
    public bool Headless { get; init; }

    /// <summary>The command line named the players.</summary>
    public bool PlayersGiven { get; init; }

    /// <summary>The command line asks for a match (or a replay), so the program goes to it instead of the main menu.</summary>
    public bool GoesStraightToMatch => Headless || PlayersGiven || ReplayPath is not null || RecordPath is not null || Online is not null || Host is not null;

    /// <summary>The computer's level.</summary>
    public Difficulty Difficulty { get; init; } = Difficulty.Medium;

    /// <summary>The names on the panels; null for names from the players' kinds and the settings.</summary>
    public IReadOnlyList<string>? Names { get; init; }

    /// <summary>The player who breaks the first rack.</summary>
    public int Breaker { get; init; }

    /// <summary>With <see cref="ReplayPath"/>: the replay viewer (pause, steps, speeds, back to the menu) instead of a check that quits with its verdict.</summary>
    public bool Viewer { get; init; }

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
                "--players" => options with { Players = ParsePlayers(Value(), args.Contains("--online") || args.Contains("--host")), PlayersGiven = true },
                "--record" => options with { RecordPath = Value() },
                "--replay" => options with { ReplayPath = Value() },
                "--fast" => options with { Fast = true },
                "--difficulty" => options with { Difficulty = ParseDifficulty(Value()) },
                "--online" => options with { Online = ParseServers(Value()) },
                "--room" => options with { Room = Value() },
                "--watch" => options with { Watch = true },
                "--host" => options with { Host = ParseHost(Value()) },
                _ => throw new ArgumentException($"unknown option {name}; {Usage}"),
            };
        }

        if (options.RecordPath is not null && options.ReplayPath is not null)
            throw new ArgumentException($"--record and --replay cannot be used together; {Usage}");
        if (options.Fast && options.ReplayPath is null) throw new ArgumentException($"--fast goes with --replay; {Usage}");
        if (options.Online is null && (options.Room is not null || options.Watch)) throw new ArgumentException($"--room and --watch go with --online; {Usage}");
        if (options.Online is not null && (options.RecordPath is not null || options.ReplayPath is not null))
            throw new ArgumentException($"--online cannot be used with --record or --replay (the server keeps the record); {Usage}");
        if (options.Watch && options.Room is null) throw new ArgumentException($"--watch needs --room CODE; {Usage}");
        if (options.Host is not null && (options.Online is not null || options.Room is not null))
            throw new ArgumentException($"--host makes its own server and room: no --online or --room with it; {Usage}");
        return options;
    }

    private static Difficulty ParseDifficulty(string value) => value.Trim().ToLowerInvariant() switch
    {
        "easy" => Difficulty.Easy,
        "medium" => Difficulty.Medium,
        "hard" => Difficulty.Hard,
        "classic" => Difficulty.Classic,
        _ => throw new ArgumentException($"--difficulty: \"{value}\" is not easy, medium, hard or classic"),
    };

    private static string ParseHost(string value) =>
        value is "local" or "all" ? value : throw new ArgumentException($"--host takes local or all, not \"{value}\"; {Usage}");

    private static Uri[] ParseServers(string value) => [.. value.Split(',').Select(part =>
        Uri.TryCreate(part.Trim(), UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https"
            ? uri
            : throw new ArgumentException($"--online: \"{part}\" is not an http(s) address"))];

    /// <summary>Two players; online one may stand for the local seat.</summary>
    private static PlayerKind[] ParsePlayers(string value, bool online)
    {
        string[] parts = value.Split(',');
        if (online && parts.Length == 1) parts = [parts[0], parts[0]];
        if (parts.Length != 2) throw new ArgumentException($"--players takes two players, e.g. human,cpu; got \"{value}\"");
        return [.. parts.Select(p => p.Trim().ToLowerInvariant() switch
        {
            "human" => PlayerKind.Human,
            "cpu" => PlayerKind.Computer,
            _ => throw new ArgumentException($"--players: \"{p}\" is neither human nor cpu"),
        })];
    }
}
