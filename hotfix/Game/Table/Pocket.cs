using System.Numerics;

namespace Halden.Game.Table;

/// <summary>
/// One pocket in table units. A ball is potted once its centre is past <see cref="PotLineA"/>–<see cref="PotLineB"/>
/// (on the side <see cref="Outward"/> points to); <see cref="AimPoint"/> is where a shot should send a ball.
/// </summary>
public sealed record Pocket(
    int Index,
    string Name,
    Vector2 Hole,
    float HoleRadius,
    Vector2 AimPoint,
    Vector2 PotLineA,
    Vector2 PotLineB,
    Vector2 Outward);
