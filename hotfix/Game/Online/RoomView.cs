using Halden.Game.Replay;
using Halden.Game.Rules;

namespace Halden.Game.Online;

/// <summary>
/// A room as the server holds it, sent on joining, rejoining, watching and when the match starts or ends: the
/// record so far (the shot list), the state, the table at rest and the shot clock.
/// </summary>
public sealed record RoomView
{
    public string Room { get; init; } = "";

    public RoomStatus Status { get; init; }

    public MatchRecord Record { get; init; } = new();

    public MatchState State { get; init; } = new();

    public long[] Table { get; init; } = [];

    public int ShotClockMs { get; init; }

    /// <summary>Why the match ended (the last verdict, or a forfeit), once it has.</summary>
    public string? Result { get; init; }
}
