using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Shots;

namespace Halden.Game.Table;

/// <summary>
/// The table in the physics: cushion walls, sixteen balls and the pot lines. <see cref="Advance"/> is the one
/// way time passes, so the live table, its copies and replays all step alike; a copy made with
/// <see cref="CopyFrom"/> plays on bit-identically.
/// </summary>
public sealed class TableWorld
{
    /// <summary>The physics' fixed step, 1/120 s.</summary>
    public static readonly FixedNumber FixStep = FixedNumber.One / 120;

    /// <summary>The frame the computer assumes: a 1/60 s frame as the engine reports it (a float), so a headless match steps alike.</summary>
    public static readonly FixedNumber FrameStep = (FixedNumber)(1f / 60f);

    /// <summary>A strike at full power: ball speed in decimetres per second for a unit mass.</summary>
    public static readonly FixedNumber MaxImpulse = 65;

    private static readonly FixedNumber s_radius = (FixedNumber)TableGeometry.BallRadius;
    private static readonly FixedNumber s_escape = (FixedNumber)(TableGeometry.HalfLength + 2f);
    private static readonly PotLine[] s_potLines = [.. TableGeometry.Pockets.Select(p => new PotLine(p))];

    private readonly SWorld _world = new();
    private readonly Ball[] _balls = new Ball[BallSet.Count];
    private readonly Dictionary<int, int> _numberById = new();
    private readonly ShotOutcome _outcome = new();

    // A table stepped by one thread only keeps its own pending time and steps without the world's lock.
    private readonly bool _ownThread;
    private FixedNumber _pending;

    public TableWorld()
        : this(false)
    {
    }

    private TableWorld(bool ownThread)
    {
        _ownThread = ownThread;
        foreach (Vector2 corner in TableGeometry.Cushion)
        {
            _world.AddWall(new EdgeCollider(ToPoint(corner), ToPoint(corner)));
        }

        // Walls are given as corners; the shrink below re-derives every segment from consecutive corners.
        var width = new Point2D(-(FixedNumber)TableGeometry.HalfLength, (FixedNumber)TableGeometry.HalfLength);
        var height = new Point2D(-(FixedNumber)TableGeometry.HalfWidth, (FixedNumber)TableGeometry.HalfWidth);
        _world.InitEdgeCollider(width, height, s_radius);
        _world.SetTableBorderRestitution((FixedNumber)0.9);
        _world.SetTableBorderFriction((FixedNumber)0.2);
        _world.SetTableFriction((FixedNumber)0.2);
        _world.SetBallSpinFriction(FixedNumber.One);

        for (int n = 0; n < BallSet.Count; n++)
        {
            var body = new SRigidbody
            {
                Mass = FixedNumber.One,
                Radius = s_radius,
                Restitution = (FixedNumber)0.95,
                Friction = (FixedNumber)0.1,
                RollFriction = FixedNumber.One,
                FrictionAir = (FixedNumber)0.01,
                SleepThreshold = (FixedNumber)0.2,
            };
            _balls[n] = new Ball(n, body, s_potLines);
            _numberById[body.Id.Value] = n;
        }

        var tracker = new ShotTracker(_outcome, NumberOf, _balls[BallSet.CueBall].Body.Id.Value, this);
        foreach (Ball ball in _balls)
        {
            _world.RegisterCollisionCallbackListener(ball.Body, tracker);
        }

        Rack();
    }

    public IReadOnlyList<Ball> Balls => _balls;

    public Ball CueBall => _balls[BallSet.CueBall];

    /// <summary>What has happened since the last strike.</summary>
    public ShotOutcome Outcome => _outcome;

    public SWorld World => _world;

    /// <summary>Told of every contact and pot as it happens (the sounds listen); none on the computer's copies.</summary>
    public ITableContacts? Contacts { get; set; }

    /// <summary>Time received by <see cref="Advance"/> but not yet simulated.</summary>
    public FixedNumber PendingTime => _ownThread ? _pending : _world.PendingTime;

    /// <summary>
    /// A table that only one thread ever steps, such as a search's private copy: it runs the same fixed steps
    /// for the same frames as any other table, but without taking the physics' process-wide lock, so that copies
    /// on different threads step side by side. Create tables on one thread: body identifiers are handed out
    /// without a lock.
    /// </summary>
    public static TableWorld ForOneThread() => new(true);

