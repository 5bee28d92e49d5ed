using System.Text.Json;

namespace Halden.Tools.ShotSim;

/// <summary>
/// A table and its shots, every number a raw fixed-point value (a JSON integer):
/// <code>
/// {"world": {"tableFriction", "ballSpinFriction", "borderRestitution", "borderFriction",
///            "width": [min, max], "height": [min, max], "radius"},
///  "walls": [[lx, ly, rx, ry], ...],
///  "balls": [{"x", "y", "mass", "radius", "restitution", "friction", "rollFriction", "frictionAir",
///             "sleepThreshold"}, ...],
///  "shots": [{"beforeCall": n, "ball": index, "impulse": [x, y], "offset": [x, y]}],
///  "calls": {"count": n, "stepTime", "fixStepTime"}}
/// </code>
/// The four world coefficients are optional and keep the world's defaults; width, height and radius are
/// needed only when there are walls. Walls and shots may be absent. A ball needs x, y, mass and radius; its
/// other fields keep the ball's defaults. A shot's offset is optional (a centre hit). Calls are numbered
/// from 0, and a shot is applied before the call it names.
/// </summary>
public sealed class Scenario
{
    /// <summary>Largest scenario file read; a table with the most balls allowed takes a small part of it.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Most balls on a table: each fixed step tests every pair.</summary>
    public const int MaxBalls = 1024;

    /// <summary>Most fixed steps one call may run (stepTime / fixStepTime).</summary>
    public const long MaxStepsPerCall = 1000;

    /// <summary>Most fixed steps all calls together may run.</summary>
    public const long MaxTotalSteps = 1_000_000;

    public long? TableFriction { get; private init; }

    public long? BallSpinFriction { get; private init; }

    public long? BorderRestitution { get; private init; }

    public long? BorderFriction { get; private init; }

    public (long Min, long Max) Width { get; private init; }

    public (long Min, long Max) Height { get; private init; }

    public long Radius { get; private init; }

    public IReadOnlyList<WallSetup> Walls { get; private init; } = [];

    public IReadOnlyList<BallSetup> Balls { get; private init; } = [];

    public IReadOnlyList<ShotSetup> Shots { get; private init; } = [];

    public int CallCount { get; private init; }

    public long StepTime { get; private init; }

    public long FixStepTime { get; private init; }

    /// <summary>Reads and parses a scenario file, refusing one larger than <see cref="MaxFileBytes"/> before reading it all.</summary>
    /// <exception cref="ScenarioException">The file is too large or not a valid scenario.</exception>
    public static Scenario Load(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read);
        var buffer = new MemoryStream();
        // Copies at most one byte past the limit, so a device or a huge file is refused without being read.
        byte[] chunk = new byte[81920];
        int read;
        while ((read = file.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxFileBytes + 1L - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxFileBytes)
            {
                throw new ScenarioException($"the file is larger than {MaxFileBytes / (1024 * 1024)} MiB");
            }
        }

        return Parse(System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <exception cref="ScenarioException">The text is not a valid scenario.</exception>
    public static Scenario Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new ScenarioException("not valid JSON: " + ex.Message, ex);
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ScenarioException("the scenario must be a JSON object");
            }

            JsonElement world = Optional(root, "world", JsonValueKind.Object);
            JsonElement walls = Optional(root, "walls", JsonValueKind.Array);
            JsonElement shots = Optional(root, "shots", JsonValueKind.Array);
            JsonElement balls = Required(root, "balls", "", JsonValueKind.Array);
            JsonElement calls = Required(root, "calls", "", JsonValueKind.Object);

            var wallList = new List<WallSetup>();
            if (walls.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (JsonElement wall in walls.EnumerateArray())
                {
                    long[] v = Numbers(wall, 4, $"walls[{i}]");
                    wallList.Add(new WallSetup(v[0], v[1], v[2], v[3]));
                    i++;
                }
            }

