using Halden.Game.Shots;

namespace Halden.Game.Rules;

/// <summary>
/// Judges a shot (the match flow's scripts do). Pure: the same state and outcome give the same ruling, so the computer can
/// ask it about shots it only simulates.
/// </summary>
public interface IMatchRules
{
    Ruling Judge(MatchState before, ShotOutcome outcome);

    /// <summary>The state a new rack starts from after <paramref name="finished"/>: the other player breaks.</summary>
    MatchState NextRack(MatchState finished) =>
        new() { CurrentPlayer = 1 - finished.Breaker, Breaker = 1 - finished.Breaker, CallPocket = finished.CallPocket };
}
