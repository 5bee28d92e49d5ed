/*
 * Advances a set of balls in fixed steps and reports each contact to a listener. Step saves up
 * time and runs FixedStep for each whole step it holds. FixedStep updates the balls, resolves each
 * pair by its sleep flags, checks the running balls against the cushions and only then commits
 * UpdatePosition to Position. Until that commit Position is where the ball stood before the step,
 * which RunAndSleep needs to follow its path. Responses therefore correct UpdatePosition, velocity
 * and spin, and later pairs in the same step see those corrections.
 */
namespace Halden.Bench.Physics;

/// <summary>
/// The world step in double precision, rule for rule (integration, pair pass with its flag sampling, cushion
/// check, responses and a listener call per contact), written only as the benchmark's baseline.
/// </summary>
internal sealed class DoubleWorld
{
    private const double Gravity = 10;
    /// <summary>
    /// Serves two unrelated purposes: the overlap that sleeping balls may keep, and the lower bound
    /// of the cushion factor k in EdgeHandle.
    /// </summary>
    private const double EdgeMinK = 0.05;
    private const double EdgeMaxK = 0.4;
    private const double GearK = 0.722;

    /// <summary>
    /// Static, so steps of different worlds also exclude one another.
    /// </summary>
    private static readonly object s_lockObj = new();

    private readonly List<DoubleBall> _balls;
    private readonly DoubleEdgeIndex _index;
    private readonly double _tableFriction;
    private readonly double _ballSpinFriction;
    private readonly Action<int, int> _onContact;
    /// <summary>
    /// Time received but not yet simulated; Step carries it over to its next call.
    /// </summary>
    private double _pending;

    public DoubleWorld(
        List<DoubleBall> balls, DoubleEdgeIndex index, double tableFriction, double ballSpinFriction, Action<int, int> onContact)
    {
        _balls = balls;
        _index = index;
        _tableFriction = tableFriction;
        _ballSpinFriction = ballSpinFriction;
        _onContact = onContact;
    }

    public IReadOnlyList<DoubleBall> Balls => _balls;

    public void Step(double stepTime, double fixStepTime)
    {
        lock (s_lockObj)
        {
            _pending += stepTime;
            // With stepTime 0.025 and fixStepTime 0.01, r is 2.5, so two steps run and 0.005 stays
            // pending. A call that doesn't complete a step moves nothing. fixStepTime must be
            // positive, as it is the divisor.
            double r = _pending / fixStepTime;
            int n = (int)Math.Floor(r);
            for (int i = 0; i < n; i++)
            {
                FixedStep(fixStepTime);
            }

            if (n >= 1)
            {
                _pending -= n * fixStepTime;
            }
        }
    }

    private void FixedStep(double dt)
    {
        for (int i = 0; i < _balls.Count; i++)
        {
            _balls[i].Update(dt, Gravity, _tableFriction);
        }

        for (int i = 0; i < _balls.Count - 1; i++)
        {
            DoubleBall a = _balls[i];
            // Sampled once per outer ball, while b.Sleep is read afresh for each pair. A ball
            // woken by a contact in this inner loop is still treated as asleep against the
            // remaining j; moving the read inside would change which response those pairs get.
            bool aSleep = a.Sleep;
            for (int j = i + 1; j < _balls.Count; j++)
            {
                DoubleBall b = _balls[j];
                if (aSleep)
                {
                    if (b.Sleep)
                    {
                        SleepAndSleep(a, b);
                    }
                    else
                    {
                        RunAndSleep(b, a);
                    }
                }
                else if (b.Sleep)
                {
                    RunAndSleep(a, b);
                }
                else
                {
                    RunRun(a, b);
                }
            }
        }

        for (int i = 0; i < _balls.Count; i++)
        {
            DoubleBall ball = _balls[i];
            // Runs after the pair pass, so it tests positions already corrected by ball contacts.
            // Sleeping balls skip the search but still have their position committed below, since
            // SleepAndSleep may have pushed them.
            if (!ball.Sleep && _index.Search(ball.UpdatePosition, ball.Velocity, out DoubleEdge? edge, out DoubleVector at)
                && edge != null)
            {
                EdgeHandle(edge, at, ball);
            }

            ball.Position = ball.UpdatePosition;
        }
    }

