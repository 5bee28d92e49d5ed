/*
 * Checks `SWorld` as a whole: how it cuts elapsed time into fixed steps, resolves contacts between
 * balls and with cushions, and reports them to listeners. Most tests place balls with `Ball`, add
 * cushions with `AddTable` where needed, step the world and read back positions, velocities and
 * the listeners' log. Balls are paired in identifier order, which here is the order of
 * construction, so the order in which a test creates its balls is often part of the scenario. Many
 * also take a settling step first, because a ball already asleep when a step begins is treated
 * differently from one that falls asleep during it.
 */
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

public class SWorldTests
{
    /// <summary>
    /// A sixteenth keeps the distances simple: speed 2 covers 0.125 a step and speed 8 covers 0.5.
    /// Many tests compare positions exactly and rely on such values.
    /// </summary>
    private static readonly FixedNumber s_dt = F(1.0 / 16);

    /// <summary>
    /// The world reports a ball's transform once per fixed step, so the number of calls is the
    /// number of steps that were run.
    /// </summary>
    private sealed class StepCounter : SMotionState
    {
        public int Calls;

        public void UpdateWorldTransform(Point2D position, SQuaternion rotation) => Calls++;
    }

    /// <summary>
    /// Several listeners can share one log, which then shows the order of calls between them, while
    /// `Heard` keeps the details for one listener alone.
    /// </summary>
    private sealed class Listener : CollisionCallback
    {
        private readonly List<string> _log;
        private readonly string _name;

        public Listener(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public object? UserObject { get; set; }

        public List<(CollisionInfo Other, ContactPair Pair)> Heard { get; } = [];

        public void SCollisionEnter(CollisionInfo other, ContactPair pair)
        {
            Heard.Add((other, pair));
            _log.Add(_name);
        }

        /// <summary>
        /// Stay and exit throw, so a world that raised either of them would fail the test.
        /// </summary>
        public void SCollisionStay(CollisionInfo other, ContactPair pair) => throw new InvalidOperationException();

        public void SCollisionExit(CollisionInfo other, ContactPair pair) => throw new InvalidOperationException();
    }

    /// <summary>A world without cloth friction, so that balls keep their speed exactly.</summary>
    private static SWorld FrictionlessWorld()
    {
        var world = new SWorld();
        world.SetTableFriction(FixedNumber.Zero);
        return world;
    }

    /// <summary>
    /// The radius is 0.5, so two balls touch when their centres are 1 apart. The order of calls
    /// matters too, since it sets the identifiers and with them the order of the pairs.
    /// </summary>
    private static SRigidbody Ball(SWorld world, double x, double y, double restitution = 0)
    {
        var ball = new SRigidbody { Mass = 1, Radius = F(0.5), Restitution = F(restitution), Position = P(x, y) };
        world.AddRigidbody(ball);
        return ball;
    }

    /// <summary>
    /// Builds a table from x -10 to 10 and y -6 to 6. Wall i runs from corner i to the next and the
    /// modulo closes the loop, so `Edges[1]` is the right-hand cushion.
    /// </summary>
    private static List<EdgeCollider> AddTable(SWorld world, double radius)
    {
        (double X, double Y)[] corners = [(-10, 6), (10, 6), (10, -6), (-10, -6)];
        for (int i = 0; i < corners.Length; i++)
        {
            (double X, double Y) l = corners[i];
            (double X, double Y) r = corners[(i + 1) % corners.Length];
            world.AddWall(new EdgeCollider(P(l.X, l.Y), P(r.X, r.Y)));
        }

        // The arguments pair up the table's extents, -10 to 10 in x and -6 to 6 in y, and are not
        // corner points. This call must follow the walls, since it builds the cushion index from
        // them. Afterwards the cushion lines lie one radius further in, at x = 9.5 for radius 0.5,
        // and a ball's centre can be tested against them directly.
        world.InitEdgeCollider(P(-10, 10), P(-6, 6), F(radius));
        return world.Edges;
    }

