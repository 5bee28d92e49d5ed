namespace Halden.Game.Rules;

/// <summary>The fouls of eight-ball; the rules' scripts know each by <see cref="RuleNames.Of(Foul)"/>.</summary>
public enum Foul
{
    None,
    Scratch,
    NoBallHit,
    IllegalBreak,
    WrongBallFirst,
    NoRailAfterContact,
}
