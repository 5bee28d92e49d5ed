using System.Diagnostics;
using System.Numerics;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>
/// Chooses a shot by playing candidates on a copy of the table and asking the rules about each outcome. The
/// physics is deterministic, so a candidate plays on the real table (stepped at <see cref="TableWorld.FrameStep"/>)
/// exactly as simulated. Candidates are the straight-in pots of the legal balls first, then plain hits, then one-cushion
/// kicks at balls that cannot be hit straight.
/// </summary>
public sealed class ComputerPlayer(IMatchRules rules) : IComputerPlayer
{
    private static readonly float[] s_powers = [0.3f, 0.5f, 0.8f];
    private static readonly float[] s_spins = [0f, -0.5f];

    // Kicks are tried after every straight hit.
    private const float KickPenalty = 100f;

    private readonly TableWorld _scratch = new();
    private readonly List<ShotCandidate> _candidates = [];

    /// <summary>Stops simulating once this much time has gone, keeping the best shot found.</summary>
    public TimeSpan Budget { get; set; } = TimeSpan.FromMilliseconds(800);

    /// <summary>How many candidates are simulated at most.</summary>
    public int MaxSimulations { get; set; } = 60;

    /// <summary>Simulations run for the last choice.</summary>
    public int LastSimulations { get; private set; }

    public Shot Choose(TableWorld table, MatchState state)
    {
        long start = Stopwatch.GetTimestamp();
        _candidates.Clear();
        if (state.IsBreak) AddBreak(table);
        else if (state.BallInHand) AddPlacements(table, state);
        else AddPots(table, state, table.CueBall.Position);
        if (_candidates.Count == 0 || !state.IsBreak) AddPlainHits(table, state);
        _candidates.Sort((a, b) => b.Promise.CompareTo(a.Promise));

        Shot best = default;
        float bestScore = float.NegativeInfinity;
        int sims = 0;
        float[] powers = state.IsBreak ? [1f] : s_powers;
        float[] spins = state.IsBreak ? [0f] : s_spins;
        foreach (ShotCandidate c in _candidates)
        {
            foreach (float power in powers)
            {
                foreach (float spin in spins)
                {
                    if (sims > 0 && (sims >= MaxSimulations || Stopwatch.GetElapsedTime(start) > Budget))
                    {
                        LastSimulations = sims;
                        return best;
                    }

                    Shot shot = MakeShot(c, power, spin, state.BallInHand);
                    float score = Score(table, state, shot, out int called);
                    sims++;
                    if (score > bestScore)
                    {
                        bestScore = score;
                        best = shot with { CalledPocket = called };
                    }
                }
            }
        }

        LastSimulations = sims;
        return best;
    }

    private static Shot MakeShot(ShotCandidate c, float power, float spin, bool inHand)
    {
        FixedNumber strength = (FixedNumber)power * TableWorld.MaxImpulse;
        var offset = new Point2D(FixedNumber.Zero, (FixedNumber)(spin * 0.5f * TableGeometry.BallRadius));
        return new Shot(BallSet.CueBall, c.Direction * strength, offset, inHand ? c.CueAt : null);
    }

    // The computer calls the pocket its shot sends the eight into (none when the eight stays up).
    private float Score(TableWorld table, MatchState state, Shot shot, out int called)
    {
        _scratch.CopyFrom(table);
        _scratch.Strike(shot);
        _scratch.RunToRest(TableWorld.FrameStep);
        int eight = IndexOf(_scratch.Outcome.Potted, BallSet.EightBall);
        called = state.MustCallPocket && eight >= 0 ? _scratch.Outcome.Pockets[eight] : -1;
        _scratch.Outcome.CalledPocket = called;
        Ruling ruling = rules.Judge(state, _scratch.Outcome);
        int me = state.CurrentPlayer;
        if (ruling.After.Winner is int w) return w == me ? 10000f : -10000f;
        float score = ruling.Foul != Foul.None ? -500f : 0f;
        if (ruling.TurnKept)
        {
            score += 100f + 20f * _scratch.Outcome.Potted.Count;
            score -= NearestTargetDistance(_scratch, ruling.After);
        }

        return score;
    }

    private static int IndexOf(IReadOnlyList<int> numbers, int number)
    {
        for (int i = 0; i < numbers.Count; i++)
        {
            if (numbers[i] == number) return i;
        }

        return -1;
    }

    private static float NearestTargetDistance(TableWorld table, MatchState state)
    {
        Vector2 cue = TableWorld.ToVector(table.CueBall.Position);
        float best = 30f;
        foreach (Ball ball in table.Balls)
        {
            if (ball.OnTable && ball.Number != BallSet.CueBall && state.IsLegalTarget(ball.Number))
                best = MathF.Min(best, Vector2.Distance(cue, TableWorld.ToVector(ball.Position)));
        }

        return best;
    }

    private void AddBreak(TableWorld table)
    {
        Vector2 cue = TableWorld.ToVector(table.CueBall.Position);
        foreach (float dy in (float[])[0f, 0.02f, -0.02f])
        {
            Vector2 dir = Vector2.Normalize(TableGeometry.FootSpot + new Vector2(0f, dy) - cue);
            _candidates.Add(new ShotCandidate(table.CueBall.Position, TableWorld.ToPoint(dir), 12f, 1f));
        }
    }

