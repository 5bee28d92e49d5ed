using System.Runtime.CompilerServices;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>
/// One ball: a disc moving on the table plane, with a three-dimensional spin (X and Z roll the ball, Y is
/// side spin) and an orientation. The world calls <see cref="Update"/> once per fixed step, corrects
/// <see cref="UpdatePosition"/>, <see cref="Velocity"/> and the spin in its collision passes, and commits
/// the step with <see cref="SynchronizeMotionState"/>.
/// </summary>
public class SRigidbody : CollisionObject
{
    private static readonly FixedNumber _twoFifths = FixedNumber.FromRaw(1717986918);
    private static readonly FixedNumber _half = FixedNumber.One / 2;
    private static readonly FixedNumber _forceStop = FixedNumber.One / 4;
    private static readonly FixedNumber _yRollF = 12;
    private static readonly FixedNumber _yStop = 25;

    private Point2D _position;
    private Point2D _updatePosition;
    private SQuaternion _rot;
    private Point3D _angularVelocity;
    private FixedNumber _mass;
    private FixedNumber _inverseMass;
    private FixedNumber _radius;
    private FixedNumber _inertia;
    private FixedNumber _invInertia;
    private bool _sleep;
    private FixedNumber _combineFriction;
    private SMotionState? _motionState;
    private FixedNumber _lastY;

    // Resistance depends only on FrictionAir and the step length, which rarely change: keep the last power.
    private FixedNumber _resistanceAir;
    private FixedNumber _resistanceDelta;
    private bool _resistanceKnown;

    // The cloth's per-step speed and spin losses depend on gravity, cloth friction, the step length and this
    // body's mass, radius and roll friction: kept while those stay the same.
    private FixedNumber _lossG;
    private FixedNumber _lossMu;
    private FixedNumber _lossDelta;
    private FixedNumber _lossRollFriction;
    private bool _lossKnown;
    private FixedNumber _slideLoss;
    private FixedNumber _spinLoss;
    private FixedNumber _spinLossAtRim;
    private FixedNumber _sideSpinLoss;
    private FixedNumber _rollLoss;

    // The normalised movement of the step, kept for the pair pass while its inputs stay the same.
    private Point2D _sweepFrom;
    private Point2D _sweepTo;
    private Point2D _sweepVelocity;
    private Point2D _sweepDirection;
    private bool _sweepKnown;

    /// <summary>The body was already asleep at the previous step; false during the step in which it falls asleep.</summary>
    public bool LastIsSleep;

    /// <summary>Linear velocity, table units per time unit.</summary>
    public Point2D Velocity;

    /// <summary>Twice the kinetic energy below which the body falls asleep.</summary>
    public FixedNumber SleepThreshold;

    /// <summary>Rolling resistance coefficient.</summary>
    public FixedNumber RollFriction;

    public SRigidbody()
    {
        _rot = SQuaternion.Identity;
        LastIsSleep = true;
        SleepThreshold = FixedNumber.One;
        Id = Id.Create();
        Friction = FixedNumber.FromRaw(429496729);
        RollFriction = FixedNumber.FromRaw(429496729);
        FrictionAir = FixedNumber.Zero;
    }

    public Id Id { get; private set; }

    /// <summary>The committed position; setting it also sets the position being worked out in the step.</summary>
    public Point2D Position
    {
        get => _position;
        set
        {
            _position = value;
            _updatePosition = value;
        }
    }

    /// <summary>The tentative position of the current step; it becomes <see cref="Position"/> when the step ends.</summary>
    public Point2D UpdatePosition
    {
        get => _updatePosition;
        set => _updatePosition = value;
    }

    /// <summary>Spin in radians per time unit.</summary>
    public Point3D AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    public SQuaternion Rotation
    {
        get => _rot;
        set => _rot = value;
    }

    /// <summary>Putting the body to sleep also stops it; waking it leaves velocity and spin as they are.</summary>
    public bool Sleep
    {
        get => _sleep;
        set
        {
            _sleep = value;
            if (value)
            {
                Velocity = default;
                _angularVelocity = default;
            }
        }
    }

