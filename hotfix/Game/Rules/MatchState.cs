using Halden.Game.Balls;

namespace Halden.Game.Rules;

/// <summary>
/// Where a match stands between shots: whose turn, the groups (both null while the table is open), whether the
/// next shot is the break and who broke this rack, the balls still on the table, whether the eight's pocket
/// must be called, and the winner once there is one.
/// </summary>
public sealed record MatchState
{
    public int CurrentPlayer { get; init; }

    public bool IsBreak { get; init; } = true;

    /// <summary>The player who breaks (or broke) this rack; the next rack is broken by the other.</summary>
    public int Breaker { get; init; }

    /// <summary>The shooter must call the eight's pocket before shooting it; the eight into another pocket loses.</summary>
    public bool CallPocket { get; init; } = true;

    /// <summary>Each player's group; null for both while the table is open.</summary>
    public BallGroup? GroupOfPlayer0 { get; init; }

    public BallGroup? GroupOfPlayer1 { get; init; }

    /// <summary>The next player may put the cue ball anywhere.</summary>
    public bool BallInHand { get; init; }

    /// <summary>Object balls still on the table, bit n for ball n.</summary>
    public int OnTable { get; init; } = 0xFFFE;

    public int? Winner { get; init; }

    public bool IsOpen => GroupOfPlayer0 is null;

    /// <summary>The current player is on the eight and has to call its pocket first.</summary>
    public bool MustCallPocket => CallPocket && !IsBreak && IsLegalTarget(BallSet.EightBall);

    public BallGroup? GroupOf(int player) => player == 0 ? GroupOfPlayer0 : GroupOfPlayer1;

    public bool IsOn(int number) => (OnTable & (1 << number)) != 0;

    /// <summary>Balls of <paramref name="group"/> still on the table.</summary>
    public int Remaining(BallGroup group)
    {
        int count = 0;
        for (int n = 1; n < BallSet.Count; n++)
        {
            if (BallSet.GroupOf(n) == group && IsOn(n)) count++;
        }

        return count;
    }

    /// <summary>The balls the current player may legally hit first.</summary>
    public bool IsLegalTarget(int number)
    {
        BallGroup? group = GroupOf(CurrentPlayer);
        if (group is null) return number != BallSet.EightBall && number > 0;
        if (Remaining(group.Value) == 0) return number == BallSet.EightBall;
        return BallSet.GroupOf(number) == group;
    }
}
