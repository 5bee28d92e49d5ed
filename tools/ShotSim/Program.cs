using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Halden.Tools.ShotSim;

// shotsim [--hash] SCENARIO.json
// Prints one trace line per world step call, or with --hash only the SHA-256 (lowercase hex) of the trace
// text (UTF-8, every line ending in "\n"). Exit codes: 0 done, 2 bad command line, unreadable scenario or one
// beyond the limits of Scenario (file size, balls, fixed steps per call and in total), 3 arithmetic error inside a call.
const string UsageText = "usage: shotsim [--hash] SCENARIO.json";
bool hashOnly = false;
string? path = null;
foreach (string arg in args)
{
    if (arg is "-h" or "--help")
    {
        Console.Out.WriteLine(UsageText);
        return 0;
    }
    if (arg == "--hash")
    {
        hashOnly = true;
    }
    else if (path == null && !arg.StartsWith("--", StringComparison.Ordinal))
    {
        path = arg;
    }
    else
    {
        return Usage();
    }
}

if (path == null)
{
    return Usage();
}

if (Directory.Exists(path))
{
    Console.Error.WriteLine($"shotsim: cannot read scenario {path}: that is a folder; name a scenario file");
    return 2;
}

ShotRunner runner;
try
{
    runner = new ShotRunner(Scenario.Load(path));
}
catch (Exception ex) when (ex is ScenarioException or IOException or UnauthorizedAccessException or ArgumentException
                               or NotSupportedException)
{
    Console.Error.WriteLine($"shotsim: cannot read scenario {path}: {ex.Message}");
    return 2;
}

// The physics logs a point without a cushion area through Trace; keep it off the trace on stdout.
Trace.Listeners.Add(new TextWriterTraceListener(Console.Error));

using var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { NewLine = "\n" };
using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
try
{
    runner.Run(line =>
    {
        if (hashOnly)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(line + "\n"));
        }
        else
        {
            stdout.WriteLine(line);
        }
    });
}
catch (StepFailedException ex)
{
    stdout.Flush();
    Console.Error.WriteLine("shotsim: " + ex.Message);
    return 3;
}

if (hashOnly)
{
    stdout.WriteLine(Convert.ToHexStringLower(hash.GetHashAndReset()));
}

return 0;

static int Usage()
{
    Console.Error.WriteLine(UsageText);
    return 2;
}
