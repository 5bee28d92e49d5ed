/*
 * Turns a table layout into a capped, ordered list of strokes for PlanningPlayer to simulate;
 * strokes are judged here by geometry alone. Generate fills one list of pots and one of safeties
 * through the Add methods, sorts each, then shares out the budget's variants between them. Pots
 * are scored by TableView.Chance and safeties by negative distance, so a promise only compares
 * within its own list. Both lists are fields emptied on each call, so one generator must not run
 * two calls at once, while the returned list is new and the caller may add to it. The view must
 * already hold the same layout as the table.
 */
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>
/// The strokes a search considers, in a fixed order: pots (straight cuts, and with <see cref="SearchBudget.Banks"/>
/// one-cushion banks of the object ball) with every power and spin of the budget, from the cue ball or, with ball in
/// hand, from spots behind each pot line; then safeties (full and thin hits at every legal ball, softly) and
/// one-cushion kicks at balls that cannot be hit straight; on the break, hits at the apex ball and just beside it.
/// </summary>
internal sealed class PlanGenerator(SearchBudget budget, FixedNumber difficulty)
{
    private static readonly FixedNumber s_bankPromise = (FixedNumber)0.4;
    private static readonly FixedNumber[] s_safetyPowers = [(FixedNumber)0.22, (FixedNumber)0.38];
    /// <summary>
    /// Gaps between the cue ball's spot and the ghost ball on a straight pot; AddPlacedPots adds
    /// two radii to get the distance from the target's centre.
    /// </summary>
    private static readonly FixedNumber[] s_spotDistances = [(FixedNumber)2.2, (FixedNumber)4];
    private static readonly FixedNumber[] s_spotAngles = [FixedNumber.Zero, (FixedNumber)0.35, (FixedNumber)(-0.35)];
    private static readonly FixedNumber[] s_breakAims = [FixedNumber.Zero, (FixedNumber)0.04, (FixedNumber)(-0.04), (FixedNumber)0.1, (FixedNumber)(-0.1)];
    private static readonly FixedNumber[] s_breakPowers = [(FixedNumber)0.85, FixedNumber.One];
    private static readonly FixedNumber s_mouth = (FixedNumber)1.2;
    private static readonly FixedNumber s_thin = (FixedNumber)0.8;

    private readonly List<Plan> _pots = [];
    private readonly List<Plan> _safeties = [];

    /// <summary>The plans to play, best promise first, at most the budget's variants, of which up to its safeties quota are safeties.</summary>
    public List<Plan> Generate(TableWorld table, TableView view, MatchState state)
    {
        _pots.Clear();
        _safeties.Clear();
        Point2D cue = view[BallSet.CueBall];
        if (state.IsBreak)
        {
            AddBreaks(cue);
        }
        else
        {
            if (state.BallInHand) AddPlacedPots(table, view, state);
            // With ball in hand the cue ball's present position is tried as one more spot, and is
            // stored in the plan; otherwise CueAt stays null.
            AddPots(view, state, cue, state.BallInHand ? cue : null);
            AddSafeties(view, state, cue, state.BallInHand ? cue : null);
        }

        SortByPromise(_pots);
        SortByPromise(_safeties);
        // Safeties get their quota, or more when pots leave room. With 40 variants and a quota of
        // 8, 100 pots and 30 safeties give 8 safeties and 32 pots; 10 pots and 30 safeties give
        // all 30 safeties and 10 pots.
        int safeties = Math.Min(_safeties.Count, Math.Max(budget.Safeties, budget.Variants - _pots.Count));
        int pots = Math.Min(_pots.Count, budget.Variants - safeties);
        var plans = new List<Plan>(pots + safeties);
        plans.AddRange(_pots.GetRange(0, pots));
        plans.AddRange(_safeties.GetRange(0, safeties));
        return plans;
    }

    private void AddBreaks(Point2D cue)
    {
        Point2D apex = TableWorld.ToPoint(TableGeometry.FootSpot);
        foreach (FixedNumber dy in s_breakAims)
        {
            Point2D aim = new Point2D(apex.X, apex.Y + dy) - cue;
            Point2D dir = aim.Normalize;
            foreach (FixedNumber power in s_breakPowers)
            {
                // Break strokes go in the pot list, and with no safeties made they may use the
                // whole budget. Taking the offset from the power ranks a full stroke 0.1 off
                // centre (0.9) above a central one at 0.85.
                _pots.Add(new Plan(null, dir, power, default, power - FixedNumber.Abs(dy), false));
            }
        }
    }

