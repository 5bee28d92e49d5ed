using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Shots;

namespace Halden.Game.Online;

/// <summary>
/// A shot as a seat sends it: the room, the seat's token, the number of shots already played (so a repeated
/// send is seen as a second shot in the turn), the struck ball, impulse and offset in table units, and the cue
/// ball spot when it is in hand.
/// </summary>
public sealed record ShotCommand
{
    public string Room { get; init; } = "";

    public string Token { get; init; } = "";

    public int Turn { get; init; }

    public int Ball { get; init; }

    public double ImpulseX { get; init; }

    public double ImpulseY { get; init; }

    public double OffsetX { get; init; }

    public double OffsetY { get; init; }

    public double? CueX { get; init; }

    public double? CueY { get; init; }

    /// <summary>The command for <paramref name="shot"/>; every fixed-point value is exactly representable as a double.</summary>
    public static ShotCommand Of(string room, string token, int turn, Shot shot) => new()
    {
        Room = room,
        Token = token,
        Turn = turn,
        Ball = shot.Ball,
        ImpulseX = (double)shot.Impulse.X,
        ImpulseY = (double)shot.Impulse.Y,
        OffsetX = (double)shot.Offset.X,
        OffsetY = (double)shot.Offset.Y,
        CueX = shot.CueBallAt is { } at ? (double)at.X : null,
        CueY = shot.CueBallAt is { } at2 ? (double)at2.Y : null,
    };

    internal static FixedNumber Fixed(double value) => FixedNumber.FromRaw((long)Math.Round(value * 4294967296.0));
}
