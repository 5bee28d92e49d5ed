using Billiard.SimplePhysics.Base;

namespace Halden.Game.Ai;

/// <summary>An aim the computer considers: a cue ball spot, a direction and how promising the geometry looks.</summary>
internal readonly record struct ShotCandidate(Point2D CueAt, Point2D Direction, float Distance, float Promise);
