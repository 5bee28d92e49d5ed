using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;

namespace Halden.Game.Ai;

/// <summary>
/// An intended stroke before noise: where the cue ball is put (ball in hand only), the aim, the power as a fraction
/// of full, the cue tip's offset in fractions of the radius (X side, Y follow or draw), and how promising the
/// geometry looks, which orders the plans when the budget cannot play them all; a pot's pocket (called when the
/// target is the eight), or -1.
/// </summary>
internal readonly record struct Plan(Point2D? CueAt, Point2D Direction, FixedNumber Power, Point2D Tip, FixedNumber Promise, bool Safety, int Pocket = -1);