    private void AddPlacedPots(TableWorld table, TableView view, MatchState state)
    {
        for (int n = 1; n < BallSet.Count; n++)
        {
            if (!view.IsOn(n) || !state.IsLegalTarget(n)) continue;
            Point2D t = view[n];
            for (int p = 0; p < TableView.AimPoints.Length; p++)
            {
                Point2D toPocket = TableView.AimPoints[p] - t;
                Point2D u = toPocket.Normalize;
                // This path does not depend on where the cue ball is put, so a blocked pocket is
                // dropped before its six spots are tried.
                if (!view.IsClear(t, TableView.AimPoints[p], n, -1)) continue;
                foreach (FixedNumber angle in s_spotAngles)
                {
                    Point2D back = Rotate(u, angle);
                    foreach (FixedNumber distance in s_spotDistances)
                    {
                        // The spot is measured from centre to centre, so the two radii leave the
                        // chosen distance between the cue ball and the ghost ball when the angle
                        // is zero.
                        FixedNumber reach = distance + TableView.Radius * 2;
                        var spot = new Point2D(t.X - back.X * reach, t.Y - back.Y * reach);
                        if (!table.IsFreeSpot(spot)) continue;
                        AddPot(view, spot, n, p, spot);
                    }
                }
            }
        }
    }

    private void AddPots(TableView view, MatchState state, Point2D cue, Point2D? cueAt)
    {
        for (int n = 1; n < BallSet.Count; n++)
        {
            if (!view.IsOn(n) || !state.IsLegalTarget(n)) continue;
            for (int p = 0; p < TableView.AimPoints.Length; p++)
            {
                AddPot(view, cue, n, p, cueAt);
                if (budget.Banks) AddBanks(view, cue, n, p, cueAt);
            }
        }
    }

    private void AddPot(TableView view, Point2D cue, int target, int pocket, Point2D? cueAt)
    {
        if (!view.PotLine(cue, target, TableView.AimPoints[pocket], out _, out Point2D dir, out FixedNumber cut, out FixedNumber travel)) return;
        AddVariants(cueAt, dir, TableView.Chance(cut, travel, difficulty), pocket);
    }

    /// <summary>The object ball off one cushion into the pocket: aimed at the pocket's mirror image in the cushion line.</summary>
    private void AddBanks(TableView view, Point2D cue, int target, int pocket, Point2D? cueAt)
    {
        Point2D aim = TableView.AimPoints[pocket];
        Point2D t = view[target];
        for (int rail = 0; rail < 4; rail++)
        {
            Point2D mirror = Mirror(aim, rail);
            if (!BounceOnCushion(t, mirror, rail, out Point2D bounce)) continue;
            if (!view.IsClear(bounce, aim, target, -1)) continue;
            // Aiming at the mirror image unfolds the bank into one straight line, so travel
            // already counts both legs of the object ball's path and the cut is taken against its
            // first leg.
            if (!view.PotLine(cue, target, mirror, out _, out Point2D dir, out FixedNumber cut, out FixedNumber travel)) continue;
            if (!view.IsClear(t, bounce, target, -1)) continue;
            AddVariants(cueAt, dir, TableView.Chance(cut, travel, difficulty) * s_bankPromise, pocket);
        }
    }

    private void AddVariants(Point2D? cueAt, Point2D dir, FixedNumber promise, int pocket)
    {
        foreach (FixedNumber power in budget.Powers)
        {
            foreach (FixedNumber spin in budget.Spins)
            {
                // Every power and spin of one line shares a promise, so the stable sort keeps them
                // together in budget order. Two powers and two spins make four plans, and a tight
                // budget may cut such a group short.
                _pots.Add(new Plan(cueAt, dir, power, new Point2D(FixedNumber.Zero, spin), promise, false, pocket));
            }
        }
    }

    private void AddSafeties(TableView view, MatchState state, Point2D cue, Point2D? cueAt)
    {
        for (int n = 1; n < BallSet.Count; n++)
        {
            if (!view.IsOn(n) || !state.IsLegalTarget(n)) continue;
            Point2D t = view[n];
            Point2D toBall = t - cue;
            FixedNumber distance = toBall.Magnitude();
            // Balls touching or overlapping the cue ball are passed over, which also keeps a
            // zero-length vector from being normalized below.
            if (distance < TableView.Radius * 2) continue;
            Point2D u = toBall.Normalize;
            var side = new Point2D(-u.Y, u.X);
            // Nearer balls rank first: a ball 3 away scores -3 and beats one 8 away at -8.
            FixedNumber promise = -distance;
            if (view.IsClear(cue, t, BallSet.CueBall, n))
            {
                // The thin aims pass at most 0.8 of a radius from the target's centre, well inside
                // the two radii at which the balls meet, so they still make contact on either
                // side.
                foreach (FixedNumber offset in (ReadOnlySpan<FixedNumber>)[FixedNumber.Zero, TableView.Radius * s_thin, -(TableView.Radius * s_thin)])
                {
                    Point2D dir = new Point2D(t.X + side.X * offset - cue.X, t.Y + side.Y * offset - cue.Y).Normalize;
                    foreach (FixedNumber power in s_safetyPowers)
                    {
                        _safeties.Add(new Plan(cueAt, dir, power, default, promise, true));
                    }
                }
            }
            else
            {
                AddKicks(view, cue, n, cueAt, promise);
            }
        }
    }