            bool hasWorld = world.ValueKind == JsonValueKind.Object;
            (long, long) width = default;
            (long, long) height = default;
            long radius = 0;
            if (wallList.Count > 0)
            {
                if (!hasWorld)
                {
                    throw new ScenarioException("\"world\" with width, height and radius is required when there are walls");
                }

                long[] w = Numbers(Required(world, "width", "world", JsonValueKind.Array), 2, "world.width");
                long[] h = Numbers(Required(world, "height", "world", JsonValueKind.Array), 2, "world.height");
                width = (w[0], w[1]);
                height = (h[0], h[1]);
                radius = Integer(Required(world, "radius", "world", JsonValueKind.Number), "world.radius");
            }

            if (balls.GetArrayLength() > MaxBalls)
            {
                throw new ScenarioException($"\"balls\" holds {balls.GetArrayLength()} balls; at most {MaxBalls} are allowed");
            }

            var ballList = new List<BallSetup>();
            int b = 0;
            foreach (JsonElement ball in balls.EnumerateArray())
            {
                string at = $"balls[{b}]";
                if (ball.ValueKind != JsonValueKind.Object)
                {
                    throw new ScenarioException(at + " must be an object");
                }

                ballList.Add(new BallSetup(
                    RequiredInteger(ball, "x", at),
                    RequiredInteger(ball, "y", at),
                    RequiredInteger(ball, "mass", at),
                    RequiredInteger(ball, "radius", at),
                    OptionalInteger(ball, "restitution", at),
                    OptionalInteger(ball, "friction", at),
                    OptionalInteger(ball, "rollFriction", at),
                    OptionalInteger(ball, "frictionAir", at),
                    OptionalInteger(ball, "sleepThreshold", at)));
                b++;
            }

            long count = RequiredInteger(calls, "count", "calls");
            if (count < 0 || count > int.MaxValue)
            {
                throw new ScenarioException("calls.count must be between 0 and " + int.MaxValue);
            }

            var shotList = new List<ShotSetup>();
            if (shots.ValueKind == JsonValueKind.Array)
            {
                int s = 0;
                foreach (JsonElement shot in shots.EnumerateArray())
                {
                    string at = $"shots[{s}]";
                    if (shot.ValueKind != JsonValueKind.Object)
                    {
                        throw new ScenarioException(at + " must be an object");
                    }

                    long beforeCall = RequiredInteger(shot, "beforeCall", at);
                    if (beforeCall < 0 || beforeCall >= count)
                    {
                        throw new ScenarioException($"{at}.beforeCall {beforeCall} is outside the calls 0 to {count - 1}");
                    }

                    long index = RequiredInteger(shot, "ball", at);
                    if (index < 0 || index >= ballList.Count)
                    {
                        throw new ScenarioException($"{at}.ball {index} is not a ball index (0 to {ballList.Count - 1})");
                    }

                    long[] impulse = Numbers(Required(shot, "impulse", at, JsonValueKind.Array), 2, at + ".impulse");
                    JsonElement offsetElement = Optional(shot, "offset", JsonValueKind.Array);
                    (long, long)? offset = null;
                    if (offsetElement.ValueKind == JsonValueKind.Array)
                    {
                        long[] o = Numbers(offsetElement, 2, at + ".offset");
                        offset = (o[0], o[1]);
                    }

                    shotList.Add(new ShotSetup((int)beforeCall, (int)index, impulse[0], impulse[1], offset));
                    s++;
                }
            }

            long stepTime = RequiredInteger(calls, "stepTime", "calls");
            long fixStepTime = RequiredInteger(calls, "fixStepTime", "calls");
            CheckSteps(count, stepTime, fixStepTime);

