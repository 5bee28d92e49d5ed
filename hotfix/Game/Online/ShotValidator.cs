using Billiard.SimplePhysics.Base;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Online;

/// <summary>What a seat's shot must satisfy before the server plays it; a refusal names the first rule it breaks.</summary>
public static class ShotValidator
{
    // Far beyond any table value, so the conversion to fixed point cannot overflow.
    private const double Limit = 1000;

    // Full power along a fixed-point unit vector may come out a hair longer than the maximum.
    private static readonly double s_maxImpulse = (double)TableWorld.MaxImpulse * 1.0001;
    private static readonly double s_radius = TableGeometry.BallRadius;

    /// <summary>Null when <paramref name="command"/> may be played by <paramref name="seat"/> now, else why not; <paramref name="shot"/> is the shot in fixed point.</summary>
    public static string? Refusal(ShotCommand command, int seat, MatchState state, int shotsPlayed, TableWorld table, out Shot shot)
    {
        shot = default;
        if (state.Winner is not null) return "the match is over";
        if (!Finite(command.ImpulseX, command.ImpulseY, command.OffsetX, command.OffsetY)
            || command.CueX is double cx && !Finite(cx) || command.CueY is double cy && !Finite(cy))
            return "numbers must be finite";
        if (command.Turn != shotsPlayed) return "this turn's shot was already played";
        if (seat != state.CurrentPlayer) return "not your turn";
        if (command.Ball != BallSet.CueBall) return "only the cue ball may be struck";
        if (Length(command.ImpulseX, command.ImpulseY) > s_maxImpulse) return "impulse beyond the table's maximum";
        if (Length(command.OffsetX, command.OffsetY) > s_radius) return "offset outside the ball";
        if (command.CueX.HasValue != command.CueY.HasValue) return "a cue ball spot needs both coordinates";

        Point2D? cue = command.CueX is double x && command.CueY is double y
            ? new Point2D(ShotCommand.Fixed(x), ShotCommand.Fixed(y))
            : null;
        if (cue is not null && !state.BallInHand) return "no ball in hand: the cue ball stays where it lies";
        if (cue is null && state.BallInHand) return "the cue ball is in hand: the shot needs a spot";
        if (cue is Point2D at && !LeftWhereItLies(table, at) && !table.IsFreeSpot(at)) return "the cue ball cannot be put there: the spot is not free";

        shot = new Shot(
            command.Ball,
            new Point2D(ShotCommand.Fixed(command.ImpulseX), ShotCommand.Fixed(command.ImpulseY)),
            new Point2D(ShotCommand.Fixed(command.OffsetX), ShotCommand.Fixed(command.OffsetY)),
            cue);
        return null;
    }

    private static bool LeftWhereItLies(TableWorld table, Point2D at) => table.CueBall.OnTable && table.CueBall.Position == at;

    private static bool Finite(params ReadOnlySpan<double> values)
    {
        foreach (double v in values)
        {
            if (!double.IsFinite(v) || Math.Abs(v) > Limit) return false;
        }

        return true;
    }

    private static double Length(double x, double y) => Math.Sqrt(x * x + y * y);
}