    /// <summary>The cue ball off one cushion at a ball it cannot reach straight, aimed at the ball's mirror image.</summary>
    private void AddKicks(TableView view, Point2D cue, int target, Point2D? cueAt, FixedNumber promise)
    {
        Point2D t = view[target];
        for (int rail = 0; rail < 4; rail++)
        {
            Point2D mirror = Mirror(t, rail);
            if (!BounceOnCushion(cue, mirror, rail, out Point2D bounce)) continue;
            // The target is not skipped on the first leg, so a kick that would run into it before
            // the cushion is rejected; on the second leg it is the destination and is skipped.
            if (!view.IsClear(cue, bounce, BallSet.CueBall, -1) || !view.IsClear(bounce, t, BallSet.CueBall, target)) continue;
            Point2D dir = (mirror - cue).Normalize;
            foreach (FixedNumber power in s_safetyPowers)
            {
                // Kicks take double the safety powers, 0.44 and 0.76, and rank as if the ball were
                // 10 farther away, behind direct safeties at similar distances.
                _safeties.Add(new Plan(cueAt, dir, power * 2, default, promise - 10, true));
            }
        }
    }

    // Rails 0 and 1 are the long cushions (y = ±RailY), 2 and 3 the short ones (x = ±RailX).
    private static Point2D Mirror(Point2D p, int rail) => rail switch
    {
        0 => new Point2D(p.X, TableView.RailY * 2 - p.Y),
        1 => new Point2D(p.X, -(TableView.RailY * 2) - p.Y),
        2 => new Point2D(TableView.RailX * 2 - p.X, p.Y),
        _ => new Point2D(-(TableView.RailX * 2) - p.X, p.Y),
    };

    /// <summary>Where the line from a to the mirror image meets the cushion line, if it does so on a cushion and not in a pocket mouth.</summary>
    private static bool BounceOnCushion(Point2D a, Point2D mirror, int rail, out Point2D bounce)
    {
        bounce = default;
        Point2D d = mirror - a;
        bool longRail = rail < 2;
        // RailX and RailY are already a ball's radius inside the cushions, so this is the line a
        // ball's centre reaches on contact.
        FixedNumber line = rail switch { 0 => TableView.RailY, 1 => -TableView.RailY, 2 => TableView.RailX, _ => -TableView.RailX };
        FixedNumber along = longRail ? d.Y : d.X;
        // A path almost parallel to the cushion has no usable crossing, and the division below
        // would overflow or fail.
        if (FixedNumber.Abs(along) < (FixedNumber)0.001) return false;
        // The fraction of the way to the mirror image at which the line is crossed. With the line
        // at 6, a start at 2 and a goal at 4, the image is at 8 and k is 4/6. A start on the line
        // gives 0 and a goal on it gives 1, and both are refused.
        FixedNumber k = ((longRail ? line - a.Y : line - a.X)) / along;
        if (k <= FixedNumber.Zero || k >= FixedNumber.One) return false;
        bounce = new Point2D(a.X + d.X * k, a.Y + d.Y * k);
        FixedNumber x = FixedNumber.Abs(bounce.X);
        FixedNumber y = FixedNumber.Abs(bounce.Y);
        // Long cushions exclude the middle as well as both ends, because a pocket mouth lies there
        // too; short cushions exclude only their ends.
        return longRail
            ? x < TableView.RailX - s_mouth && x > s_mouth
            : y < TableView.RailY - s_mouth;
    }

    private static Point2D Rotate(Point2D v, FixedNumber angle)
    {
        // The unrotated direction is returned exactly, without rounding from the fixed-point
        // products.
        if (angle == FixedNumber.Zero) return v;
        FixedNumber c = FixedNumber.Cos(angle);
        FixedNumber s = FixedNumber.Sin(angle);
        return new Point2D(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // Stable: equal promises keep the order they were made in.
    private static void SortByPromise(List<Plan> plans)
    {
        var keyed = new List<(Plan Plan, int Index)>(plans.Count);
        for (int i = 0; i < plans.Count; i++)
        {
            keyed.Add((plans[i], i));
        }

        // List.Sort does not keep the order of equal items, so the index breaks ties. Without it,
        // which plans survive the budget cut could depend on the sort's internals.
        keyed.Sort((a, b) =>
        {
            int c = b.Plan.Promise.CompareTo(a.Plan.Promise);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        for (int i = 0; i < plans.Count; i++)
        {
            plans[i] = keyed[i].Plan;
        }
    }
}
