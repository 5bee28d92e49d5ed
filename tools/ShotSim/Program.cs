using System.CommandLine;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Halden.Tools.ShotSim;

// shotsim [--hash] SCENARIO.json
// Prints one trace line per world step call, or with --hash only the SHA-256 (lowercase hex) of the trace
// text (UTF-8, every line ending in "\n"). Exit codes: 0 done, 2 bad command line, unreadable scenario or one
// beyond the limits of Scenario (file size, balls, fixed steps per call and in total), 3 arithmetic error inside a call.
const string UsageText = "usage: shotsim [--hash] SCENARIO.json";
// System.CommandLine splits and binds the words; any misuse gives the usage line alone.
var hashOption = new Option<bool>("--hash");
var helpOption = new Option<bool>("--help", "-h");
var scenarioArgument = new Argument<string[]>("scenario") { Arity = ArgumentArity.ZeroOrMore };
var command = new RootCommand("the shot simulator") { TreatUnmatchedTokensAsErrors = false };
command.Options.Clear();
command.Directives.Clear();
command.Add(hashOption);
command.Add(helpOption);
command.Add(scenarioArgument);
ParseResult parsed = command.Parse(args, new ParserConfiguration { EnablePosixBundling = false, ResponseFileTokenReplacer = null });
if (parsed.GetValue(helpOption))
{
    Console.Out.WriteLine(UsageText);
    return 0;
}

string[] scenarios = parsed.GetValue(scenarioArgument) ?? [];
if (parsed.Errors.Count > 0 || parsed.UnmatchedTokens.Count > 0 || scenarios.Length != 1 || scenarios[0].StartsWith("--", StringComparison.Ordinal))
{
    return Usage();
}
bool hashOnly = parsed.GetValue(hashOption);
string path = scenarios[0];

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
