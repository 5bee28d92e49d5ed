namespace Halden.Game.Scripting;

/// <summary>The field names of the tables the game and the rules' scripts exchange: the state, the shot and the verdict.</summary>
public static class RuleFields
{
    public const string Current = "current";
    public const string IsBreak = "is_break";
    public const string Breaker = "breaker";
    public const string Group0 = "group0";
    public const string Group1 = "group1";
    public const string BallInHand = "ball_in_hand";
    public const string OnTable = "on_table";
    public const string CallPocket = "call_pocket";
    public const string Winner = "winner";

    public const string FirstHit = "first_hit";
    public const string Rail = "rail";
    public const string Potted = "potted";
    public const string Pockets = "pockets";
    public const string CushionBalls = "cushion_balls";
    public const string CalledPocket = "called_pocket";

    public const string Foul = "foul";
    public const string Kept = "kept";
    public const string Message = "message";
}
