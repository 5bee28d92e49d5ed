using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Table;

namespace Halden.Game.Online;

/// <summary>
/// Every ball's full state and the world's pending step time as raw fixed-point values, so a table taken over
/// from the server (or rebuilt on another server) steps on bit-identically.
/// </summary>
public static class TableSnapshot
{
    private const int PerBall = 12;

    public const int Length = BallSet.Count * PerBall + 1;

    public static long[] Capture(TableWorld table)
    {
        var data = new long[Length];
        for (int n = 0; n < BallSet.Count; n++)
        {
            Ball ball = table.Balls[n];
            SRigidbody b = ball.Body;
            Span<long> s = data.AsSpan(n * PerBall, PerBall);
            s[0] = (ball.OnTable ? 1 : 0) | (b.Sleep ? 2 : 0) | (b.LastIsSleep ? 4 : 0);
            s[1] = b.Position.X.RawValue;
            s[2] = b.Position.Y.RawValue;
            s[3] = b.Velocity.X.RawValue;
            s[4] = b.Velocity.Y.RawValue;
            s[5] = b.AngularVelocity.X.RawValue;
            s[6] = b.AngularVelocity.Y.RawValue;
            s[7] = b.AngularVelocity.Z.RawValue;
            s[8] = b.Rotation.x.RawValue;
            s[9] = b.Rotation.y.RawValue;
            s[10] = b.Rotation.z.RawValue;
            s[11] = b.Rotation.w.RawValue;
        }

        data[^1] = table.World.PendingTime.RawValue;
        return data;
    }

    /// <exception cref="ArgumentException">The data is not a snapshot.</exception>
    public static void Restore(TableWorld table, long[] data)
    {
        if (data is null || data.Length != Length) throw new ArgumentException("not a table snapshot", nameof(data));
        for (int n = 0; n < BallSet.Count; n++)
        {
            Ball ball = table.Balls[n];
            SRigidbody b = ball.Body;
            ReadOnlySpan<long> s = data.AsSpan(n * PerBall, PerBall);
            // Sleep first: putting a body to sleep clears its motion.
            b.Sleep = (s[0] & 2) != 0;
            b.Position = new Point2D(Raw(s[1]), Raw(s[2]));
            b.Velocity = new Point2D(Raw(s[3]), Raw(s[4]));
            b.AngularVelocity = new Point3D(Raw(s[5]), Raw(s[6]), Raw(s[7]));
            b.Rotation = new SQuaternion(Raw(s[8]), Raw(s[9]), Raw(s[10]), Raw(s[11]));
            b.LastIsSleep = (s[0] & 4) != 0;
            ball.OnTable = (s[0] & 1) != 0;
            ball.DroppedInto = ball.OnTable ? -1 : 0;
            if (ball.OnTable) table.World.AddRigidbody(b);
            else table.World.RemoveRigidbody(b);
        }

        // Less than one fixed step either way: only the pending time moves.
        table.World.Step(Raw(data[^1]) - table.World.PendingTime, TableWorld.FixStep);
        table.Outcome.Clear();
    }

    private static FixedNumber Raw(long raw) => FixedNumber.FromRaw(raw);
}
