/*
 * Verdicts from EightBallRules.FoulOf, whose first matching test wins; None means clean.
 */
namespace Halden.Game.Rules;

public enum Foul
{
    None,
    Scratch,
    NoBallHit,
    WrongBallFirst,
    NoRailAfterContact,
}
