using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>
/// How far a player's stroke strays from the one intended: Gaussian errors with these standard deviations on the
/// cue angle (radians), the power (a fraction of it) and the hit offset (a fraction of the ball's radius, each
/// axis). All in fixed point, so the same stream gives the same stroke on every machine.
/// </summary>
public sealed record ExecutionNoise(FixedNumber Angle, FixedNumber Power, FixedNumber Offset)
{
    private static readonly FixedNumber s_radius = (FixedNumber)TableGeometry.BallRadius;
    private static readonly FixedNumber s_maxOffset = s_radius * (FixedNumber)0.6;

    public static ExecutionNoise None { get; } = new(FixedNumber.Zero, FixedNumber.Zero, FixedNumber.Zero);

    /// <summary>The noise of a level: Easy strays like a casual player, Hard like a strong one; Classic is exact.</summary>
    public static ExecutionNoise Of(ComputerLevel level) => level switch
    {
        ComputerLevel.Easy => new((FixedNumber)0.012, (FixedNumber)0.10, (FixedNumber)0.20),
        ComputerLevel.Medium => new((FixedNumber)0.004, (FixedNumber)0.05, (FixedNumber)0.10),
        ComputerLevel.Hard => new((FixedNumber)0.0012, (FixedNumber)0.025, (FixedNumber)0.04),
        _ => None,
    };

    public bool IsNone => Angle == FixedNumber.Zero && Power == FixedNumber.Zero && Offset == FixedNumber.Zero;

    /// <summary>The stroke actually played when <paramref name="shot"/> is meant, with errors drawn from <paramref name="stream"/>.</summary>
    internal Shot Apply(Shot shot, ref NoiseStream stream)
    {
        FixedNumber da = Angle * stream.NextGaussian();
        FixedNumber dp = Power * stream.NextGaussian();
        FixedNumber ox = Offset * s_radius * stream.NextGaussian();
        FixedNumber oy = Offset * s_radius * stream.NextGaussian();
        if (IsNone) return shot;

        FixedNumber c = FixedNumber.Cos(da);
        FixedNumber s = FixedNumber.Sin(da);
        FixedNumber scale = FixedNumber.Max(FixedNumber.One + dp, (FixedNumber)0.2);
        Point2D i = shot.Impulse;
        var impulse = new Point2D((i.X * c - i.Y * s) * scale, (i.X * s + i.Y * c) * scale);
        Point2D limit = LimitImpulse(impulse);
        var offset = new Point2D(shot.Offset.X + ox, shot.Offset.Y + oy);
        FixedNumber length = offset.Magnitude();
        if (length > s_maxOffset) offset = new Point2D(offset.X * s_maxOffset / length, offset.Y * s_maxOffset / length);
        return shot with { Impulse = limit, Offset = offset };
    }

    // No stroke beyond full power.
    private static Point2D LimitImpulse(Point2D impulse)
    {
        FixedNumber length = impulse.Magnitude();
        if (length <= TableWorld.MaxImpulse) return impulse;
        return new Point2D(impulse.X * TableWorld.MaxImpulse / length, impulse.Y * TableWorld.MaxImpulse / length);
    }
}