    private static void SleepAndSleep(DoubleBall a, DoubleBall b)
    {
        if (a.LastIsSleep && b.LastIsSleep)
        {
            return;
        }

        var d = new DoubleVector(a.UpdatePosition.X - b.UpdatePosition.X, a.UpdatePosition.Y - b.UpdatePosition.Y);
        double dist = d.Magnitude();
        double rsum = a.Radius + b.Radius;
        // Overlap up to 0.05 is tolerated. With radii of 1, a distance of 1.96 is left alone,
        // while 1.9 moves each ball by 0.05, back to a distance of 2. No velocity changes and no
        // contact is reported.
        if (dist >= rsum - EdgeMinK)
        {
            return;
        }

        double push = (rsum - dist) / 2;
        if (push <= 0)
        {
            return;
        }

        DoubleVector u = d.Normalize;
        a.UpdatePosition = new DoubleVector(a.UpdatePosition.X + u.X * push, a.UpdatePosition.Y + u.Y * push);
        b.UpdatePosition = new DoubleVector(b.UpdatePosition.X - u.X * push, b.UpdatePosition.Y - u.Y * push);
    }

    private void RunAndSleep(DoubleBall active, DoubleBall sleep)
    {
        DoubleVector from = active.Position;
        DoubleVector to = active.UpdatePosition;
        DoubleVector target = sleep.UpdatePosition;
        var dir = new DoubleVector(to.X - from.X, to.Y - from.Y);
        // A ball that did not move in this step has no path, so its velocity gives the direction
        // instead.
        if (dir.SqrMagnitude <= 0)
        {
            dir = active.Velocity;
        }

        dir = dir.Normalize;
        var rel = new DoubleVector(target.X - to.X, target.Y - to.Y);
        double rsum = active.Radius + sleep.Radius;
        DoubleVector p;
        // A negative product means the target's centre lies behind the end of the path. If it was
        // ahead at the start, the ball went past it within this step, and testing the end position
        // alone would miss the hit.
        if (DoubleVector.Dot(dir, rel) < 0)
        {
            var rel0 = new DoubleVector(target.X - from.X, target.Y - from.Y);
            if (DoubleVector.Dot(dir, rel0) <= 0)
            {
                return;
            }

            double dist = DoubleVector.Distance(dir, rel0);
            if (dist >= rsum)
            {
                return;
            }

            p = DoubleVector.CollidePoint(dist, from, target, rsum, dir);
        }
        else
        {
            // The target is not behind, so only an overlap at the end position counts. The
            // per-axis tests reject distant pairs cheaply; with radii of 1, an offset of (1.5,
            // 1.5) passes them but fails on 4.5 > 4.
            if (Math.Abs(to.X - target.X) > rsum || Math.Abs(to.Y - target.Y) > rsum || rel.SqrMagnitude > rsum * rsum)
            {
                return;
            }

            // With neither movement nor velocity the product above is 0 and leads here, so the
            // line to the target stands in as the direction.
            if (dir.SqrMagnitude == 0)
            {
                dir = rel.Normalize;
            }

            double dist = DoubleVector.Distance(dir, rel);
            p = DoubleVector.CollidePoint(dist, to, target, rsum, dir);
        }

        // Only the running ball is moved, to the computed contact place. Handle takes its normal
        // from UpdatePosition, so this must come first.
        active.UpdatePosition = p;
        Handle(active, sleep, new DoubleVector((target.X + p.X) / 2, (target.Y + p.Y) / 2));
    }

