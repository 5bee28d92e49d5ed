using Billiard.SimplePhysics.Base;

namespace Halden.Game.Shots;

/// <summary>
/// One cue stroke as the physics takes it: <c>SRigidbody.ApplyImpulse(Impulse, Offset)</c> on ball
/// <see cref="Ball"/>. <see cref="CueBallAt"/> is where the cue ball was put in hand before it, if it was;
/// <see cref="CalledPocket"/> the pocket called for the eight, or -1.
/// </summary>
public readonly record struct Shot(int Ball, Point2D Impulse, Point2D Offset, Point2D? CueBallAt = null, int CalledPocket = -1);