            return new Scenario
            {
                TableFriction = hasWorld ? OptionalInteger(world, "tableFriction", "world") : null,
                BallSpinFriction = hasWorld ? OptionalInteger(world, "ballSpinFriction", "world") : null,
                BorderRestitution = hasWorld ? OptionalInteger(world, "borderRestitution", "world") : null,
                BorderFriction = hasWorld ? OptionalInteger(world, "borderFriction", "world") : null,
                Width = width,
                Height = height,
                Radius = radius,
                Walls = wallList,
                Balls = ballList,
                Shots = shotList,
                CallCount = (int)count,
                StepTime = stepTime,
                FixStepTime = fixStepTime,
            };
        }
    }

    /// <summary>
    /// A call runs (pending + stepTime) / fixStepTime fixed steps and keeps less than one step pending, so
    /// stepTime / fixStepTime bounds each call. A zero fixStepTime is left to the step, which raises.
    /// </summary>
    private static void CheckSteps(long count, long stepTime, long fixStepTime)
    {
        if (stepTime < 0)
        {
            throw new ScenarioException($"calls.stepTime {stepTime} is negative");
        }

        if (fixStepTime < 0)
        {
            throw new ScenarioException($"calls.fixStepTime {fixStepTime} is negative");
        }

        if (fixStepTime == 0)
        {
            return;
        }

        if (stepTime > long.MaxValue - fixStepTime)
        {
            throw new ScenarioException($"calls.stepTime {stepTime} overflows the pending time with calls.fixStepTime {fixStepTime}");
        }

        long perCall = stepTime / fixStepTime;
        if (perCall > MaxStepsPerCall)
        {
            throw new ScenarioException(
                $"calls.fixStepTime {fixStepTime} asks for {perCall} fixed steps per call (calls.stepTime / calls.fixStepTime); at most {MaxStepsPerCall} are allowed");
        }

        decimal total = (decimal)count * stepTime / fixStepTime;
        if (total > MaxTotalSteps)
        {
            throw new ScenarioException(
                $"calls.count {count} asks for {decimal.Floor(total)} fixed steps in total; at most {MaxTotalSteps} are allowed");
        }
    }

    private static JsonElement Optional(JsonElement parent, string name, JsonValueKind kind)
    {
        if (!TryGetPresent(parent, name, out JsonElement value))
        {
            return default;
        }

        if (value.ValueKind != kind)
        {
            throw new ScenarioException($"\"{name}\" must be {Describe(kind)}");
        }

        return value;
    }

    private static JsonElement Required(JsonElement parent, string name, string at, JsonValueKind kind)
    {
        string path = at.Length == 0 ? name : at + "." + name;
        if (!TryGetPresent(parent, name, out JsonElement value))
        {
            throw new ScenarioException($"\"{path}\" is missing");
        }

        if (value.ValueKind != kind)
        {
            throw new ScenarioException($"\"{path}\" must be {Describe(kind)}");
        }

        return value;
    }

    // A property set to null counts as absent.
    private static bool TryGetPresent(JsonElement parent, string name, out JsonElement value) =>
        parent.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    private static long RequiredInteger(JsonElement parent, string name, string at) =>
        Integer(Required(parent, name, at, JsonValueKind.Number), at + "." + name);

    private static long? OptionalInteger(JsonElement parent, string name, string at)
    {
        if (!TryGetPresent(parent, name, out JsonElement value))
        {
            return null;
        }

        return Integer(value, at + "." + name);
    }

    private static long Integer(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long result))
        {
            throw new ScenarioException($"\"{path}\" must be a 64-bit integer (a raw fixed-point value)");
        }

        return result;
    }

    private static long[] Numbers(JsonElement array, int length, string path)
    {
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != length)
        {
            throw new ScenarioException($"\"{path}\" must be an array of {length} integers");
        }

        var result = new long[length];
        for (int i = 0; i < length; i++)
        {
            result[i] = Integer(array[i], $"{path}[{i}]");
        }

        return result;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => "a number",
    };
}

/// <summary>A cushion segment from (Lx, Ly) to (Rx, Ry), raw values.</summary>
public readonly record struct WallSetup(long Lx, long Ly, long Rx, long Ry);

/// <summary>A ball; null fields keep the ball's defaults.</summary>
public readonly record struct BallSetup(
    long X,
    long Y,
    long Mass,
    long Radius,
    long? Restitution,
    long? Friction,
    long? RollFriction,
    long? FrictionAir,
    long? SleepThreshold);

/// <summary>A cue impulse on a ball before a call, with an optional hit offset.</summary>
public readonly record struct ShotSetup(int BeforeCall, int Ball, long ImpulseX, long ImpulseY, (long X, long Y)? Offset);
