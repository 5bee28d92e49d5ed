/*
 * Turns a scenario's raw fixed-point numbers into a physics world, then plays its calls and hands
 * out one JSON line for each completed call. The constructor does the whole table setup, so Run
 * starts with walls, balls and listeners in place. For each call, Run empties the shared contact
 * list, applies that call's shots, steps the world and formats the result. The listeners
 * registered during setup hold that same list, which is how contacts reach the formatter. World
 * state carries over between calls and Run does not reset it, so a second Run continues from where
 * the first ended.
 */
using System.Globalization;
using System.Text;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;

namespace Halden.Tools.ShotSim;

/// <summary>
/// Builds a scenario's table and plays its calls, handing one trace line per <see cref="SWorld.Step"/> call:
/// <c>{"call": n, "balls": [[id, px, py, vx, vy, wx, wy, wz, qx, qy, qz, qw, sleep], ...], "contacts": [[aId, bId, cx, cy], ...]}</c>,
/// raw values, balls in the world's order, contacts in the order A's listener heard them.
/// </summary>
public sealed class ShotRunner
{
    private readonly Scenario _scenario;
    private readonly SWorld _world = new();
    /// <summary>
    /// Kept in scenario order because a shot's Ball is an index into this list, not a body id.
    /// </summary>
    private readonly List<SRigidbody> _balls = [];
    /// <summary>
    /// Each ContactRecorder is given this instance, so it must be cleared in place; a replacement
    /// list would not be the one they were handed.
    /// </summary>
    private readonly List<ContactPair> _contacts = [];
    private readonly StringBuilder _line = new();

    /// <exception cref="ScenarioException">The table cannot be set up (for example a degenerate cushion polygon).</exception>
    public ShotRunner(Scenario scenario)
    {
        _scenario = scenario;
        try
        {
            SetUp();
        }
        catch (Exception ex) when (ex is ArithmeticException or ArgumentOutOfRangeException)
        {
            // DivideByZeroException and OverflowException derive from ArithmeticException, so they
            // are wrapped here too; other exception types pass through unchanged.
            throw new ScenarioException("cannot set up the table: " + ex.Message, ex);
        }
    }

    public SWorld World => _world;

    /// <summary>Plays every call, passing each trace line (without its line end) to <paramref name="onLine"/>.</summary>
    /// <exception cref="StepFailedException">The physics raised an arithmetic error in a call.</exception>
    public void Run(Action<string> onLine)
    {
        FixedNumber stepTime = FixedNumber.FromRaw(_scenario.StepTime);
        FixedNumber fixStepTime = FixedNumber.FromRaw(_scenario.FixStepTime);
        for (int call = 0; call < _scenario.CallCount; call++)
        {
            _contacts.Clear();
            try
            {
                // Shots come before the step so that their impulses take part in this call's
                // motion.
                ApplyShots(call);
                _world.Step(stepTime, fixStepTime);
            }
            catch (Exception ex) when (ex is ArithmeticException or ArgumentOutOfRangeException)
            {
                // The failing call yields no line, but lines of earlier calls have already been
                // passed on.
                throw new StepFailedException(call, ex);
            }

            // Outside the try, so an exception thrown by the callback is not reported as a physics
            // failure.
            onLine(FormatLine(call));
        }
    }