    public bool IsMoving
    {
        get
        {
            foreach (Ball ball in _balls)
            {
                if (ball.Moving) return true;
            }

            return false;
        }
    }

    /// <summary>The fifteen balls racked at the foot spot, the eight in the middle, the cue ball on the head spot.</summary>
    public void Rack() => Arrange(RackLayout.Positions());

    /// <summary>Puts the listed balls at rest where given and takes every other ball off the table.</summary>
    public void Arrange(IEnumerable<(int Number, Vector2 At)> balls)
    {
        foreach (Ball ball in _balls)
        {
            ball.OnTable = false;
            _world.RemoveRigidbody(ball.Body);
        }

        foreach ((int number, Vector2 at) in balls)
        {
            Place(_balls[number], ToPoint(at));
        }

        _outcome.Clear();
    }

    /// <summary>Puts this table into exactly the state of <paramref name="other"/>, pending step time included.</summary>
    public void CopyFrom(TableWorld other)
    {
        for (int n = 0; n < BallSet.Count; n++)
        {
            Ball mine = _balls[n];
            mine.CopyStateFrom(other._balls[n]);
            if (mine.OnTable) _world.AddRigidbody(mine.Body);
            else _world.RemoveRigidbody(mine.Body);
        }

        if (_ownThread) _pending = other.PendingTime;
        else _world.Step(other.PendingTime - _world.PendingTime, FixStep);
        _outcome.Clear();
    }

    /// <summary>Whether the cue ball may be put here: on the cloth and clear of every other ball.</summary>
    public bool IsFreeSpot(Point2D at)
    {
        if (!TableGeometry.IsOnCloth(ToVector(at))) return false;
        FixedNumber clear = s_radius * 2 + (FixedNumber)0.01;
        foreach (Ball ball in _balls)
        {
            if (ball.Number == BallSet.CueBall || !ball.OnTable) continue;
            if ((ball.Position - at).SqrMagnitude < clear * clear) return false;
        }

        return true;
    }

    /// <summary><paramref name="at"/> when it is free, else the first free spot stepping across the table from it.</summary>
    public Point2D FreeSpotNear(Vector2 at)
    {
        for (int i = 0; i < 60; i++)
        {
            float dy = (i % 2 == 0 ? 1 : -1) * (i / 2) * 0.3f;
            Point2D spot = ToPoint(at + new Vector2(0f, dy));
            if (IsFreeSpot(spot)) return spot;
        }

        return ToPoint(at);
    }

    /// <summary>Puts the cue ball, potted or not, at rest on <paramref name="at"/>.</summary>
    public void PlaceCueBall(Point2D at) => Place(CueBall, at);

    /// <summary>Starts a shot: the cue ball in hand first if the shot says so, then the impulse.</summary>
    public void Strike(Shot shot)
    {
        if (shot.CueBallAt is Point2D at) PlaceCueBall(at);
        _outcome.Clear();
        _outcome.CalledPocket = shot.CalledPocket;
        _balls[shot.Ball].Body.ApplyImpulse(shot.Impulse, shot.Offset);
    }

    /// <summary>One frame: the world steps by <paramref name="stepTime"/>, then balls past a pot line leave it.</summary>
    public void Advance(FixedNumber stepTime)
    {
        if (_ownThread) StepOwnThread(stepTime);
        else _world.Step(stepTime, FixStep);
        foreach (Ball ball in _balls)
        {
            if (!ball.OnTable) continue;
            if (ball.DroppedInto < 0 && Escaped(ball.Position)) ball.DroppedInto = NearestPocket(ball.Position);
            if (ball.DroppedInto < 0) continue;
            ball.OnTable = false;
            ball.Body.Sleep = true;
            _world.RemoveRigidbody(ball.Body);
            _outcome.AddPotted(ball.Number, ball.DroppedInto);
            Contacts?.Pocketed(ball.Number, ball.DroppedInto);
        }
    }