    public FixedNumber Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            _lossKnown = false;
            if (_mass > FixedNumber.Zero)
            {
                UpdateInertia();
            }
        }
    }

    /// <summary>A zero mass clears the inverse mass and the inertia but keeps the old inverse inertia.</summary>
    public FixedNumber Mass
    {
        get => _mass;
        set
        {
            _mass = value;
            _lossKnown = false;
            if (value == FixedNumber.Zero)
            {
                _inverseMass = FixedNumber.Zero;
                _inertia = FixedNumber.Zero;
                return;
            }

            _inverseMass = FixedNumber.One / value;
            if (_radius > FixedNumber.Zero)
            {
                UpdateInertia();
            }
        }
    }

    public FixedNumber InverseMass => _inverseMass;

    /// <summary>Moment of inertia, 0.4·mass·radius·radius.</summary>
    public FixedNumber Inertia => _inertia;

    public FixedNumber InvInertia => _invInertia;

    /// <summary>Ball restitution, used in ball-ball impacts and the side-spin throw.</summary>
    public FixedNumber Restitution { get; set; }

    /// <summary>Ball surface friction, used by the gear effect.</summary>
    public FixedNumber Friction { get; set; }

    /// <summary>Fraction of speed lost per time unit to the air; keep it between 0 and 1.</summary>
    public FixedNumber FrictionAir { get; set; }

    /// <summary>Per-step speed factor, (1 − FrictionAir) raised to the step length, worked out by each integration.</summary>
    public FixedNumber Resistance { get; private set; }

    public void SetMotionState(SMotionState? state) => _motionState = state;

    /// <summary>Commits the step and reports the new transform to the motion state, if any.</summary>
    public void SynchronizeMotionState()
    {
        _position = _updatePosition;
        _motionState?.UpdateWorldTransform(_position, _rot);
    }

    /// <summary>Advances the body by one fixed step on the cloth; called by the world only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Update(FixedNumber delta, FixedNumber g, FixedNumber tableFriction)
    {
        // A sleeping ball, most of the table most of the time, costs the world no call.
        if (_sleep)
        {
            LastIsSleep = true;
            return;
        }

        Advance(delta, g, tableFriction);
    }

    private void Advance(FixedNumber delta, FixedNumber g, FixedNumber tableFriction)
    {
        if (IsSleep())
        {
            LastIsSleep = false;
            Sleep = true;
            return;
        }

        _combineFriction = tableFriction;
        CalculateVec(g, delta);
        _updatePosition = new Point2D(_position.X + Velocity.X * delta, _position.Y + Velocity.Y * delta);

        FixedNumber w = _angularVelocity.Magnitude();
        if (w > FixedNumber.Zero)
        {
            FixedNumber a = _half * w * delta;
            FixedNumber s = FixedNumber.Sin(a) / w;
            var dq = new SQuaternion(
                _angularVelocity.X * s, _angularVelocity.Y * s, _angularVelocity.Z * s, FixedNumber.Cos(a));
            _rot = (dq * _rot).Normalized;
        }

        FixedNumber resistance = Resistance;
        _angularVelocity.X *= resistance;
        _angularVelocity.Y *= resistance;
        _angularVelocity.Z *= resistance;
    }

    /// <summary>Adds impulse·inverseMass to the velocity and wakes the body.</summary>
    public void ApplyImpulse(Point2D impulse)
    {
        Velocity.X += impulse.X * _inverseMass;
        Velocity.Y += impulse.Y * _inverseMass;
        _sleep = false;
    }

    /// <summary>
    /// A cue stroke hitting the ball at <paramref name="position"/> from its centre as the cue sees it
    /// (X sideways, Y up): X adds side spin, a positive Y follow and a negative Y draw.
    /// </summary>
    public void ApplyImpulse(Point2D impulse, Point2D position)
    {
        ApplyImpulse(impulse);
        FixedNumber j = impulse.Magnitude();
        _angularVelocity.Y += -_invInertia * position.X * j;

        Point2D u = impulse;
        u.Normalized();
        FixedNumber k = _invInertia * position.Y * j;
        _angularVelocity.X += k * u.Y;
        _angularVelocity.Z += k * -u.X;
    }

    /// <summary>
    /// Puts this body into the motion of <paramref name="other"/>: positions, velocity, spin, orientation, both
    /// sleep flags and the side spin of the last step that the force stop compares with, so that a copy steps on
    /// exactly as the original would. Mass, radius and coefficients stay this body's own.
    /// </summary>
    public void CopyMotionFrom(SRigidbody other)
    {
        _position = other._position;
        _updatePosition = other._updatePosition;
        Velocity = other.Velocity;
        _angularVelocity = other._angularVelocity;
        _rot = other._rot;
        _sleep = other._sleep;
        LastIsSleep = other.LastIsSleep;
        _lastY = other._lastY;
    }

    /// <summary>
    /// This step's movement normalised, or the normalised velocity when the ball has not moved: the
    /// direction of the swept test against a resting ball.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Point2D SweepDirection()
    {
        if (_sweepKnown && _sweepFrom == _position && _sweepTo == _updatePosition && _sweepVelocity == Velocity)
        {
            return _sweepDirection;
        }

        return NewSweepDirection();
    }

    private Point2D NewSweepDirection()
    {
        var dir = new Point2D(_updatePosition.X - _position.X, _updatePosition.Y - _position.Y);
        if (dir.SqrMagnitude <= FixedNumber.Zero)
        {
            dir = Velocity;
        }

        _sweepDirection = dir.Normalize;
        _sweepFrom = _position;
        _sweepTo = _updatePosition;
        _sweepVelocity = Velocity;
        _sweepKnown = true;
        return _sweepDirection;
    }

    private void UpdateInertia()
    {
        _inertia = _twoFifths * _mass * _radius * _radius;
        _invInertia = FixedNumber.One / _inertia;
    }

    private bool IsSleep()
    {
        FixedNumber vSq = Velocity.SqrMagnitude;
        FixedNumber wy = FixedNumber.Abs(_angularVelocity.Y);

        // A slow ball whose side spin has just dropped below the stop rate stops at once.
        if (vSq < _forceStop && _lastY > _yStop && wy < _yStop)
        {
            _lastY = wy;
            return true;
        }

        _lastY = wy;
        return _mass * vSq + _inertia * Point3D.Dot(_angularVelocity, _angularVelocity) < SleepThreshold;
    }

    private void CalculateVec(FixedNumber g, FixedNumber delta)
    {
        FixedNumber frictionAir = FrictionAir;
        if (!_resistanceKnown || _resistanceAir != frictionAir || _resistanceDelta != delta)
        {
            Resistance = FixedNumber.Pow(FixedNumber.One - frictionAir, delta);
            _resistanceAir = frictionAir;
            _resistanceDelta = delta;
            _resistanceKnown = true;
        }

        FixedNumber mu = _combineFriction;
        if (!_lossKnown || _lossG != g || _lossMu != mu || _lossDelta != delta || _lossRollFriction != RollFriction)
        {
            ComputeLosses(g, mu, delta);
        }

        FixedNumber r = _radius;
        FixedNumber dv = _slideLoss;
        FixedNumber dw = _spinLoss;

        var spinRoll = new Point2D(-_angularVelocity.Z, _angularVelocity.X);
        FixedNumber rollLength = spinRoll.Magnitude();
        var cv = new Point2D(Velocity.X - spinRoll.X * r, Velocity.Y - spinRoll.Y * r);
        FixedNumber cvLength = cv.Magnitude();
        FixedNumber e = cvLength - dv - _spinLossAtRim;

        if (e < FixedNumber.Zero)
        {
            // The contact point would come to rest within this step: the ball rolls, its velocity slaved to the
            // spin. |(ω.X, ω.Z)| is the length just taken, unless negating ω.Z saturated.
            Point2D rollDir = rollLength != FixedNumber.Zero
                ? new Point2D(spinRoll.X / rollLength, spinRoll.Y / rollLength)
                : default;
            FixedNumber s = _angularVelocity.Z != FixedNumber.MinValue
                ? rollLength
                : new Point2D(_angularVelocity.X, _angularVelocity.Z).Magnitude();
            FixedNumber sr = s * Resistance;
            FixedNumber rr = _rollLoss;
            FixedNumber n = rr <= sr ? sr - rr : FixedNumber.Zero;
            _angularVelocity.X = rollDir.Y * n;
            _angularVelocity.Z = -rollDir.X * n;
            Velocity = new Point2D(rollDir.X * n * r, rollDir.Y * n * r);
        }
        else
        {
            Point2D u = cvLength != FixedNumber.Zero
                ? new Point2D(cv.X / cvLength, cv.Y / cvLength)
                : default;
            FixedNumber resistance = Resistance;
            Velocity = new Point2D((Velocity.X - dv * u.X) * resistance, (Velocity.Y - dv * u.Y) * resistance);
            _angularVelocity.X += dw * u.Y;
            _angularVelocity.Z += dw * -u.X;
        }

        FixedNumber a = FixedNumber.Abs(_angularVelocity.Y);
        if (a > FixedNumber.Zero)
        {
            FixedNumber c = _sideSpinLoss;
            a -= a < c ? a : c;

            // Sign times a, exactly: a is never MinValue.
            _angularVelocity.Y = _angularVelocity.Y < FixedNumber.Zero ? -a : a;
        }
    }

    /// <summary>The speed, spin and side-spin losses of one step on the cloth, in the order of operations of the step.</summary>
    private void ComputeLosses(FixedNumber g, FixedNumber mu, FixedNumber delta)
    {
        FixedNumber f = _mass * g * mu;
        _slideLoss = g * mu * delta;
        _spinLoss = f * _radius * delta * _invInertia;
        _spinLossAtRim = _spinLoss * _radius;
        _sideSpinLoss = _spinLoss / _yRollF;
        _rollLoss = g * RollFriction * delta;
        _lossG = g;
        _lossMu = mu;
        _lossDelta = delta;
        _lossRollFriction = RollFriction;
        _lossKnown = true;
    }
}