    /// <summary>
    /// Time too short for a step is kept for later calls. Four calls of 1/256 add up to one step of
    /// 1/64, so only the fourth runs anything. A call of 5/64 with steps of 2/64 runs two and
    /// leaves 1/64 pending.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 256, 1.0 / 64, new[] { 0, 0, 0, 1 }, 0.0)]
    [InlineData(5.0 / 64, 1.0 / 32, new[] { 2 }, 1.0 / 64)]
    [InlineData(0.0, 1.0 / 64, new[] { 0 }, 0.0)]
    [InlineData(1.0 / 8, 1.0 / 64, new[] { 8, 8 }, 0.0)]
    public void StepRunsTheWholeFixedStepsThatThePendingTimeCovers(
        double stepTime, double fixStepTime, int[] stepsPerCall, double pendingAfter)
    {
        var world = new SWorld();
        var counter = new StepCounter();
        Ball(world, 0, 0).SetMotionState(counter);

        foreach (int expected in stepsPerCall)
        {
            int before = counter.Calls;
            world.Step(F(stepTime), F(fixStepTime));
            Assert.Equal(expected, counter.Calls - before);
        }

        Assert.Equal(F(pendingAfter), world.PendingTime);
    }

    [Fact]
    public void FastStepRunsOneStepAndLeavesThePendingTimeAlone()
    {
        var world = new SWorld();
        var counter = new StepCounter();
        Ball(world, 0, 0).SetMotionState(counter);
        // Half a step goes into the pending time here and runs nothing, so the single call counted
        // later comes from `FastStep`, which neither uses up that time nor adds to it.
        world.Step(F(1.0 / 128), F(1.0 / 64));

        world.FastStep(F(1.0 / 64));

        Assert.Equal(1, counter.Calls);
        Assert.Equal(F(1.0 / 128), world.PendingTime);
    }

