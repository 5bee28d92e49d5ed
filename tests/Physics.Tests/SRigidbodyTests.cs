/*
 * Checks how a single `SRigidbody` moves on cloth, stepping it directly through `Update` with a
 * step length, gravity and cloth friction and no world around it. A ball slides until its spin
 * matches its speed, then rolls, slows and falls asleep, while its side spin decays separately.
 * State carried from one step to the next, such as `LastIsSleep` and the last side spin, matters
 * as much as velocity, so several tests take a preparing step before the one they judge. Results
 * are compared exactly where both sides go through the same arithmetic, and within a tolerance
 * elsewhere.
 */
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using static Billiard.SimplePhysics.Tests.TestValues;

namespace Billiard.SimplePhysics.Tests;

public class SRigidbodyTests
{
    private static readonly FixedNumber s_dt = F(1.0 / 64);
    private static readonly FixedNumber s_g = 10;
    private static readonly FixedNumber s_cloth = F(0.25);

    /// <summary>
    /// With the default mass 1 and radius 0.5 the inertia is 0.1 and its inverse about 10, the
    /// numbers behind the worked values in the tests below.
    /// </summary>
    private static SRigidbody Ball(double mass = 1, double radius = 0.5) =>
        new() { Mass = F(mass), Radius = F(radius) };

    /// <summary>
    /// The expected 0.1 is the inertia of a solid sphere, 2/5 · 1 · 0.5². It needs a tolerance, but
    /// the two balls must agree exactly, so whichever property is set last has to leave an inertia
    /// built from both.
    /// </summary>
    [Fact]
    public void InertiaIsTheSameWhicheverOfMassAndRadiusIsSetFirst()
    {
        var massFirst = new SRigidbody { Mass = 1, Radius = F(0.5) };
        var radiusFirst = new SRigidbody { Radius = F(0.5), Mass = 1 };

        Near(0.1, massFirst.Inertia, 1e-8);
        Assert.Equal(massFirst.Inertia, radiusFirst.Inertia);
        Assert.Equal(massFirst.InvInertia, radiusFirst.InvInertia);
    }

    [Fact]
    public void BallAtRestFallsAsleepInItsFirstStepAndIsMarkedAsleepFromTheNext()
    {
        SRigidbody ball = Ball();
        Assert.True(ball.LastIsSleep);

        ball.Update(s_dt, s_g, s_cloth);
        Assert.True(ball.Sleep);
        // `LastIsSleep` tells how the ball entered the step, not how it left it. The ball came in
        // awake and dropped off during the step, so the flag turns true only one step later.
        Assert.False(ball.LastIsSleep);

        ball.Update(s_dt, s_g, s_cloth);
        Assert.True(ball.LastIsSleep);
    }

    /// <summary>
    /// Follows one ball through all three phases: slip at the contact point, pure rolling, and
    /// sleep with its motion cleared.
    /// </summary>
    [Fact]
    public void SlidingBallTurnsToRollingThenSlowsAlongItsSpinAndSleeps()
    {
        SRigidbody ball = Ball();
        ball.Velocity = P(6, 0);
        FixedNumber r = ball.Radius;

        int slidingSteps = 0;
        FixedNumber lastSpin = FixedNumber.Zero;
        FixedNumber lastSpeed = ball.Velocity.X;
        while (true)
        {
            ball.Update(s_dt, s_g, s_cloth);
            // For travel along +X a rolling ball has negative Z spin, with speed equal to
            // `-AngularVelocity.Z * r`. The difference is the slip at the cloth; at the start it
            // is the full 6, and once it is near zero the sliding phase is over.
            if (FixedNumber.Abs(ball.Velocity.X - -ball.AngularVelocity.Z * r) < F(1e-7))
            {
                break;
            }

            slidingSteps++;
            Assert.True(ball.AngularVelocity.Z < lastSpin, "friction winds up spin in the rolling sense of +X");
            Assert.True(ball.Velocity.X < lastSpeed);
            lastSpin = ball.AngularVelocity.Z;
            lastSpeed = ball.Velocity.X;
            Assert.True(slidingSteps < 200);
        }

        // At least two sliding steps must have been seen, otherwise the checks on falling speed
        // and growing spin would have proved next to nothing.
        Assert.True(slidingSteps >= 2);
        Assert.Equal(FixedNumber.Zero, ball.Velocity.Y);
        Assert.Equal(FixedNumber.Zero, ball.AngularVelocity.X);

        // Rolling: each step takes g·RollFriction·delta off the spin, and the velocity follows the spin.
        for (int i = 0; i < 5; i++)
        {
            // The spin's size before the step, made positive so that friction is a plain
            // subtraction.
            FixedNumber n = -ball.AngularVelocity.Z;
            ball.Update(s_dt, s_g, s_cloth);
            Near((double)(n - s_g * ball.RollFriction * s_dt), -ball.AngularVelocity.Z, 1e-8);
            Near((double)(-ball.AngularVelocity.Z * r), ball.Velocity.X, 1e-8);
            Assert.Equal(FixedNumber.Zero, ball.Velocity.Y);
        }

        int steps = 0;
        // The step limit turns a ball that never falls asleep into a failed assertion instead of
        // an endless loop.
        while (!ball.Sleep && steps++ < 10_000)
        {
            ball.Update(s_dt, s_g, s_cloth);
        }

        Assert.True(ball.Sleep);
        Assert.Equal(default, ball.Velocity);
        Assert.Equal(default, ball.AngularVelocity);
    }

