using Halden.Game.Balls;
using Halden.Game.Shots;

namespace Halden.Game.Rules;

/// <summary>
/// Eight-ball: the table stays open after the break and the first legal pot after it gives the shooter the
/// group of the first ball that dropped. Fouls (in this order): scratch, no ball hit, wrong ball first, no rail
/// after contact; a foul passes the turn with the cue ball in hand. The eight potted wins when the shooter's
/// group was already cleared and the shot is clean; potted early or with a foul it loses.
/// </summary>
public sealed class EightBallRules : IMatchRules
{
    public Ruling Judge(MatchState before, ShotOutcome outcome)
    {
        int player = before.CurrentPlayer;
        int other = 1 - player;
        int onTable = before.OnTable;
        foreach (int n in outcome.Potted)
        {
            if (n != BallSet.CueBall) onTable &= ~(1 << n);
        }

        Foul foul = FoulOf(before, outcome);
        MatchState after = before with { OnTable = onTable, IsBreak = false, BallInHand = false };

        if (outcome.EightPotted)
        {
            BallGroup? group = before.GroupOf(player);
            bool cleared = group is not null && before.Remaining(group.Value) == 0;
            if (cleared && foul == Foul.None)
                return new Ruling(after with { Winner = player }, foul, false, $"{Name(player)} pots the eight and wins");
            string why = foul != Foul.None ? "with a foul: " + Describe(foul) : "too early";
            return new Ruling(after with { Winner = other }, foul, false, $"{Name(player)} pots the eight {why}; {Name(other)} wins");
        }

        if (foul != Foul.None)
        {
            return new Ruling(after with { CurrentPlayer = other, BallInHand = true }, foul, false,
                $"Foul by {Name(player)}: {Describe(foul)}. {Name(other)} has ball in hand");
        }

        if (!before.IsBreak && before.IsOpen)
        {
            int first = FirstObjectBall(outcome);
            if (first > 0)
            {
                BallGroup mine = BallSet.GroupOf(first);
                BallGroup theirs = mine == BallGroup.Solid ? BallGroup.Stripe : BallGroup.Solid;
                after = player == 0
                    ? after with { GroupOfPlayer0 = mine, GroupOfPlayer1 = theirs }
                    : after with { GroupOfPlayer0 = theirs, GroupOfPlayer1 = mine };
                return new Ruling(after, foul, true, $"{Name(player)} takes the {Plural(mine)}");
            }
        }

        if (PottedOwn(before, outcome))
            return new Ruling(after, foul, true, $"{Name(player)} shoots again");
        return new Ruling(after with { CurrentPlayer = other }, foul, false, $"{Name(other)} to shoot");
    }

    public static string Name(int player) => "Player " + (player + 1);

    public static string Describe(Foul foul) => foul switch
    {
        Foul.Scratch => "the cue ball went in",
        Foul.NoBallHit => "no ball hit",
        Foul.WrongBallFirst => "wrong ball hit first",
        Foul.NoRailAfterContact => "no rail after contact",
        _ => "none",
    };

    public static string Plural(BallGroup group) => group == BallGroup.Solid ? "solids" : "stripes";

    private static Foul FoulOf(MatchState before, ShotOutcome outcome)
    {
        if (outcome.CueBallPotted) return Foul.Scratch;
        if (outcome.FirstHit < 0) return Foul.NoBallHit;
        if (!before.IsBreak && !before.IsLegalTarget(outcome.FirstHit)) return Foul.WrongBallFirst;
        if (!outcome.RailAfterContact && outcome.Potted.Count == 0) return Foul.NoRailAfterContact;
        return Foul.None;
    }

    private static int FirstObjectBall(ShotOutcome outcome)
    {
        foreach (int n in outcome.Potted)
        {
            if (n != BallSet.CueBall && n != BallSet.EightBall) return n;
        }

        return -1;
    }

    private static bool PottedOwn(MatchState before, ShotOutcome outcome)
    {
        BallGroup? group = before.GroupOf(before.CurrentPlayer);
        foreach (int n in outcome.Potted)
        {
            if (n == BallSet.CueBall || n == BallSet.EightBall) continue;
            if (group is null || BallSet.GroupOf(n) == group) return true;
        }

        return false;
    }
}
