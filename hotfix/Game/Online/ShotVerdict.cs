using Halden.Game.Replay;
using Halden.Game.Rules;

namespace Halden.Game.Online;

/// <summary>
/// The server's word on shot <see cref="Number"/> (1-based): the shot as it was played (the replay format, with
/// its step times and hash), the state it leaves, the verdict's message and foul, and the table at rest.
/// </summary>
public sealed record ShotVerdict
{
    public string Room { get; init; } = "";

    public int Number { get; init; }

    public int Seat { get; init; }

    public ShotRecord Shot { get; init; } = new();

    public MatchState After { get; init; } = new();

    public string Foul { get; init; } = "";

    public string Message { get; init; } = "";

    public long[] Table { get; init; } = [];

    /// <summary>Milliseconds the next shot has before the clock forfeits it.</summary>
    public int ShotClockMs { get; init; }
}