    private void RunRun(DoubleBall a, DoubleBall b)
    {
        var d = new DoubleVector(a.UpdatePosition.X - b.UpdatePosition.X, a.UpdatePosition.Y - b.UpdatePosition.Y);
        double dist = d.Magnitude();
        double rsum = a.Radius + b.Radius;
        // Balls that exactly touch go on to Handle, with no overlap to correct.
        if (dist > rsum)
        {
            return;
        }

        double overlap = rsum - dist;
        if (overlap > 0)
        {
            DoubleVector u = d.Normalize;
            // The slower ball takes the whole correction, and on equal speeds a does. With radii
            // of 1 and a distance of 1.8, it moves by 0.2.
            if (a.Velocity.SqrMagnitude > b.Velocity.SqrMagnitude)
            {
                b.UpdatePosition = new DoubleVector(b.UpdatePosition.X - u.X * overlap, b.UpdatePosition.Y - u.Y * overlap);
            }
            else
            {
                a.UpdatePosition = new DoubleVector(a.UpdatePosition.X + u.X * overlap, a.UpdatePosition.Y + u.Y * overlap);
            }
        }

        Handle(a, b, new DoubleVector((a.UpdatePosition.X + b.UpdatePosition.X) / 2, (a.UpdatePosition.Y + b.UpdatePosition.Y) / 2));
    }

    private void Handle(DoubleBall a, DoubleBall b, DoubleVector point)
    {
        DoubleVector n = new DoubleVector(b.UpdatePosition.X - a.UpdatePosition.X, b.UpdatePosition.Y - a.UpdatePosition.Y).Normalize;
        double va = DoubleVector.Dot(a.Velocity, n);
        double vb = DoubleVector.Dot(b.Velocity, n);
        // Impulse along the normal from a to b, using only a's restitution. With both inverse
        // masses 1, restitution 1, va 3 and vb 0, j is 2 × 3 / 2 = 3: a loses all its normal speed
        // and b gains 3.
        double j = (1 + a.Restitution) * (va - vb) / (a.InverseMass + b.InverseMass);
        double jx = n.X * j;
        double jy = n.Y * j;
        a.Velocity = new DoubleVector(a.Velocity.X - jx * a.InverseMass, a.Velocity.Y - jy * a.InverseMass);
        b.Velocity = new DoubleVector(b.Velocity.X + jx * b.InverseMass, b.Velocity.Y + jy * b.InverseMass);

        GearEffect(a, b, n, point);
        // Follows the impulse and the gear effect, so that speed or spin gained from either clears
        // the sleep flag.
        Wake(a);
        Wake(b);
        // The listener runs inside Step's lock and before this step's positions are committed.
        _onContact(a.Id, b.Id);
    }

    private static void Wake(DoubleBall ball)
    {
        if (ball.Velocity.SqrMagnitude > 0 || ball.Wx * ball.Wx + ball.Wy * ball.Wy + ball.Wz * ball.Wz > 0)
        {
            ball.Sleep = false;
        }
    }

    private void GearEffect(DoubleBall a, DoubleBall b, DoubleVector dir, DoubleVector point)
    {
        var rv = new DoubleVector(b.Velocity.X - a.Velocity.X, b.Velocity.Y - a.Velocity.Y);
        if (rv.SqrMagnitude <= 1)
        {
            return;
        }

        // Sideways relative speed as a spin, capped by friction. With radius 1, friction 0.1 and t
        // = 3, cap is 7.22 × 0.1 = 0.722, delta 0.722 and limit 1.444. Both balls lose the same
        // delta, worked out from a's radius and friction.
        double t = DoubleVector.Dot(rv, new DoubleVector(-dir.Y, dir.X)) / a.Radius;
        double cap = GearK * a.Friction * Gravity / a.Radius;
        double m = Math.Min(Math.Abs(t), cap);
        double delta = Math.Sign(t) * m;
        double limit = cap + m;
        if (Math.Abs(a.Wy - delta) <= limit)
        {
            a.Wy -= delta;
        }

        if (Math.Abs(b.Wy - delta) <= limit)
        {
            b.Wy -= delta;
        }

        // A ball whose spin was just changed is within the limit and is skipped here. One left
        // unchanged comes through only if its own spin exceeds the limit.
        if (Math.Abs(a.Wy) > limit)
        {
            SpinBallEffect(a, point);
        }

        if (Math.Abs(b.Wy) > limit)
        {
            SpinBallEffect(b, point);
        }
    }

