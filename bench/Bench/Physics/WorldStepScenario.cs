/*
 * Loads a recorded table, its balls and its first shot from JSON and builds the same scene in two
 * worlds, one fixed-point and one double. The constructor fills the fixed-point world first and
 * derives the double edges and balls from its values, so both start from the same rounded numbers.
 * AddBall records each ball with its start state, which ResetFixed and ResetDouble replay. One
 * ContactCounter listens to both worlds and keeps separate totals.
 */
using System.Text.Json;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;

namespace Halden.Bench.Physics;

/// <summary>
/// The shot simulator's break sample, built once as a fixed-point world and once as its double-precision
/// port, with 1 ball (the cue ball alone), 16 (the sample) or 64 (the sample and 48 moving balls on the other
/// half). <see cref="Reset"/> puts both back to the position before the break without allocating.
/// </summary>
internal sealed class WorldStepScenario
{
    private const string SamplePath = "tools/ShotSim/samples/break.json";
    /// <summary>
    /// Two to the 32nd, the raw value of 1.0: a raw 2147483648 is 0.5.
    /// </summary>
    private const double RawScale = 4294967296.0;

    /// <summary>
    /// Offset is null for a ball struck without a hit point, which selects the other ApplyImpulse
    /// overload in ResetFixed.
    /// </summary>
    private readonly List<(SRigidbody Body, Point2D Start, Point2D Impulse, Point2D? Offset)> _fixedBalls = [];
    private readonly List<(DoubleBall Ball, DoubleVector Start, DoubleVector Impulse, DoubleVector Offset)> _doubleBalls = [];
    private readonly ContactCounter _counter = new();

