using System.Runtime.CompilerServices;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>Ball-ball and ball-cushion contacts: separation, impulses, spin transfer and callbacks.</summary>
public partial class SWorld
{
    /// <summary>Pushes two sleeping balls apart when they overlap by more than _edgeMinK; no wake-up, no callback. True when pushed.</summary>
    private bool SleepAndSleep(SRigidbody a, SRigidbody b)
    {
        if (a.LastIsSleep && b.LastIsSleep)
        {
            return false;
        }

        Point2D pa = a.UpdatePosition;
        Point2D pb = b.UpdatePosition;
        var d = new Point2D(pa.X - pb.X, pa.Y - pb.Y);
        FixedNumber dist = d.Magnitude();
        FixedNumber rsum = a.Radius + b.Radius;
        if (dist >= rsum - _edgeMinK)
        {
            return false;
        }

        FixedNumber push = (rsum - dist) / _two;
        if (push <= FixedNumber.Zero)
        {
            return false;
        }

        Point2D u = d.Normalize;
        a.UpdatePosition = new Point2D(pa.X + u.X * push, pa.Y + u.Y * push);
        b.UpdatePosition = new Point2D(pb.X - u.X * push, pb.Y - u.Y * push);
        return true;
    }

    /// <summary>A swept test, so that a fast ball cannot pass through a resting one within a step; true when they touched.</summary>
    private bool ColliderRunAndSleep(SRigidbody active, SRigidbody sleep)
    {
        Point2D activeFrom = active.Position;
        Point2D activeTo = active.UpdatePosition;
        Point2D target = sleep.UpdatePosition;
        FixedNumber rsum = active.Radius + sleep.Radius;
        Point2D dir = active.SweepDirection();
        var rel = new Point2D(target.X - activeTo.X, target.Y - activeTo.Y);
        Point2D p;
        if (Point2D.Dot(dir, rel) < FixedNumber.Zero)
        {
            var rel0 = new Point2D(target.X - activeFrom.X, target.Y - activeFrom.Y);
            if (Point2D.Dot(dir, rel0) <= FixedNumber.Zero)
            {
                return false;
            }

            FixedNumber dist = MathUtility.GetDistanceBetweenPointAndDirect(dir, rel0);
            if (dist >= rsum)
            {
                return false;
            }

            p = MathUtility.GetCollidePointByCircleAndLine(dist, activeFrom, target, rsum, dir);
        }
        else
        {
            if (!MathUtility.ProjectionCollisionDetection(activeTo, target, rsum))
            {
                return false;
            }

            if (rel.SqrMagnitude > rsum * rsum)
            {
                return false;
            }

            if (dir.SqrMagnitude == FixedNumber.Zero)
            {
                dir = rel.Normalize;
            }

            FixedNumber dist = MathUtility.GetDistanceBetweenPointAndDirect(dir, rel);
            p = MathUtility.GetCollidePointByCircleAndLine(dist, activeTo, target, rsum, dir);
        }

        active.UpdatePosition = p;
        var contact = new Point2D((target.X + p.X) / _two, (target.Y + p.Y) / _two);
        ColliderHandle(active, sleep, contact);
        return true;
    }

    /// <summary>
    /// Whether a resting ball at <paramref name="target"/> lies more than One beyond <paramref name="rsum"/> from
    /// the box of the moving ball's path this step, so that the swept test cannot touch it: a touch needs the
    /// centre within rsum of the path's end or of a point of the path, and the rounding of those tests is far
    /// below One. Answers false wherever anything could wrap (a
    /// coordinate or rsum at 2^40 raw or beyond), leaving the decision to the full test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OutsideSweep(Point2D from, Point2D to, Point2D target, FixedNumber rsum)
    {
        const long safe = 1L << 40;
        long reach = rsum.RawValue + FixedNumber.One.RawValue;
        long fx = from.X.RawValue, fy = from.Y.RawValue, tx = to.X.RawValue, ty = to.Y.RawValue;
        long px = target.X.RawValue, py = target.Y.RawValue;
        if (!MathUtility.RawsWithin(safe, fx, fy, tx, ty) || !MathUtility.RawsWithin(safe, px, py)
            || (ulong)rsum.RawValue >= safe)
        {
            return false;
        }

        return px < Math.Min(fx, tx) - reach || px > Math.Max(fx, tx) + reach
            || py < Math.Min(fy, ty) - reach || py > Math.Max(fy, ty) + reach;
    }

    /// <summary>The quick reject of <see cref="ColliderRunRun"/>'s overlap test, made in the pair loop without the call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FarApart(SRigidbody a, SRigidbody b)
    {
        Point2D pa = a.UpdatePosition;
        Point2D pb = b.UpdatePosition;
        return FixedNumber.NormFarExceeds(pa.X - pb.X, pa.Y - pb.Y, a.Radius + b.Radius);
    }