    private void SetUp()
    {
        Scenario s = _scenario;
        foreach (WallSetup wall in s.Walls)
        {
            _world.AddWall(new EdgeCollider(Point(wall.Lx, wall.Ly), Point(wall.Rx, wall.Ry)));
        }

        if (s.Walls.Count > 0)
        {
            // Here a point merely carries a range: its X is the minimum and its Y the maximum.
            _world.InitEdgeCollider(
                Point(s.Width.Min, s.Width.Max), Point(s.Height.Min, s.Height.Max), FixedNumber.FromRaw(s.Radius));
        }

        // Null means the scenario gives no value, so the setter is skipped and the world keeps its
        // own; zero is a real value and is set. The other optional settings follow the same rule.
        if (s.BorderRestitution is long restitution)
        {
            _world.SetTableBorderRestitution(FixedNumber.FromRaw(restitution));
        }

        if (s.BorderFriction is long borderFriction)
        {
            _world.SetTableBorderFriction(FixedNumber.FromRaw(borderFriction));
        }

        if (s.TableFriction is long tableFriction)
        {
            _world.SetTableFriction(FixedNumber.FromRaw(tableFriction));
        }

        if (s.BallSpinFriction is long spinFriction)
        {
            _world.SetBallSpinFriction(FixedNumber.FromRaw(spinFriction));
        }

        foreach (BallSetup setup in s.Balls)
        {
            var body = new SRigidbody
            {
                Mass = FixedNumber.FromRaw(setup.Mass),
                Radius = FixedNumber.FromRaw(setup.Radius),
            };
            if (setup.Restitution is long r)
            {
                body.Restitution = FixedNumber.FromRaw(r);
            }

            if (setup.Friction is long f)
            {
                body.Friction = FixedNumber.FromRaw(f);
            }

            if (setup.RollFriction is long rf)
            {
                body.RollFriction = FixedNumber.FromRaw(rf);
            }

            if (setup.FrictionAir is long fa)
            {
                body.FrictionAir = FixedNumber.FromRaw(fa);
            }

            if (setup.SleepThreshold is long st)
            {
                body.SleepThreshold = FixedNumber.FromRaw(st);
            }

            body.Position = Point(setup.X, setup.Y);
            _world.AddRigidbody(body);
            _balls.Add(body);
        }

        // Registration waits until walls and balls are in the world, since the edges are read back
        // from it.
        foreach (EdgeCollider edge in _world.Edges)
        {
            _world.RegisterCollisionCallbackListener(edge, new ContactRecorder(edge, _contacts));
        }

        foreach (SRigidbody body in _balls)
        {
            _world.RegisterCollisionCallbackListener(body, new ContactRecorder(body, _contacts));
        }
    }

    private void ApplyShots(int call)
    {
        // Shots sharing a call are applied in scenario order. With CallCount 3 the calls are 0, 1
        // and 2, so a shot with BeforeCall 3 is not applied.
        foreach (ShotSetup shot in _scenario.Shots)
        {
            if (shot.BeforeCall != call)
            {
                continue;
            }

            SRigidbody body = _balls[shot.Ball];
            Point2D impulse = Point(shot.ImpulseX, shot.ImpulseY);
            if (shot.Offset is (long x, long y))
            {
                body.ApplyImpulse(impulse, Point(x, y));
            }
            else
            {
                body.ApplyImpulse(impulse);
            }
        }
    }

    private string FormatLine(int call)
    {
        StringBuilder sb = _line.Clear();
        sb.Append("{\"call\": ").Append(call.ToString(CultureInfo.InvariantCulture)).Append(", \"balls\": [");
        // Uses the world's order, which need not match _balls, so each entry starts with the
        // body's id.
        IReadOnlyList<SRigidbody> bodies = _world.Bodys;
        for (int i = 0; i < bodies.Count; i++)
        {
            SRigidbody b = bodies[i];
            if (i > 0)
            {
                sb.Append(", ");
            }

            Point2D p = b.Position;
            Point3D w = b.AngularVelocity;
            SQuaternion q = b.Rotation;
            sb.Append('[').Append(b.Id.Value.ToString(CultureInfo.InvariantCulture));
            AppendRaw(sb, p.X);
            AppendRaw(sb, p.Y);
            AppendRaw(sb, b.Velocity.X);
            AppendRaw(sb, b.Velocity.Y);
            AppendRaw(sb, w.X);
            AppendRaw(sb, w.Y);
            AppendRaw(sb, w.Z);
            AppendRaw(sb, q.x);
            AppendRaw(sb, q.y);
            AppendRaw(sb, q.z);
            AppendRaw(sb, q.w);
            sb.Append(", ").Append(b.Sleep ? '1' : '0').Append(']');
        }

        sb.Append("], \"contacts\": [");
        for (int i = 0; i < _contacts.Count; i++)
        {
            ContactPair c = _contacts[i];
            if (i > 0)
            {
                sb.Append(", ");
            }

            // Ids 2 and 9 touching at raw (-5, 40) give [2, 9, -5, 40].
            sb.Append('[').Append(c.A.Id.Value.ToString(CultureInfo.InvariantCulture))
                .Append(", ").Append(c.B.Id.Value.ToString(CultureInfo.InvariantCulture));
            AppendRaw(sb, c.ColliderPoint.X);
            AppendRaw(sb, c.ColliderPoint.Y);
            sb.Append(']');
        }

        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// Writes its own leading separator, so an element must already precede it in the array. The
    /// invariant culture keeps the minus sign the same on every machine.
    /// </summary>
    private static void AppendRaw(StringBuilder sb, FixedNumber value) =>
        sb.Append(", ").Append(value.RawValue.ToString(CultureInfo.InvariantCulture));

    private static Point2D Point(long x, long y) => new(FixedNumber.FromRaw(x), FixedNumber.FromRaw(y));
}
