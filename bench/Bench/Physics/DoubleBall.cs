/*
 * Moves one ball through a time step with friction, spin and sleep, in plain doubles.
 * SetMassAndRadius has to come first, because the impulse and friction formulas use the inverses
 * it derives. ApplyImpulse wakes the ball, and Update then tests for sleep, lets CalculateVec
 * change velocity and spin, and integrates. The new place goes to UpdatePosition only, so the
 * caller decides when Position follows.
 */
namespace Halden.Bench.Physics;

/// <summary>The ball's step in double precision, formula for formula, for the step benchmark only.</summary>
internal sealed class DoubleBall
{
    public DoubleVector Position;
    public DoubleVector UpdatePosition;
    public DoubleVector Velocity;
    public double Wx;
    public double Wy;
    public double Wz;
    public DoubleQuaternion Rotation = DoubleQuaternion.Identity;
    public double Mass;
    public double InverseMass;
    public double Radius;
    public double Inertia;
    public double InvInertia;
    public bool Sleep;
    public bool LastIsSleep = true;
    public double LastY;
    public double SleepThreshold = 1;
    public double Restitution;
    public double Friction = 0.1;
    public double RollFriction = 0.1;
    public double FrictionAir;
    public double Resistance;
    public int Id;

    public void SetMassAndRadius(double mass, double radius)
    {
        Mass = mass;
        Radius = radius;
        // A zero mass gets a zero inverse instead of infinity, so impulses leave its velocity
        // unchanged.
        InverseMass = mass == 0 ? 0 : 1 / mass;
        Inertia = 0.4 * mass * radius * radius;
        InvInertia = Inertia == 0 ? 0 : 1 / Inertia;
    }

    public void ApplyImpulse(DoubleVector impulse, DoubleVector offset)
    {
        Velocity.X += impulse.X * InverseMass;
        Velocity.Y += impulse.Y * InverseMass;
        Sleep = false;
        double j = impulse.Magnitude();
        // offset.X gives side spin about the vertical axis. offset.Y gives spin about the in-plane
        // axis across the impulse, and a positive value rolls the ball forward along it.
        Wy += -InvInertia * offset.X * j;
        DoubleVector u = impulse.Normalize;
        double k = InvInertia * offset.Y * j;
        Wx += k * u.Y;
        Wz += k * -u.X;
    }

    public void Update(double delta, double g, double tableFriction)
    {
        if (Sleep)
        {
            // Set one update late: Sleep with LastIsSleep false marks a ball that dozed off in its
            // latest Update.
            LastIsSleep = true;
            return;
        }

        double vSq = Velocity.SqrMagnitude;
        double wyAbs = Math.Abs(Wy);
        bool sleep;
        // A slow ball (speed under 0.5) also stops when its side spin drops through 25, say from
        // 26 to 24 between updates, whatever energy is left.
        if (vSq < 0.25 && LastY > 25 && wyAbs < 25)
        {
            sleep = true;
        }
        else
        {
            sleep = Mass * vSq + Inertia * (Wx * Wx + Wy * Wy + Wz * Wz) < SleepThreshold;
        }

        LastY = wyAbs;
        if (sleep)
        {
            LastIsSleep = false;
            Sleep = true;
            Velocity = default;
            Wx = Wy = Wz = 0;
            return;
        }

        CalculateVec(g, delta, tableFriction);
        UpdatePosition = new DoubleVector(Position.X + Velocity.X * delta, Position.Y + Velocity.Y * delta);

        double w = Math.Sqrt(Wx * Wx + Wy * Wy + Wz * Wz);
        if (w > 0)
        {
            double a = 0.5 * w * delta;
            // Dividing by w turns the spin into a unit axis scaled by the half-angle's sine, hence
            // the w > 0 guard.
            double s = Math.Sin(a) / w;
            Rotation = (new DoubleQuaternion(Wx * s, Wy * s, Wz * s, Math.Cos(a)) * Rotation).Normalized;
        }

        // Resistance is set by CalculateVec, so this must stay after that call.
        Wx *= Resistance;
        Wy *= Resistance;
        Wz *= Resistance;
    }

    private void CalculateVec(double g, double delta, double mu)
    {
        Resistance = Math.Pow(1 - FrictionAir, delta);
        double r = Radius;
        double f = Mass * g * mu;
        double dv = g * mu * delta;
        double dw = f * r * delta * InvInertia;

        var spinRoll = new DoubleVector(-Wz, Wx);
        DoubleVector rollDir = spinRoll.Normalize;
        var cv = new DoubleVector(Velocity.X - spinRoll.X * r, Velocity.Y - spinRoll.Y * r);
        // Slip left after a full step of friction. For a solid sphere dw * r is 2.5 dv, so with dv
        // = 0.02 any slip under 0.07 ends in rolling.
        double e = cv.Magnitude() - dv - dw * r;
        if (e < 0)
        {
            double s = Math.Sqrt(Wx * Wx + Wz * Wz);
            double sr = s * Resistance;
            double rr = g * RollFriction * delta;
            // Rolling takes its speed from the spin, floored at zero; a ball with no in-plane spin
            // stops here.
            double n = rr <= sr ? sr - rr : 0;
            Wx = rollDir.Y * n;
            Wz = -rollDir.X * n;
            Velocity = new DoubleVector(rollDir.X * n * r, rollDir.Y * n * r);
        }
        else
        {
            DoubleVector u = cv.Normalize;
            // Sliding friction slows the ball along the slip and adds spin that way, so both terms
            // shrink the slip.
            Velocity = new DoubleVector((Velocity.X - dv * u.X) * Resistance, (Velocity.Y - dv * u.Y) * Resistance);
            Wx += dw * u.Y;
            Wz += dw * -u.X;
        }

        double a = Math.Abs(Wy);
        if (a > 0)
        {
            double c = dw / 12;
            // Capped so that side spin ends at zero and never reverses.
            a -= Math.Min(a, c);
            Wy = Math.Sign(Wy) * a;
        }
    }
}
