using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

/// <summary>
/// The pair pass skips pairs by masks only up to 64 balls and visits every pair beyond. A crowded table
/// played alone and again with idle balls added far away, past that width, must give the same raws and the
/// same contacts in the same order: a skipped pair that would have touched shows as a difference.
/// </summary>
public class PairPassTests
{
    private const int MaskWidth = SweepBoxes.Capacity;
    private const int Steps = 300;

    private sealed class ContactLog(List<string> log, Dictionary<CollisionObject, string> names, Func<int> step)
        : CollisionCallback
    {
        public object? UserObject { get; set; }

        public void SCollisionEnter(CollisionInfo other, ContactPair pair) =>
            log.Add($"{step()}: {names[pair.A]} {names[pair.B]} {pair.ColliderPoint.X.RawValue} {pair.ColliderPoint.Y.RawValue}");

        public void SCollisionStay(CollisionInfo other, ContactPair pair)
        {
        }

        public void SCollisionExit(CollisionInfo other, ContactPair pair)
        {
        }
    }

    private sealed class Table
    {
        public readonly SWorld World = new();
        public readonly List<SRigidbody> Balls = [];
        public readonly List<string> Contacts = [];
        public int Step;
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 16)]
    [InlineData(7, 16)]
    [InlineData(8, 24)]
    [InlineData(3, 40)]
    [InlineData(4, 40)]
    [InlineData(5, 63)]
    [InlineData(6, 64)]
    public void MaskedPassGivesTheSameTableAsVisitingEveryPair(int seed, int balls)
    {
        Table masked = Build(seed, balls, extra: 0);
        Table full = Build(seed, balls, extra: MaskWidth + 1 - balls);

        for (int step = 0; step < Steps; step++)
        {
            masked.Step = full.Step = step;
            masked.World.Step(s_dt, s_dt);
            full.World.Step(s_dt, s_dt);
            for (int i = 0; i < balls; i++)
            {
                SRigidbody m = masked.Balls[i];
                SRigidbody f = full.Balls[i];
                Assert.True(Raws(m).Equals(Raws(f)), $"ball {i} differs after step {step}");
            }
        }

        Assert.Equal(full.Contacts, masked.Contacts);
        Assert.True(masked.Contacts.Count > balls, $"only {masked.Contacts.Count} contacts: the table is not crowded");
    }

    private static readonly FixedNumber s_dt = F(1.0 / 60);

    private static (Point2D, Point2D, Point2D, FixedNumber, FixedNumber, FixedNumber, SQuaternion, bool, bool) Raws(SRigidbody ball)
    {
        Point3D w = ball.AngularVelocity;
        return (ball.Position, ball.UpdatePosition, ball.Velocity, w.X, w.Y, w.Z, ball.Rotation, ball.Sleep, ball.LastIsSleep);
    }

    /// <summary>
    /// Balls of two sizes dropped at random on a small table, overlapping at times, a third of them struck
    /// with spin, some of those hard; one more rests beyond the range where the rejects apply. Then the idle far balls.
    /// </summary>
    private static Table Build(int seed, int balls, int extra)
    {
        var random = new Random(seed);
        var table = new Table();
        var names = new Dictionary<CollisionObject, string>();
        (double X, double Y)[] corners = [(-10, 6), (10, 6), (10, -6), (-10, -6)];
        for (int i = 0; i < corners.Length; i++)
        {
            (double X, double Y) l = corners[i];
            (double X, double Y) r = corners[(i + 1) % corners.Length];
            var edge = new EdgeCollider(P(l.X, l.Y), P(r.X, r.Y));
            table.World.AddWall(edge);
            names[edge] = $"e{i}";
        }

        table.World.InitEdgeCollider(P(-10, 10), P(-6, 6), F(0.5));
        table.World.SetTableBorderRestitution(F(0.9));
        table.World.SetTableBorderFriction(F(0.2));
        var log = new ContactLog(table.Contacts, names, () => table.Step);
        for (int i = 0; i < balls; i++)
        {
            bool outlier = i == balls / 2;
            var ball = new SRigidbody
            {
                Mass = 1,
                Radius = F(random.Next(2) == 0 ? 0.5 : 0.45),
                Restitution = F(0.9),
                Position = outlier ? P(300, 0) : P(random.NextDouble() * 16 - 8, random.NextDouble() * 10 - 5),
            };
            if (!outlier && random.Next(3) == 0)
            {
                // Some fast enough to pass a ball's width within a step.
                double power = random.Next(4) == 0 ? 600 : 60;
                ball.ApplyImpulse(
                    P((random.NextDouble() - 0.5) * power, (random.NextDouble() - 0.5) * power),
                    P(random.NextDouble() * 0.6 - 0.3, random.NextDouble() * 0.6 - 0.3));
            }

            table.World.AddRigidbody(ball);
            table.World.RegisterCollisionCallbackListener(ball, log);
            table.Balls.Add(ball);
            names[ball] = $"b{i}";
        }

        for (int i = 0; i < extra; i++)
        {
            var idle = new SRigidbody { Mass = 1, Radius = F(0.5), Position = P(100 + 3 * i, 100) };
            table.World.AddRigidbody(idle);
            names[idle] = $"x{i}";
        }

        return table;
    }
}