    /// <summary>
    /// The order matters: walls and border settings go in before the edges are copied for the
    /// double world, and the balls before their list is handed over.
    /// </summary>
    public WorldStepScenario(int ballCount)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(FindSample()));
        JsonElement root = doc.RootElement;
        JsonElement world = root.GetProperty("world");

        Fixed = new SWorld();
        foreach (JsonElement wall in root.GetProperty("walls").EnumerateArray())
        {
            Fixed.AddWall(new EdgeCollider(Point(wall[0], wall[1]), Point(wall[2], wall[3])));
        }

        Point2D width = Point(world.GetProperty("width")[0], world.GetProperty("width")[1]);
        Point2D height = Point(world.GetProperty("height")[0], world.GetProperty("height")[1]);
        FixedNumber radius = Raw(world.GetProperty("radius"));
        Fixed.InitEdgeCollider(width, height, radius);
        Fixed.SetTableBorderRestitution(Raw(world.GetProperty("borderRestitution")));
        Fixed.SetTableBorderFriction(Raw(world.GetProperty("borderFriction")));
        Fixed.SetTableFriction(Raw(world.GetProperty("tableFriction")));
        Fixed.SetBallSpinFriction(Raw(world.GetProperty("ballSpinFriction")));

        JsonElement shot = root.GetProperty("shots")[0];
        JsonElement[] balls = [.. root.GetProperty("balls").EnumerateArray()];
        JsonElement template = balls[0];
        // Takes balls from the front of the sample, so the shot is played only if its ball index
        // is below ballCount.
        for (int i = 0; i < Math.Min(ballCount, balls.Length); i++)
        {
            bool cue = i == shot.GetProperty("ball").GetInt32();
            AddBall(balls[i], Point(balls[i].GetProperty("x"), balls[i].GetProperty("y")),
                cue ? Point(shot.GetProperty("impulse")[0], shot.GetProperty("impulse")[1]) : default,
                cue ? Point(shot.GetProperty("offset")[0], shot.GetProperty("offset")[1]) : null);
        }

        // The extra balls: a grid on the cue ball's half, each struck in its own direction.
        for (int k = 0; _fixedBalls.Count < ballCount; k++)
        {
            // Eight columns 1.1 apart, in rows 2.1 apart by integer division. For k = 10 that is
            // column 2, row 1: x = -11.5 + 2.2 = -9.3 and y = -5.25 + 2.1 = -3.15. The 48 extra
            // balls of the largest case fill six rows, ending at y = 5.25.
            var at = new Point2D((FixedNumber)(-11.5 + (k % 8) * 1.1), (FixedNumber)(-5.25 + (k / 8) * 2.1));
            double angle = 0.9 * k;
            // Cycles through 6 to 10 and is passed on as the size of an impulse, so the resulting
            // velocity also depends on the mass.
            double speed = 6 + k % 5;
            // Reuses the first ball's material values but not its position. AddBall also grows
            // _fixedBalls, which is what ends this loop.
            AddBall(template, at, new Point2D((FixedNumber)(Math.Cos(angle) * speed), (FixedNumber)(Math.Sin(angle) * speed)), null);
        }

        // Balls register in AddBall and edges here. Both parties of a contact need the listener,
        // or the halving in FixedContacts would be wrong.
        foreach (EdgeCollider edge in Fixed.Edges)
        {
            Fixed.RegisterCollisionCallbackListener(edge, _counter);
        }

        var doubleEdges = new List<DoubleEdge>();
        foreach (EdgeCollider edge in Fixed.Edges)
        {
            // Friction and restitution are copied as plain numbers, so a border setting changed on
            // the fixed-point world after this would not reach the double one.
            doubleEdges.Add(new DoubleEdge(
                Vector(edge.LeftPoint), Vector(edge.RightPoint), D(edge.Friction), D(edge.Restitution), edge.Id.Value));
        }

        var index = new DoubleEdgeIndex(doubleEdges, (D(width.X), D(width.Y)), (D(height.X), D(height.Y)), D(radius));
        var list = new List<DoubleBall>();
        // Keeps the order in which the balls were added, which is also the order of DoubleWorld's
        // pair pass.
        foreach ((DoubleBall ball, _, _, _) in _doubleBalls)
        {
            list.Add(ball);
        }

        // The delegate for the counter is created once here and kept by the world, so steps need
        // not allocate it.
        Double = new DoubleWorld(
            list, index, D(Raw(world.GetProperty("tableFriction"))), D(Raw(world.GetProperty("ballSpinFriction"))),
            _counter.OnDoubleContact);

        JsonElement calls = root.GetProperty("calls");
        StepTime = Raw(calls.GetProperty("stepTime"));
        FixStepTime = Raw(calls.GetProperty("fixStepTime"));
        // Needed before the first step: AddBall only records the impulses, and gives the double
        // balls no position.
        Reset();
    }

    public SWorld Fixed { get; }

    public DoubleWorld Double { get; }

    public FixedNumber StepTime { get; }

    public FixedNumber FixStepTime { get; }

    /// <summary>Contacts of the fixed-point world, once each: both parties of a contact are told of it.</summary>
    public int FixedContacts => _counter.Fixed / 2;

    /// <summary>
    /// Not halved, as DoubleWorld invokes the callback once per contact. Neither reset clears the
    /// counter, so both totals run on over repeated cycles.
    /// </summary>
    public int DoubleContacts => _counter.Double;

    public void Reset()
    {
        ResetFixed();
        ResetDouble();
    }

    /// <summary>
    /// Clears motion before striking, since zeroing the velocity after ApplyImpulse would wipe out
    /// the shot.
    /// </summary>
    public void ResetFixed()
    {
        foreach ((SRigidbody body, Point2D start, Point2D impulse, Point2D? offset) in _fixedBalls)
        {
            body.Sleep = false;
            body.Velocity = default;
            body.AngularVelocity = default;
            body.Rotation = SQuaternion.Identity;
            body.LastIsSleep = true;
            body.Position = start;
            if (offset is Point2D hit)
            {
                body.ApplyImpulse(impulse, hit);
            }
            else if (impulse != default)
            {
                body.ApplyImpulse(impulse);
            }
        }
    }

    /// <summary>
    /// Sets UpdatePosition as well as Position, because DoubleWorld's contact tests read the former
    /// and its path test reads both.
    /// </summary>
    public void ResetDouble()
    {
        foreach ((DoubleBall ball, DoubleVector start, DoubleVector impulse, DoubleVector offset) in _doubleBalls)
        {
            ball.Sleep = false;
            ball.Velocity = default;
            ball.Wx = ball.Wy = ball.Wz = 0;
            ball.Rotation = DoubleQuaternion.Identity;
            ball.LastIsSleep = true;
            ball.LastY = 0;
            ball.Position = start;
            ball.UpdatePosition = start;
            // Balls that are not struck have a zero impulse and are left without one. An absent
            // hit point was stored as a zero offset, so one overload serves here.
            if (impulse.X != 0 || impulse.Y != 0)
            {
                ball.ApplyImpulse(impulse, offset);
            }
        }
    }

    /// <summary>
    /// Creates the ball in both worlds and appends to both lists together, so equal indexes mean
    /// the same ball.
    /// </summary>
    private void AddBall(JsonElement ballJson, Point2D at, Point2D impulse, Point2D? offset)
    {
        var body = new SRigidbody
        {
            Mass = Raw(ballJson.GetProperty("mass")),
            Radius = Raw(ballJson.GetProperty("radius")),
            Restitution = Raw(ballJson.GetProperty("restitution")),
            Friction = Raw(ballJson.GetProperty("friction")),
            RollFriction = Raw(ballJson.GetProperty("rollFriction")),
            FrictionAir = Raw(ballJson.GetProperty("frictionAir")),
            SleepThreshold = Raw(ballJson.GetProperty("sleepThreshold")),
            Position = at,
        };
        Fixed.AddRigidbody(body);
        Fixed.RegisterCollisionCallbackListener(body, _counter);
        _fixedBalls.Add((body, at, impulse, offset));

        // Reads the material values back from the body instead of from the JSON, and shares its Id
        // so that contacts in either world name the same ball.
        var ball = new DoubleBall
        {
            Id = body.Id.Value,
            Restitution = D(body.Restitution),
            Friction = D(body.Friction),
            RollFriction = D(body.RollFriction),
            FrictionAir = D(body.FrictionAir),
            SleepThreshold = D(body.SleepThreshold),
        };
        ball.SetMassAndRadius(D(body.Mass), D(body.Radius));
        _doubleBalls.Add((ball, Vector(at), Vector(impulse), offset is Point2D o ? Vector(o) : default));
    }

    /// <summary>
    /// Climbs from the program's output folder to the drive root and takes the first folder that
    /// holds the sample, so the benchmark can run from a nested build directory. Throws if none
    /// does.
    /// </summary>
    private static string FindSample()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, SamplePath);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("the break sample was not found above " + AppContext.BaseDirectory, SamplePath);
    }

    /// <summary>
    /// The sample stores numbers as raw 64-bit integers, not decimals; GetInt64 throws on a value
    /// such as 0.5.
    /// </summary>
    private static FixedNumber Raw(JsonElement value) => FixedNumber.FromRaw(value.GetInt64());

    private static Point2D Point(JsonElement x, JsonElement y) => new(Raw(x), Raw(y));

    /// <summary>
    /// Exact as long as the raw value fits the 53-bit precision of a double, which covers
    /// magnitudes up to about two million.
    /// </summary>
    private static double D(FixedNumber value) => value.RawValue / RawScale;

    private static DoubleVector Vector(Point2D p) => new(D(p.X), D(p.Y));

    /// <summary>One listener for every ball and wall, counting contacts without allocating.</summary>
    private sealed class ContactCounter : CollisionCallback
    {
        public int Fixed;
        public int Double;

        public object? UserObject { get; set; }

        public void OnDoubleContact(int a, int b) => Double++;

        /// <summary>
        /// Counts only the start of a contact, once per notified party. The stay and exit
        /// notifications are ignored, so a lasting contact is not counted again.
        /// </summary>
        public void SCollisionEnter(CollisionInfo other, ContactPair pair) => Fixed++;

        public void SCollisionStay(CollisionInfo other, ContactPair pair)
        {
        }

        public void SCollisionExit(CollisionInfo other, ContactPair pair)
        {
        }
    }
}