    private void SpinBallEffect(DoubleBall ball, DoubleVector point)
    {
        if (_ballSpinFriction <= 0)
        {
            return;
        }

        DoubleVector c = new DoubleVector(point.X - ball.UpdatePosition.X, point.Y - ball.UpdatePosition.Y).Normalize;
        double cap = GearK * Gravity * _ballSpinFriction;
        double s = ball.Wy * ball.Restitution;
        // Spin given up to the contact. With radius 1, _ballSpinFriction 0.1 and s = 2, k is 0.722
        // and the spin left is 1.278. The sideways push kk is also capped at the ball's speed, so
        // a ball at rest gets none but still loses the spin.
        double k = Math.Min(Math.Abs(s), cap) * ball.Radius;
        double sign = Math.Sign(s);
        double spin = sign * (Math.Abs(s) - k);
        double kk = Math.Min(ball.Velocity.Magnitude(), k);
        ball.Velocity = new DoubleVector(ball.Velocity.X + -c.Y * sign * kk, ball.Velocity.Y + c.X * sign * kk);
        ball.Wy = spin;
    }

    private void EdgeHandle(DoubleEdge e, DoubleVector at, DoubleBall ball)
    {
        ball.UpdatePosition = at;
        if (ball.Velocity.Magnitude() > 0)
        {
            ball.Velocity = DoubleVector.Reflect(
                new DoubleVector(ball.Velocity.X * e.Restitution, ball.Velocity.Y * e.Restitution), e.Normal);
        }

        // Needs the reflected velocity, so it must follow the bounce.
        AngularChange(ball, e.Restitution);

        double wy = ball.Wy;
        if (Math.Abs(wy) > 0 && e.Friction > 0)
        {
            double s = wy * e.Restitution;
            DoubleVector n = e.Normal;
            double r = ball.Radius;
            double along = Math.Abs(s * Math.Cos(DoubleVector.Radian(ball.Velocity, n)));
            double c = DoubleVector.Dot(ball.Velocity, n);
            double gf = Gravity * e.Friction;
            // The speed along the normal after the bounce sets how much spin the cushion can take.
            // With friction 0.2, gf is 2; c = 1 gives k = 0.5 and, at radius 1, a limit of 0.4.
            // For s = 1 and a head-on bounce, m is 0.4: Wy drops to 0.6 and the ball gains 0.4
            // along the cushion.
            double k = Math.Clamp(c / gf, EdgeMinK, 1);
            double limit = gf * (k * EdgeMaxK) / r;
            double m = along > limit ? limit : along;
            double sign = Math.Sign(s);
            ball.Velocity = new DoubleVector(ball.Velocity.X + n.Y * m * r * sign, ball.Velocity.Y + -n.X * m * r * sign);
            ball.Wy = s - sign * m;
        }

        // The second id is a cushion's here but a ball's in Handle, so the listener can tell the
        // two apart only by its value.
        _onContact(ball.Id, e.Id);
    }

    private static void AngularChange(DoubleBall ball, double restitution)
    {
        // The vector's Y component carries Wz.
        var w = new DoubleVector(ball.Wx, ball.Wz);
        double r = ball.Radius;
        double v = ball.Velocity.Magnitude();
        double s = w.Magnitude() * r * restitution;
        if (v <= 0 || s <= 0)
        {
            return;
        }

        double d = s - v;
        DoubleVector u = ball.Velocity.Normalize;
        // Spin faster than the ball's speed keeps its surplus on the old axis and gets a rolling
        // part matching the speed. With radius 1, restitution 1, velocity (2, 0) and spin (3, 0),
        // s is 3 and d is 1, giving Wx = 1 and Wz = -2. Slower spin is only turned to the new
        // direction, at surface speed s.
        if (d > 0)
        {
            DoubleVector wn = w.Normalize;
            ball.Wx = wn.X * d / r + u.Y * v / r;
            ball.Wz = wn.Y * d / r + -u.X * v / r;
        }
        else
        {
            ball.Wx = u.Y * s / r;
            ball.Wz = -u.X * s / r;
        }
    }
}