    /// <summary>Puts a potted object ball back at rest on the foot spot, or on the first free spot behind it towards the foot rail.</summary>
    public void SpotBall(int number)
    {
        Ball ball = _balls[number];
        if (ball.OnTable) return;
        Vector2 at = TableGeometry.FootSpot;
        for (float x = at.X; x < TableGeometry.HalfLength - TableGeometry.BallRadius; x += 0.05f)
        {
            Point2D spot = ToPoint(new Vector2(x, at.Y));
            if (IsFreeForBall(spot))
            {
                Place(ball, spot);
                return;
            }
        }

        Place(ball, FreeSpotNear(at));
    }

    /// <summary>Steps frames of <paramref name="stepTime"/> until every ball rests; returns the frames run.</summary>
    public int RunToRest(FixedNumber stepTime, int maxFrames = 60 * 90, List<long>? stepTimes = null)
    {
        int frames = 0;
        while (IsMoving && frames < maxFrames)
        {
            Advance(stepTime);
            stepTimes?.Add(stepTime.RawValue);
            frames++;
        }

        return frames;
    }

    /// <summary>SHA-256 (hex) over every ball's number, presence, position, velocity, spin and orientation.</summary>
    public string StateHash()
    {
        const int perBall = 1 + 11 * 8;
        Span<byte> data = stackalloc byte[BallSet.Count * perBall];
        for (int n = 0; n < BallSet.Count; n++)
        {
            Ball ball = _balls[n];
            SRigidbody b = ball.Body;
            Span<byte> s = data.Slice(n * perBall, perBall);
            s[0] = (byte)(ball.OnTable ? 1 : 0);
            Span<long> values =
            [
                b.Position.X.RawValue, b.Position.Y.RawValue, b.Velocity.X.RawValue, b.Velocity.Y.RawValue,
                b.AngularVelocity.X.RawValue, b.AngularVelocity.Y.RawValue, b.AngularVelocity.Z.RawValue,
                b.Rotation.x.RawValue, b.Rotation.y.RawValue, b.Rotation.z.RawValue, b.Rotation.w.RawValue,
            ];
            for (int i = 0; i < values.Length; i++)
            {
                BinaryPrimitives.WriteInt64LittleEndian(s.Slice(1 + i * 8, 8), values[i]);
            }
        }

        return Convert.ToHexStringLower(SHA256.HashData(data));
    }

    private bool IsFreeForBall(Point2D at)
    {
        FixedNumber clear = s_radius * 2 + (FixedNumber)0.01;
        foreach (Ball ball in _balls)
        {
            if (ball.OnTable && (ball.Position - at).SqrMagnitude < clear * clear) return false;
        }

        return true;
    }

    // The world's pending-time rule, on this table's own pending time, with the unlocked fixed step.
    private void StepOwnThread(FixedNumber stepTime)
    {
        _pending += stepTime;
        FixedNumber r = _pending / FixStep;
        int n = (int)(r.RawValue >> 32);
        if (n < 1) return;
        for (int i = 0; i < n; i++)
        {
            _world.FastStep(FixStep);
        }

        _pending -= FixedNumber.FromRaw(r.RawValue & ~0xFFFFFFFFL) * FixStep;
    }

    public static Point2D ToPoint(Vector2 v) => new((FixedNumber)v.X, (FixedNumber)v.Y);

    public static Vector2 ToVector(Point2D p) => new((float)p.X, (float)p.Y);

    private void Place(Ball ball, Point2D at)
    {
        ball.Reset(at);
        _world.AddRigidbody(ball.Body);
    }

    private int NumberOf(CollisionObject obj) => _numberById.TryGetValue(obj.Id.Value, out int n) ? n : -1;

    private static bool Escaped(Point2D p) =>
        FixedNumber.Abs(p.X) > s_escape || FixedNumber.Abs(p.Y) > s_escape / 2;

    private static int NearestPocket(Point2D p)
    {
        Vector2 v = ToVector(p);
        int best = 0;
        for (int i = 1; i < TableGeometry.Pockets.Count; i++)
        {
            if (Vector2.DistanceSquared(TableGeometry.Pockets[i].Hole, v) < Vector2.DistanceSquared(TableGeometry.Pockets[best].Hole, v))
                best = i;
        }

        return best;
    }
}