    /// <summary>Ball in hand: the cue ball goes straight behind each legal ball's line to a pocket.</summary>
    private void AddPlacements(TableWorld table, MatchState state)
    {
        foreach (Ball target in table.Balls)
        {
            if (!target.OnTable || target.Number == BallSet.CueBall || !state.IsLegalTarget(target.Number)) continue;
            Vector2 t = TableWorld.ToVector(target.Position);
            foreach (Pocket pocket in TableGeometry.Pockets)
            {
                Vector2 toPocket = Vector2.Normalize(pocket.AimPoint - t);
                Vector2 spot = t - toPocket * (2f * TableGeometry.BallRadius + 2.5f);
                Point2D at = TableWorld.ToPoint(spot);
                if (table.IsFreeSpot(at)) AddPots(table, state, at);
            }
        }
    }

    private void AddPots(TableWorld table, MatchState state, Point2D cueAt)
    {
        Vector2 cue = TableWorld.ToVector(cueAt);
        foreach (Ball target in table.Balls)
        {
            if (!target.OnTable || target.Number == BallSet.CueBall || !state.IsLegalTarget(target.Number)) continue;
            Vector2 t = TableWorld.ToVector(target.Position);
            foreach (Pocket pocket in TableGeometry.Pockets)
            {
                Vector2 toPocket = Vector2.Normalize(pocket.AimPoint - t);
                Vector2 ghost = t - toPocket * (2f * TableGeometry.BallRadius);
                Vector2 aim = ghost - cue;
                float distance = aim.Length();
                if (distance < 1e-3f) continue;
                aim /= distance;
                float cut = Vector2.Dot(aim, toPocket);
                if (cut < 0.3f) continue;
                if (!IsClear(table, cue, ghost, BallSet.CueBall, -1) || !IsClear(table, t, pocket.AimPoint, target.Number, -1)) continue;
                float promise = cut / (1f + 0.1f * (distance + Vector2.Distance(t, pocket.AimPoint)));
                _candidates.Add(new ShotCandidate(cueAt, TableWorld.ToPoint(aim), distance, promise));
            }
        }
    }

    /// <summary>Full-ball hits at each legal ball: the fallback when no pot is open.</summary>
    private void AddPlainHits(TableWorld table, MatchState state)
    {
        Point2D cueAt = table.CueBall.OnTable ? table.CueBall.Position : table.FreeSpotNear(TableGeometry.HeadSpot);
        Vector2 cue = TableWorld.ToVector(cueAt);
        foreach (Ball target in table.Balls)
        {
            if (!target.OnTable || target.Number == BallSet.CueBall || !state.IsLegalTarget(target.Number)) continue;
            Vector2 aim = TableWorld.ToVector(target.Position) - cue;
            float distance = aim.Length();
            if (distance < 1e-3f) continue;
            _candidates.Add(new ShotCandidate(cueAt, TableWorld.ToPoint(aim / distance), distance, -distance));
            if (!IsClear(table, cue, TableWorld.ToVector(target.Position), BallSet.CueBall, target.Number)) AddKicks(table, cue, cueAt, target);
        }
    }

    /// <summary>
    /// One-cushion hits at a ball the cue ball cannot reach straight: aimed at the ball's mirror image in each
    /// cushion line, kept when both legs are clear and the bounce lies on a cushion rather than in a pocket mouth.
    /// </summary>
    private void AddKicks(TableWorld table, Vector2 cue, Point2D cueAt, Ball target)
    {
        const float mouth = 1.2f;
        float r = TableGeometry.BallRadius;
        float railX = TableGeometry.HalfLength - r, railY = TableGeometry.HalfWidth - r;
        Vector2 t = TableWorld.ToVector(target.Position);
        foreach ((Vector2 mirror, bool longRail) in (ReadOnlySpan<(Vector2, bool)>)[
            (new Vector2(t.X, 2f * railY - t.Y), true), (new Vector2(t.X, -2f * railY - t.Y), true),
            (new Vector2(2f * railX - t.X, t.Y), false), (new Vector2(-2f * railX - t.X, t.Y), false)])
        {
            Vector2 aim = mirror - cue;
            float distance = aim.Length();
            if (distance < 1e-3f) continue;
            float along = longRail
                ? (MathF.CopySign(railY, mirror.Y) - cue.Y) / aim.Y
                : (MathF.CopySign(railX, mirror.X) - cue.X) / aim.X;
            if (!(along > 0f && along < 1f)) continue;
            Vector2 bounce = cue + aim * along;
            bool onCushion = longRail
                ? MathF.Abs(bounce.X) < railX - mouth && MathF.Abs(bounce.X) > mouth
                : MathF.Abs(bounce.Y) < railY - mouth;
            if (!onCushion || !IsClear(table, cue, bounce, BallSet.CueBall, -1) || !IsClear(table, bounce, t, BallSet.CueBall, target.Number)) continue;
            _candidates.Add(new ShotCandidate(cueAt, TableWorld.ToPoint(aim / distance), distance, -distance - KickPenalty));
        }
    }

    /// <summary>No ball but the two named lies within a ball's width of the path from a to b.</summary>
    private static bool IsClear(TableWorld table, Vector2 a, Vector2 b, int skip1, int skip2)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float clear = 2f * TableGeometry.BallRadius;
        foreach (Ball ball in table.Balls)
        {
            if (!ball.OnTable || ball.Number == skip1 || ball.Number == skip2) continue;
            Vector2 p = TableWorld.ToVector(ball.Position);
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(a + ab * t, p) < clear * clear) return false;
        }

        return true;
    }
}
