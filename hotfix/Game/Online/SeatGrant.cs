namespace Halden.Game.Online;

/// <summary>A seat given to a connection: only <see cref="Token"/> acts for it (seats 0 and 1; player 1 and 2).</summary>
public sealed record SeatGrant(string Room, int Seat, string Token);