    /// <summary>An end-of-step overlap test: the slower ball (a, at equal speeds) is put back along the line of centres; true when they touched.</summary>
    private bool ColliderRunRun(SRigidbody a, SRigidbody b)
    {
        Point2D pa = a.UpdatePosition;
        Point2D pb = b.UpdatePosition;
        var d = new Point2D(pa.X - pb.X, pa.Y - pb.Y);
        FixedNumber rsum = a.Radius + b.Radius;
        if (FixedNumber.NormExceeds(d.X, d.Y, rsum))
        {
            return false;
        }

        FixedNumber dist = d.Magnitude();

        FixedNumber overlap = rsum - dist;
        if (overlap > FixedNumber.Zero)
        {
            Point2D u = d.Normalize;
            if (a.Velocity.SqrMagnitude > b.Velocity.SqrMagnitude)
            {
                pb = new Point2D(pb.X - u.X * overlap, pb.Y - u.Y * overlap);
                b.UpdatePosition = pb;
            }
            else
            {
                pa = new Point2D(pa.X + u.X * overlap, pa.Y + u.Y * overlap);
                a.UpdatePosition = pa;
            }
        }

        var contact = new Point2D((pa.X + pb.X) / _two, (pa.Y + pb.Y) / _two);
        ColliderHandle(a, b, contact);
        return true;
    }

    /// <summary>
    /// Exchanges momentum along the line of centres (only a's restitution counts, and no approach test is
    /// made), applies the gear effect, wakes a ball left moving or spinning and raises the callbacks.
    /// </summary>
    private void ColliderHandle(SRigidbody a, SRigidbody b, Point2D point)
    {
        Point2D pa = a.UpdatePosition;
        Point2D pb = b.UpdatePosition;
        Point2D n = new Point2D(pb.X - pa.X, pb.Y - pa.Y).Normalize;
        FixedNumber va = Point2D.Dot(a.Velocity, n);
        FixedNumber vb = Point2D.Dot(b.Velocity, n);
        FixedNumber j = (FixedNumber.One + a.Restitution) * (va - vb) / (a.InverseMass + b.InverseMass);
        var impulse = new Point2D(n.X * j, n.Y * j);
        FixedNumber aInv = a.InverseMass;
        FixedNumber bInv = b.InverseMass;
        a.Velocity = new Point2D(a.Velocity.X - impulse.X * aInv, a.Velocity.Y - impulse.Y * aInv);
        b.Velocity = new Point2D(b.Velocity.X + impulse.X * bInv, b.Velocity.Y + impulse.Y * bInv);

        ColliderGearEffect(a, b, n, point);

        WakeIfMoving(a);
        WakeIfMoving(b);

        _collisionMgr.CollisionPair(new ContactPair(point, a, b));
    }

    private static void WakeIfMoving(SRigidbody body)
    {
        if (body.Velocity.SqrMagnitude > FixedNumber.Zero)
        {
            body.Sleep = false;
            return;
        }

        Point3D w = body.AngularVelocity;
        if (Point3D.Dot(w, w) > FixedNumber.Zero)
        {
            body.Sleep = false;
        }
    }

    /// <summary>
    /// Two balls rubbing at the contact pass side spin to each other; a ball left spinning beyond the limit
    /// has its path bent by the throw rule.
    /// </summary>
    private void ColliderGearEffect(SRigidbody a, SRigidbody b, Point2D dir, Point2D collPoint)
    {
        var rv = new Point2D(b.Velocity.X - a.Velocity.X, b.Velocity.Y - a.Velocity.Y);
        if (rv.SqrMagnitude <= FixedNumber.One)
        {
            return;
        }

        FixedNumber t = Point2D.Dot(rv, new Point2D(-dir.Y, dir.X)) / a.Radius;
        FixedNumber cap = _gearK * a.Friction * Gravity / a.Radius;
        FixedNumber absT = FixedNumber.Abs(t);
        FixedNumber m = absT <= cap ? absT : cap;
        FixedNumber delta = FixedNumber.Sign(t) * m;
        FixedNumber limit = cap + m;

        Point3D wa = a.AngularVelocity;
        FixedNumber spinA = wa.Y - delta;
        if (FixedNumber.Abs(spinA) <= limit)
        {
            wa.Y = spinA;
            a.AngularVelocity = wa;
        }

        Point3D wb = b.AngularVelocity;
        FixedNumber spinB = wb.Y - delta;
        if (FixedNumber.Abs(spinB) <= limit)
        {
            wb.Y = spinB;
            b.AngularVelocity = wb;
        }

        if (FixedNumber.Abs(a.AngularVelocity.Y) > limit)
        {
            SpinBallEffect(a, collPoint);
        }

        if (FixedNumber.Abs(b.AngularVelocity.Y) > limit)
        {
            SpinBallEffect(b, collPoint);
        }
    }

