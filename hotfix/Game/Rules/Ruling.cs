namespace Halden.Game.Rules;

/// <summary>The verdict on one shot and the state it leaves.</summary>
public sealed record Ruling(MatchState After, Foul Foul, bool TurnKept, string Message);
