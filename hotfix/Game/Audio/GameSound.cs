/*
 * Indexes the clip and level arrays, so values must run from zero without gaps.
 */
namespace Halden.Game.Audio;

/// <summary>The game's sounds.</summary>
public enum GameSound
{
    Strike,
    BallHit,
    Cushion,
    Pocket,
    Foul,
    Win,
}