    /// <summary>Side spin bends the ball's path along the tangent at the contact point.</summary>
    private void SpinBallEffect(SRigidbody body, Point2D collPoint)
    {
        if (_ballSpinFriction <= FixedNumber.Zero)
        {
            return;
        }

        Point2D pos = body.UpdatePosition;
        Point2D c = new Point2D(collPoint.X - pos.X, collPoint.Y - pos.Y).Normalize;
        var tv = new Point2D(-c.Y, c.X);
        FixedNumber cap = _gearK * Gravity * _ballSpinFriction;

        Point3D w = body.AngularVelocity;
        FixedNumber s = w.Y * body.Restitution;
        FixedNumber absS = FixedNumber.Abs(s);
        FixedNumber k = (absS < cap ? absS : cap) * body.Radius;
        FixedNumber sign = FixedNumber.Sign(s);
        FixedNumber spin = sign * (absS - k);

        Point2D v = body.Velocity;
        FixedNumber sp = v.Magnitude();
        FixedNumber kk = sp < k ? sp : k;
        body.Velocity = new Point2D(v.X + tv.X * sign * kk, v.Y + tv.Y * sign * kk);

        w.Y = spin;
        body.AngularVelocity = w;
    }

    /// <summary>
    /// Puts the ball on the cushion, reflects its velocity scaled by the cushion's restitution, re-aims the
    /// rolling spin, turns side spin into speed along the cushion and raises the callbacks.
    /// </summary>
    private void EdgeColliderHandle(EdgeColliderInfo collider, SRigidbody body)
    {
        EdgeCollider e = collider.Edge!;
        body.UpdatePosition = collider.ColliderPoint;
        FixedNumber restitution = e.Restitution;
        Point2D normal = e.Normal;
        if (body.Velocity.Magnitude() > FixedNumber.Zero)
        {
            body.Velocity = Point2D.Reflect(body.Velocity * restitution, normal);
        }

        ColliderAngularChange(body, restitution);

        Point3D w = body.AngularVelocity;
        FixedNumber wy = w.Y;
        FixedNumber friction = e.Friction;
        if (FixedNumber.Abs(wy) > FixedNumber.Zero && friction > FixedNumber.Zero)
        {
            FixedNumber s = wy * restitution;
            FixedNumber r = body.Radius;
            Point2D v = body.Velocity;
            FixedNumber along = FixedNumber.Abs(s * FixedNumber.Cos(Point2D.Radian(v, normal)));
            FixedNumber c = Point2D.Dot(v, normal);
            FixedNumber gf = Gravity * friction;
            FixedNumber k = MathUtility.Clamp(c / gf, _edgeMinK, FixedNumber.One);
            FixedNumber limit = gf * (k * _edgeMaxK) / r;
            FixedNumber m = along > limit ? limit : along;
            FixedNumber sign = FixedNumber.Sign(s);
            body.Velocity = new Point2D(v.X + normal.Y * m * r * sign, v.Y + -normal.X * m * r * sign);
            w.Y = s - sign * m;
            body.AngularVelocity = w;
        }

        _collisionMgr.CollisionPair(new ContactPair(collider.ColliderPoint, body, e));
    }

    /// <summary>
    /// After a bank the rolling spin's surface speed, reduced by the cushion, becomes rolling along the new
    /// path; any part beyond the ball's speed keeps its old direction.
    /// </summary>
    private static void ColliderAngularChange(SRigidbody body, FixedNumber restitution)
    {
        Point3D omega = body.AngularVelocity;
        var w = new Point2D(omega.X, omega.Z);
        FixedNumber r = body.Radius;
        Point2D velocity = body.Velocity;
        FixedNumber v = velocity.Magnitude();
        FixedNumber s = w.Magnitude() * r * restitution;
        if (v <= FixedNumber.Zero || s <= FixedNumber.Zero)
        {
            return;
        }

        FixedNumber d = s - v;
        Point2D u = velocity.Normalize;
        if (d > FixedNumber.Zero)
        {
            Point2D wn = w.Normalize;
            omega.X = wn.X * d / r + u.Y * v / r;
            omega.Z = wn.Y * d / r + -u.X * v / r;
        }
        else
        {
            omega.X = u.Y * s / r;
            omega.Z = -u.X * s / r;
        }

        body.AngularVelocity = omega;
    }
}