    [Fact]
    public void SideSpinDecaysByTheSameAmountEveryStepAndNeverChangesSign()
    {
        SRigidbody ball = Ball();
        ball.Velocity = P(3, 0);
        ball.AngularVelocity = V(0, -0.5, 0);
        // With these values the decay is 1 · 10 · 0.25 · 0.5 / 64 · 10 / 12, about 0.0163 per
        // step. The spin of -0.5 therefore takes 31 steps to vanish: 30 full ones and a shorter
        // last one.
        FixedNumber decay = ball.Mass * s_g * s_cloth * ball.Radius * s_dt * ball.InvInertia / 12;

        FixedNumber spin = ball.AngularVelocity.Y;
        while (spin != FixedNumber.Zero)
        {
            ball.Update(s_dt, s_g, s_cloth);
            // When less than one decay is left the spin must land on exactly zero; adding the full
            // amount would carry it past zero and make it positive.
            FixedNumber expected = -spin < decay ? FixedNumber.Zero : spin + decay;
            Assert.Equal(expected, ball.AngularVelocity.Y);
            spin = ball.AngularVelocity.Y;
        }

        // One more step from zero shows that the decay does not start the ball spinning the other
        // way.
        ball.Update(s_dt, s_g, s_cloth);
        Assert.Equal(FixedNumber.Zero, ball.AngularVelocity.Y);
    }

    [Fact]
    public void SlowBallWhoseSideSpinDropsBelowTheStopRateStopsThoughItsEnergyIsHigh()
    {
        SRigidbody ball = Ball();
        ball.Velocity = P(0.1, 0);
        // The side spin starts just above 25 and one step takes about 0.016 off it, leaving
        // roughly 24.989. That first step crosses the limit, and only the second one puts the ball
        // to sleep.
        ball.AngularVelocity = V(0, 25.005, 0);

        ball.Update(s_dt, s_g, s_cloth);
        Assert.False(ball.Sleep);
        Assert.True(ball.AngularVelocity.Y < 25);

        ball.Update(s_dt, s_g, s_cloth);
        Assert.True(ball.Sleep);
        Assert.False(ball.LastIsSleep);
    }

    /// <summary>A copy made between the two steps of the force stop stops with the original: it carries the last side spin too.</summary>
    [Fact]
    public void ACopyMadeMidStepsOnExactlyAsTheOriginal()
    {
        SRigidbody ball = Ball();
        ball.Velocity = P(0.1, 0);
        ball.AngularVelocity = V(0, 25.005, 0);
        // This step takes the side spin below 25, so the stop is due in the next one. The copy is
        // made in between, the moment at which a forgotten last spin would show.
        ball.Update(s_dt, s_g, s_cloth);
        ball.SynchronizeMotionState();

        SRigidbody copy = Ball();
        copy.CopyMotionFrom(ball);
        // The visible state is compared first, so that a difference after the next step can only
        // come from state the tuple doesn't show.
        Assert.Equal((ball.Position, ball.UpdatePosition, ball.Velocity, ball.AngularVelocity, ball.Rotation, ball.Sleep, ball.LastIsSleep),
            (copy.Position, copy.UpdatePosition, copy.Velocity, copy.AngularVelocity, copy.Rotation, copy.Sleep, copy.LastIsSleep));
        ball.Update(s_dt, s_g, s_cloth);
        copy.Update(s_dt, s_g, s_cloth);

        Assert.True(copy.Sleep, "the force stop remembers the side spin of the step before the copy");
        Assert.Equal((ball.UpdatePosition, ball.Velocity, ball.AngularVelocity, ball.Rotation), (copy.UpdatePosition, copy.Velocity, copy.AngularVelocity, copy.Rotation));
    }

