using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>
/// Where the balls lie, in fixed point, and the cheap geometric estimates a search makes from it: whether a path
/// is clear and how likely the easiest pot is. Integer arithmetic only, so estimates agree on every machine.
/// </summary>
internal sealed class TableView
{
    public static readonly FixedNumber Radius = (FixedNumber)TableGeometry.BallRadius;
    public static readonly Point2D[] AimPoints = [.. TableGeometry.Pockets.Select(p => TableWorld.ToPoint(p.AimPoint))];
    public static readonly FixedNumber RailX = (FixedNumber)(TableGeometry.HalfLength - TableGeometry.BallRadius);
    public static readonly FixedNumber RailY = (FixedNumber)(TableGeometry.HalfWidth - TableGeometry.BallRadius);

    private static readonly FixedNumber s_clear = Radius * 2;
    private static readonly FixedNumber s_minCut = (FixedNumber)0.25;
    private static readonly FixedNumber s_tiny = (FixedNumber)0.001;
    private static readonly FixedNumber s_inHandDistance = 3;
    private static readonly FixedNumber s_alternative = (FixedNumber)0.3;

    private readonly Point2D[] _at = new Point2D[BallSet.Count];

    /// <summary>Bit n set when ball n is on the table.</summary>
    public int OnTable { get; private set; }

    public Point2D this[int number] => _at[number];

    public bool IsOn(int number) => (OnTable & (1 << number)) != 0;

    public void Read(TableWorld table)
    {
        int mask = 0;
        for (int n = 0; n < BallSet.Count; n++)
        {
            Ball ball = table.Balls[n];
            _at[n] = ball.Position;
            if (ball.OnTable) mask |= 1 << n;
        }

        OnTable = mask;
    }

    public void CopyFrom(TableView other)
    {
        Array.Copy(other._at, _at, _at.Length);
        OnTable = other.OnTable;
    }

    /// <summary>No ball but the two named lies within a ball's width of the segment from a to b.</summary>
    public bool IsClear(Point2D a, Point2D b, int skip1, int skip2)
    {
        Point2D ab = b - a;
        FixedNumber len2 = ab.SqrMagnitude;
        FixedNumber clear2 = s_clear * s_clear;
        for (int n = 0; n < BallSet.Count; n++)
        {
            if (!IsOn(n) || n == skip1 || n == skip2) continue;
            Point2D p = _at[n];
            Point2D ap = p - a;
            FixedNumber t = len2 > FixedNumber.Zero ? Point2D.Dot(ap, ab) / len2 : FixedNumber.Zero;
            t = FixedNumber.Min(FixedNumber.Max(t, FixedNumber.Zero), FixedNumber.One);
            var closest = new Point2D(a.X + ab.X * t - p.X, a.Y + ab.Y * t - p.Y);
            if (closest.SqrMagnitude < clear2) return false;
        }

        return true;
    }

    /// <summary>
    /// The ghost ball spot and the cut's cosine for sending <paramref name="target"/> to <paramref name="aim"/>
    /// from <paramref name="cue"/>; false when the cut is too thin or either path is blocked.
    /// </summary>
    public bool PotLine(Point2D cue, int target, Point2D aim, out Point2D ghost, out Point2D direction, out FixedNumber cut, out FixedNumber travel)
    {
        Point2D t = _at[target];
        Point2D toAim = aim - t;
        FixedNumber d2 = toAim.Magnitude();
        ghost = default;
        direction = default;
        cut = FixedNumber.Zero;
        travel = FixedNumber.Zero;
        if (d2 < s_tiny) return false;
        var u = new Point2D(toAim.X / d2, toAim.Y / d2);
        ghost = new Point2D(t.X - u.X * s_clear, t.Y - u.Y * s_clear);
        Point2D a = ghost - cue;
        FixedNumber d1 = a.Magnitude();
        if (d1 < s_tiny) return false;
        direction = new Point2D(a.X / d1, a.Y / d1);
        cut = Point2D.Dot(direction, u);
        if (cut < s_minCut) return false;
        if (!IsClear(cue, ghost, BallSet.CueBall, target) || !IsClear(t, aim, target, -1)) return false;
        travel = d1 + d2;
        return true;
    }

    /// <summary>How likely a pot along a line of this cut and length is for a player of this difficulty factor.</summary>
    public static FixedNumber Chance(FixedNumber cut, FixedNumber travel, FixedNumber difficulty) =>
        cut * cut / (FixedNumber.One + difficulty * travel);

    /// <summary>
    /// The chance of the easiest pot for whoever shoots next in <paramref name="next"/>, from where the cue ball lies
    /// or, with ball in hand, from the best spot; plus a share of the best pot on another ball.
    /// </summary>
    public FixedNumber BestChance(MatchState next, FixedNumber difficulty)
    {
        FixedNumber best = FixedNumber.Zero;
        FixedNumber second = FixedNumber.Zero;
        int bestBall = -1;
        Point2D cue = _at[BallSet.CueBall];
        bool inHand = next.BallInHand || !IsOn(BallSet.CueBall);
        for (int n = 1; n < BallSet.Count; n++)
        {
            if (!IsOn(n) || !next.IsLegalTarget(n)) continue;
            for (int p = 0; p < AimPoints.Length; p++)
            {
                FixedNumber chance;
                if (inHand)
                {
                    if (!IsClear(_at[n], AimPoints[p], n, -1)) continue;
                    chance = Chance(FixedNumber.One, (AimPoints[p] - _at[n]).Magnitude() + s_inHandDistance, difficulty);
                }
                else
                {
                    if (!PotLine(cue, n, AimPoints[p], out _, out _, out FixedNumber cut, out FixedNumber travel)) continue;
                    chance = Chance(cut, travel, difficulty);
                }

                if (chance > best)
                {
                    if (n != bestBall) second = best;
                    best = chance;
                    bestBall = n;
                }
                else if (n != bestBall && chance > second)
                {
                    second = chance;
                }
            }
        }

        // A second ball to play on is worth a little: the next stroke's position has somewhere to go.
        return best + second * s_alternative;
    }
}