    [Fact]
    public async Task ZeroFixedStepFailsAndReleasesTheLock()
    {
        var world = new SWorld();
        Assert.Throws<DivideByZeroException>(() => world.Step(F(1.0 / 64), FixedNumber.Zero));

        // Another thread can take the lock at once.
        await Task.Run(() => new SWorld().Step(F(1.0 / 64), F(1.0 / 64))).WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The inner world is stepped while the outer step still holds the shared lock, so the lock
    /// must let its own thread in again; otherwise this test would hang.
    /// </summary>
    [Fact]
    public void CallbackMayStepAWorldAgainOnTheSameThread()
    {
        var world = FrictionlessWorld();
        SRigidbody a = Ball(world, 0, 0);
        Ball(world, 1.5, 0);
        a.Velocity = P(8, 0);
        var inner = new SWorld();
        var reentrant = new ReentrantListener(inner);
        world.RegisterCollisionCallbackListener(a, reentrant);

        // Ball a covers 0.5 in the first step and touches the other there. The further rounds are
        // only slack.
        for (int i = 0; i < 4 && reentrant.Calls == 0; i++)
        {
            world.Step(s_dt, s_dt);
        }

        Assert.Equal(1, reentrant.Calls);
    }

    private sealed class ReentrantListener(SWorld inner) : CollisionCallback
    {
        public int Calls;

        public object? UserObject { get; set; }

        public void SCollisionEnter(CollisionInfo other, ContactPair pair)
        {
            Calls++;
            inner.Step(s_dt, s_dt);
        }

        public void SCollisionStay(CollisionInfo other, ContactPair pair)
        {
        }

        public void SCollisionExit(CollisionInfo other, ContactPair pair)
        {
        }
    }

    [Fact]
    public void BallsAreKeptOnceAndInIdentifierOrder()
    {
        var first = new SRigidbody();
        var second = new SRigidbody();
        var third = new SRigidbody();
        var world = new SWorld();

        // The balls are added out of order and one of them twice, so neither insertion order nor a
        // plain append would give the expected list.
        world.AddRigidbody(third);
        world.AddRigidbody(first);
        world.AddRigidbody(third);
        world.AddRigidbody(second);

        Assert.Equal([first, second, third], world.Bodys);

        world.RemoveRigidbody(second);
        // Removing a ball that is no longer in the world changes nothing and doesn't throw.
        world.RemoveRigidbody(second);
        Assert.Equal([first, third], world.Bodys);
    }

    /// <summary>
    /// For equal masses, speed 2 and restitution e, a keeps (1 - e) and b gets (1 + e). That is 0
    /// and 2 for e = 1, and 1 and 1 for e = 0. Only a is given the restitution, and b's zero
    /// doesn't dampen the hit.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.0, 2.0)]
    [InlineData(0.0, 1.0, 1.0)]
    public void HeadOnHitOfEqualMassesExchangesMomentumAndIsHeardOnce(
        double restitution, double aAfter, double bAfter)
    {
        SWorld world = FrictionlessWorld();
        SRigidbody a = Ball(world, 0, 0, restitution);
        SRigidbody b = Ball(world, 1.5, 0);
        var order = new List<string>();
        var la = new Listener("a", order);
        var lb = new Listener("b", order);
        world.RegisterCollisionCallbackListener(a, la);
        world.RegisterCollisionCallbackListener(b, lb);
        a.Velocity = P(2, 0);

        // a covers 0.125 a step and touches b after the fourth.
        for (int i = 0; i < 4; i++)
        {
            world.Step(s_dt, s_dt);
        }

        Assert.Equal(P(0.5, 0), a.Position);
        Assert.Equal(P(aAfter, 0), a.Velocity);
        Assert.Equal(P(bAfter, 0), b.Velocity);
        Assert.False(b.Sleep);
        // Both listeners get the same pair, with a as `A`, but each is handed the other ball as
        // `other`. The `UserObject` of that info is the other ball's own listener.
        Assert.Equal(["a", "b"], order);
        (CollisionInfo otherOfA, ContactPair pair) = Assert.Single(la.Heard);
        Assert.Same(a, pair.A);
        Assert.Same(b, pair.B);
        Assert.Equal(P(1, 0), pair.ColliderPoint);
        Assert.Same(lb, otherOfA.UserObject);
        Assert.Same(b, otherOfA.CollisionObj);
        Assert.Same(a, Assert.Single(lb.Heard).Other.CollisionObj);
    }

    [Fact]
    public void BallJumpingOverARestingOneIsPutBackWhereTheyFirstTouch()
    {
        SWorld world = FrictionlessWorld();
        SRigidbody a = Ball(world, 0, 0, restitution: 1);
        SRigidbody b = Ball(world, 1.5, 0);
        // At speed 40 the ball covers 2.5 in one step and would end beyond the ball at 1.5.
        // Looking at end positions alone could not give the 0.5 expected here, so the path of the
        // step has to count.
        a.Velocity = P(40, 0);

        world.Step(s_dt, s_dt);

        Assert.Equal(P(0.5, 0), a.Position);
        Assert.Equal(P(0, 0), a.Velocity);
        Assert.Equal(P(40, 0), b.Velocity);
        // The struck ball has its new speed but hasn't moved yet; its motion starts with the next
        // step.
        Assert.Equal(P(1.5, 0), b.Position);
    }

    /// <summary>
    /// An overlap of 0.04 is tolerated and left as it is. One of 0.1 is removed completely, half by
    /// each ball, so the centres go from 0.9 to 1 apart.
    /// </summary>
    [Theory]
    [InlineData(0.04, 0.0)]
    [InlineData(0.1, 0.05)]
    public void OverlappingSleepingBallsArePushedApartOnlyBeyondTheTolerance(double overlap, double push)
    {
        SWorld world = FrictionlessWorld();
        SRigidbody a = Ball(world, 0, 0);
        SRigidbody b = Ball(world, 1 - overlap, 0);

        world.Step(s_dt, s_dt);

        Near(-push, a.Position.X, 1e-8);
        Near(1 - overlap + push, b.Position.X, 1e-8);
        Assert.True(a.Sleep && b.Sleep);

        // Both were asleep the step before: no further push.
        b.Position = P(1 - overlap, 0);
        world.Step(s_dt, s_dt);
        Assert.Equal(P(1 - overlap, 0), b.Position);
    }

    /// <summary>
    /// The closing speed is 4 in each row, so one step takes the centres from 1.25 to 1 apart. The
    /// ball that isn't the one to be moved back must stand exactly where its own velocity took it.
    /// At equal speeds a counts as the slower.
    /// </summary>
    [Theory]
    [InlineData(1.0, -3.0, true)]
    [InlineData(3.0, -1.0, false)]
    [InlineData(2.0, -2.0, true)]
    public void OfTwoMovingBallsTheSlowerIsMovedBack(double va, double vb, bool aMovedBack)
    {
        SWorld world = FrictionlessWorld();
        SRigidbody a = Ball(world, 0, 0);
        SRigidbody b = Ball(world, 1.25, 0);
        a.Velocity = P(va, 0);
        b.Velocity = P(vb, 0);
        FixedNumber aIntegrated = F(va) * s_dt;
        FixedNumber bIntegrated = F(1.25) + F(vb) * s_dt;

        world.Step(s_dt, s_dt);

        Near(1, b.Position.X - a.Position.X, 1e-8);
        Assert.Equal(aMovedBack ? bIntegrated : aIntegrated, aMovedBack ? b.Position.X : a.Position.X);
    }

    [Fact]
    public void BallWithoutSpinComesStraightBackFromASquareCushionHit()
    {
        SWorld world = FrictionlessWorld();
        List<EdgeCollider> edges = AddTable(world, 0.5);
        SRigidbody ball = Ball(world, 8, 0);
        var order = new List<string>();
        var listener = new Listener("ball", order);
        world.RegisterCollisionCallbackListener(ball, listener);
        ball.Velocity = P(4, 0);

        // From x = 8 at 0.25 a step the ball needs six steps to the line at 9.5. The limit of
        // eight stops the loop if no contact is ever reported.
        for (int i = 0; i < 8 && listener.Heard.Count == 0; i++)
        {
            world.Step(s_dt, s_dt);
        }

        (CollisionInfo other, ContactPair pair) = Assert.Single(listener.Heard);
        Assert.Same(edges[1], pair.B);
        Assert.Same(edges[1], other.CollisionObj);
        // Nothing is registered for a cushion, so there is no user object to pass on.
        Assert.Null(other.UserObject);
        Assert.Equal(P(-4, 0), ball.Velocity);
        Assert.Equal(default, ball.AngularVelocity);
        Assert.Equal(edges[1].LeftPoint.X, ball.Position.X);
    }

    [Fact]
    public void RollingBallLeavesTheCushionRollingAlongItsNewPath()
    {
        var world = new SWorld();
        AddTable(world, 0.5);
        world.SetTableBorderRestitution(F(0.75));
        SRigidbody ball = Ball(world, 8, 0);
        ball.Velocity = P(4, 3);
        // The spin matches the velocity: 8 · 0.5 = 4 along X and 6 · 0.5 = 3 along Y, so the ball
        // is rolling before it meets the cushion.
        ball.AngularVelocity = V(3 / 0.5, 0, -4 / 0.5);

        Point2D before = ball.Velocity;
        for (int i = 0; i < 16 && ball.Velocity.X > FixedNumber.Zero; i++)
        {
            before = ball.Velocity;
            world.Step(s_dt, s_dt);
        }

        Assert.True(ball.Velocity.X < FixedNumber.Zero);
        Assert.True(ball.Velocity.Y > FixedNumber.Zero);
        Point3D w = ball.AngularVelocity;
        // Turns the spin back into the direction in which it would roll the ball, (-Z, X).
        // Comparing only normalized directions leaves out how much speed the cushion took.
        Point2D rollDir = new Point2D(-w.Z, w.X).Normalize;
        Near(ball.Velocity.Normalize, rollDir, 2e-2);
        Assert.True(before.X > FixedNumber.Zero);
    }

    /// <summary>
    /// Both runs are the same square hit with the same side spin and differ only in cushion
    /// friction, so any speed along the cushion comes from that friction.
    /// </summary>
    [Fact]
    public void SideSpinGivesNoSidewaysPushOnACushionWithoutFriction()
    {
        var results = new List<Point2D>();
        foreach (double friction in new[] { 0.0, 0.2 })
        {
            SWorld world = FrictionlessWorld();
            AddTable(world, 0.5);
            world.SetTableBorderFriction(F(friction));
            SRigidbody ball = Ball(world, 8, 0);
            ball.Velocity = P(4, 0);
            ball.AngularVelocity = V(0, 30, 0);
            for (int i = 0; i < 8 && ball.Velocity.X > FixedNumber.Zero; i++)
            {
                world.Step(s_dt, s_dt);
            }

            results.Add(ball.Velocity);
        }

        Assert.Equal(FixedNumber.Zero, results[0].Y);
        Assert.NotEqual(FixedNumber.Zero, results[1].Y);
    }

    [Fact]
    public void AwakeBallBeforeTheCushionIndexIsBuiltIsNotCheckedAgainstCushions()
    {
        SWorld world = FrictionlessWorld();
        world.AddWall(new EdgeCollider(P(-10, 6), P(10, 6)));
        SRigidbody ball = Ball(world, 0, 5);
        // One step of 16 / 16 = 1 takes the centre from y = 5 onto the wall line itself, well
        // within touching distance. `InitEdgeCollider` was never called, so the wall has no effect
        // yet.
        ball.Velocity = P(0, 16);

        world.Step(s_dt, s_dt);

        Assert.Equal(P(0, 6), ball.Position);
        Assert.Equal(P(0, 16), ball.Velocity);
    }

    [Fact]
    public void SleepingBallIsStillReportedEveryStep()
    {
        var world = new SWorld();
        var counter = new StepCounter();
        SRigidbody ball = Ball(world, 0, 0);
        ball.Sleep = true;
        ball.SetMotionState(counter);

        // Three sixteenths make three fixed steps in one call, and the sleeping ball is reported
        // in each.
        world.Step(F(3.0 / 16), s_dt);

        Assert.Equal(3, counter.Calls);
    }

    [Theory]
    [InlineData(8.0, true)]
    [InlineData(0.5, false)]
    public void GlancingHitPassesTheSameBoundedSideSpinToBothBallsOnlyWhenFast(double speed, bool spins)
    {
        SWorld world = FrictionlessWorld();
        SRigidbody a = Ball(world, 0, 0, restitution: 0.9);
        SRigidbody b = Ball(world, 1.2, 0.6);
        a.Velocity = P(speed, 0);
        // With a zero threshold the slow ball can't fall asleep on its way. At speed 0.5 it needs
        // 13 steps to reach contact at x = 0.4, where the offset (0.8, 0.6) to b has length 1.
        a.SleepThreshold = FixedNumber.Zero;
        for (int i = 0; i < 64 && b.Velocity == default; i++)
        {
            world.Step(s_dt, s_dt);
        }

        Assert.NotEqual(default, b.Velocity);
        FixedNumber cap = FixedNumber.FromRaw(3100966387) * a.Friction * world.Gravity / a.Radius;
        Assert.Equal(a.AngularVelocity.Y, b.AngularVelocity.Y);
        if (spins)
        {
            // The raw values are compared so that the lower limit can be 1, the smallest positive
            // number: the spin must not be zero and must not exceed the cap.
            Assert.InRange(FixedNumber.Abs(a.AngularVelocity.Y).RawValue, 1, cap.RawValue);
        }
        else
        {
            Assert.Equal(FixedNumber.Zero, a.AngularVelocity.Y);
        }
    }

    [Fact]
    public void BallWokenInThePairPassStillCountsAsAsleepForTheRestOfItsInnerLoop()
    {
        SWorld world = FrictionlessWorld();
        SRigidbody a = Ball(world, 0, 0);
        SRigidbody b = Ball(world, 1.5, 0);
        SRigidbody c = Ball(world, -1, 0);
        var order = new List<string>();
        var lc = new Listener("c", order);
        world.RegisterCollisionCallbackListener(a, new Listener("a", order));
        world.RegisterCollisionCallbackListener(c, lc);
        // This step lets the balls fall asleep, so that a and c enter the next one as a resting
        // pair.
        world.Step(s_dt, s_dt);
        b.ApplyImpulse(P(-8, 0));

        // b reaches a, which moves on at -4 straight into c, touching it. a's flag was read before b woke it,
        // so the pair (a, c) is still a resting pair in this step and is left alone.
        world.Step(s_dt, s_dt);

        Assert.Equal(["a"], order);
        Assert.Equal(P(-4, 0), a.Velocity);
        Assert.True(c.Sleep);
        Assert.Equal(P(-1, 0), c.Position);

        // Now a enters the step awake, so its pair with c is checked and c hears the contact it
        // missed before.
        world.Step(s_dt, s_dt);

        Assert.Same(a, lc.Heard.Single().Pair.A);
    }

    [Fact]
    public void BallWokenInThePairPassMeetsASettledBallOfALaterInnerLoopInTheSameStep()
    {
        SWorld world = FrictionlessWorld();
        // Created in the order striker, far, near, the pairs come as striker–far, striker–near,
        // far–near. The striker therefore wakes near before far's turn. Far and near overlap by
        // only 0.01, which is tolerated while they settle.
        SRigidbody striker = Ball(world, -0.05, 0);
        SRigidbody far = Ball(world, 1.98, 0);
        SRigidbody near = Ball(world, 0.99, 0);
        var order = new List<string>();
        world.RegisterCollisionCallbackListener(far, new Listener("far", order));
        world.RegisterCollisionCallbackListener(near, new Listener("near", order));
        world.Step(s_dt, s_dt);
        world.Step(s_dt, s_dt);
        striker.ApplyImpulse(P(8, 0));

        // The striker wakes near, which touches far when far's own inner loop comes to it: far was settled
        // when the step began, near no longer is.
        world.Step(s_dt, s_dt);

        // The first entry is the striker's hit, as the striker has no listener. The other two
        // belong to the contact of near and far, in which near is told first although far has the
        // lower identifier.
        Assert.Equal(["near", "near", "far"], order);
        Assert.False(far.Sleep);
    }

    /// <summary>
    /// Changes the world's list of balls from inside a callback, while the pair loop is still
    /// walking through it.
    /// </summary>
    private sealed class RemoveOnContact(SWorld world, SRigidbody victim) : CollisionCallback
    {
        public object? UserObject { get; set; }

        public void SCollisionEnter(CollisionInfo other, ContactPair pair) => world.RemoveRigidbody(victim);

        public void SCollisionStay(CollisionInfo other, ContactPair pair)
        {
        }

        public void SCollisionExit(CollisionInfo other, ContactPair pair)
        {
        }
    }

    [Fact]
    public void BallRemovedByAListenerMidStepIsNotCommittedAndTheNextBallMissesThatPair()
    {
        SWorld world = FrictionlessWorld();
        SRigidbody a = Ball(world, 0, 0);
        SRigidbody b = Ball(world, 1.1, 0);
        // This ball starts about 0.94 from a and so overlaps it from the outset. Only the removal
        // of b keeps their contact from being heard in the first step.
        SRigidbody c = Ball(world, 0.5, -0.8);
        var bReports = new StepCounter();
        b.SetMotionState(bReports);
        var order = new List<string>();
        var lc = new Listener("c", order);
        world.RegisterCollisionCallbackListener(a, new RemoveOnContact(world, b));
        world.RegisterCollisionCallbackListener(c, lc);
        a.Velocity = P(2, 0);

        // a reaches b and its listener removes b; c moves into b's place and its pair with a, touching too,
        // waits for the next step.
        world.Step(s_dt, s_dt);

        Assert.Equal([a, c], world.Bodys);
        // No report at all means that b was gone before the step handed out its transforms.
        Assert.Equal(0, bReports.Calls);
        Assert.Empty(lc.Heard);

        world.Step(s_dt, s_dt);

        Assert.Same(a, lc.Heard.Single().Pair.A);
    }

    [Fact]
    public void BallWokenInThePairPassGetsItsCushionCheckInTheSameStep()
    {
        SWorld world = FrictionlessWorld();
        List<EdgeCollider> edges = AddTable(world, 0.5);
        SRigidbody a = Ball(world, 8.2, 0, restitution: 1);
        SRigidbody b = Ball(world, 9.6, 0);
        var order = new List<string>();
        var lb = new Listener("b", order);
        world.RegisterCollisionCallbackListener(b, lb);
        // Ball b falls asleep here beyond the cushion line without hearing a contact, which is why
        // exactly two are expected at the end.
        world.Step(s_dt, s_dt);
        // At speed 16 ball a could cover 1 in the step, and it meets b after 0.4.
        a.ApplyImpulse(P(16, 0));

        // a reaches b in this step; b rests beyond the cushion line at 9.5, so once woken it meets the cushion.
        world.Step(s_dt, s_dt);

        Assert.Equal(2, lb.Heard.Count);
        Assert.Same(a, lb.Heard[0].Pair.A);
        Assert.Same(edges[1], lb.Heard[1].Pair.B);
        Assert.True(b.Velocity.X < FixedNumber.Zero);
    }

    [Fact]
    public void GlancingHitWithoutBallSpinFrictionDoesNotBendThePath()
    {
        // Plays the same glancing hit with strong side spin on a, varying only the friction
        // between the balls, and returns a's velocity after the hit.
        Point2D Run(double spinFriction)
        {
            SWorld world = FrictionlessWorld();
            world.SetBallSpinFriction(F(spinFriction));
            SRigidbody a = Ball(world, 0, 0, restitution: 0.9);
            SRigidbody b = Ball(world, 1.2, 0.6);
            a.Velocity = P(8, 0);
            a.AngularVelocity = V(0, 80, 0);
            for (int i = 0; i < 4 && b.Velocity == default; i++)
            {
                world.Step(s_dt, s_dt);
            }

            return a.Velocity;
        }

        Point2D without = Run(0);
        Point2D with = Run(1);
        Assert.NotEqual(without, with);

        // Without the throw a's velocity is what the plain impulse leaves it: along the tangent of the contact.
        SWorld plain = FrictionlessWorld();
        plain.SetBallSpinFriction(FixedNumber.Zero);
        SRigidbody pa = Ball(plain, 0, 0, restitution: 0.9);
        Ball(plain, 1.2, 0.6);
        pa.Velocity = P(8, 0);
        // In a world without cloth friction the speed stays exactly (8, 0) until the hit, so the
        // first change marks the contact. This ball has no spin, so equality with `without` shows
        // that side spin alone doesn't alter the path.
        for (int i = 0; i < 4 && pa.Velocity == P(8, 0); i++)
        {
            plain.Step(s_dt, s_dt);
        }

        Assert.Equal(pa.Velocity, without);
    }
}