    /// <summary>
    /// A change of mass, radius, roll friction, gravity, cloth or step length between two steps counts at once:
    /// the second step is the one a new ball with the new values would take from the same motion.
    /// </summary>
    [Theory]
    [InlineData("mass")]
    [InlineData("radius")]
    [InlineData("roll friction")]
    [InlineData("gravity")]
    [InlineData("cloth")]
    [InlineData("step")]
    public void ACoefficientChangedBetweenStepsCountsAtOnce(string changed)
    {
        (FixedNumber dt, FixedNumber g, FixedNumber cloth) = (s_dt, s_g, s_cloth);
        foreach (bool rolling in new[] { false, true })
        {
            SRigidbody ball = Ball();
            ball.Velocity = P(3, 1);
            // With radius 0.5, spin (2, 4, -6) matches velocity (3, 1), since 6 · 0.5 = 3 and 2 ·
            // 0.5 = 1, so that ball starts out rolling. The other has side spin only and slides.
            // Both phases are tried because they use different coefficients.
            ball.AngularVelocity = rolling ? V(2, 4, -6) : V(0, 4, 0);
            ball.Update(dt, g, cloth);
            ball.SynchronizeMotionState();

            // This ball has never been stepped with the old values, so anything `ball` still held
            // from them would show up as a difference between the two.
            SRigidbody fresh = Ball(changed == "mass" ? 1.5 : 1, changed == "radius" ? 0.45 : 0.5);
            if (changed == "roll friction")
            {
                ball.RollFriction = fresh.RollFriction = F(0.3);
            }
            else if (changed == "mass")
            {
                ball.Mass = fresh.Mass;
            }
            else if (changed == "radius")
            {
                ball.Radius = fresh.Radius;
            }

            FixedNumber dt2 = changed == "step" ? F(1.0 / 50) : dt;
            FixedNumber g2 = changed == "gravity" ? F(9.5) : g;
            FixedNumber cloth2 = changed == "cloth" ? F(0.2) : cloth;
            fresh.CopyMotionFrom(ball);
            ball.Update(dt2, g2, cloth2);
            fresh.Update(dt2, g2, cloth2);

            Assert.Equal((fresh.UpdatePosition, fresh.Velocity, fresh.AngularVelocity, fresh.Rotation),
                (ball.UpdatePosition, ball.Velocity, ball.AngularVelocity, ball.Rotation));
        }
    }

    /// <summary>
    /// Going to sleep wipes velocity and spin for good: waking has nothing to restore, and a ball
    /// needs a new impulse to move again.
    /// </summary>
    [Fact]
    public void SleepClearsMotionAndWakingLeavesItCleared()
    {
        SRigidbody ball = Ball();
        ball.Velocity = P(1, 2);
        ball.AngularVelocity = V(1, 2, 3);

        ball.Sleep = true;
        ball.Sleep = false;

        Assert.Equal(default, ball.Velocity);
        Assert.Equal(default, ball.AngularVelocity);
    }

    [Theory]
    [InlineData(1.0, 0.0)]
    [InlineData(-2.5, 0.75)]
    public void CentreHitEqualsThePlainImpulse(double x, double y)
    {
        SRigidbody plain = Ball();
        SRigidbody centred = Ball();
        // Both balls start asleep so that the test also shows an off-centre-capable hit waking its
        // ball, even with a zero offset.
        plain.Sleep = true;
        centred.Sleep = true;

        plain.ApplyImpulse(P(x, y));
        centred.ApplyImpulse(P(x, y), P(0, 0));

        Assert.Equal(plain.Velocity, centred.Velocity);
        Assert.Equal(plain.AngularVelocity, centred.AngularVelocity);
        Assert.False(centred.Sleep);
    }

    [Fact]
    public void HighHitAlongXGivesFollowSpinAndASideHitGivesSideSpin()
    {
        SRigidbody follow = Ball();
        follow.ApplyImpulse(P(1, 0), P(0, 0.1));
        Assert.Equal(FixedNumber.Zero, follow.AngularVelocity.X);
        // The inverse inertia of 10 times offset 0.1 times impulse 1 gives a Z spin of about -1.
        // The comparison is exact, so the factors should stay in this order, as fixed-point
        // products can round differently in another.
        Assert.Equal(follow.InvInertia * F(0.1) * FixedNumber.One * -FixedNumber.One, follow.AngularVelocity.Z);
        Assert.True(follow.AngularVelocity.Z < FixedNumber.Zero, "the rolling sense of motion along +X");

        SRigidbody side = Ball();
        side.ApplyImpulse(P(2, 0), P(0.1, 0));
        // A hit to the side turns the ball about the vertical Y axis instead: -10 · 0.1 · 2 is
        // about -2.
        Assert.Equal(-side.InvInertia * F(0.1) * 2, side.AngularVelocity.Y);
    }
}
