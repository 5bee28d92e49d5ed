/*
 * Reads the command line into ArenaOptions, plays the run and reports it. Bad input ends the
 * program before the rules engine or a game is made: parse errors come first, then the checks on
 * values and option pairs, which throw ArgumentException to share one message path. A good run
 * goes from ArenaPlay.Run to ArenaReport, which writes the optional JSON file and gives the
 * summary line.
 */
using System.CommandLine;
using Halden.Game.Ai;
using Halden.Tools.Arena;

// arena --a LEVEL --b LEVEL --games N --seed S [--noise LEVEL] [--threads N] [--json FILE] [--runout]
// Plays seeded matches between two computer levels with no window, one match per thread, and prints a summary
// line last; --runout instead gives level A ball in hand on random open tables and counts the run-outs.
// Exit codes: 0 done, 2 bad command line.
var a = new Option<string>("--a") { Description = "level of player A: easy, medium, hard or classic", Required = true };
var b = new Option<string>("--b") { Description = "level of player B (not with --runout)" };
var games = new Option<int>("--games") { Description = "games (or run-out tables) to play", DefaultValueFactory = _ => 200 };
var seed = new Option<ulong>("--seed") { Description = "seed of the games", DefaultValueFactory = _ => 1 };
var noise = new Option<string>("--noise") { Description = "give both players this level's execution noise" };
var threads = new Option<int>("--threads") { Description = "games played side by side (default: one per core)", DefaultValueFactory = _ => Environment.ProcessorCount };
var json = new Option<string>("--json") { Description = "also write the totals and every game to this JSON file" };
var runout = new Option<bool>("--runout") { Description = "ball in hand on random open tables: how often A runs out" };
var root = new RootCommand("Plays seeded matches between computer levels and measures them") { a, b, games, seed, noise, threads, json, runout };

ParseResult parsed = root.Parse(args);
// Help is looked for before the errors are, so --help works even without the required --a.
if (args.Any(arg => arg is "--help" or "-h" or "-?"))
{
    parsed.Invoke();
    return 0;
}

if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine($"arena: {error.Message}");
    }

    return 2;
}

// Null means the option was absent, which each caller judges for itself; an unknown name throws
// and ends as exit code 2.
ComputerLevel? Level(string? name, string option)
{
    if (name is null) return null;
    return ComputerLevels.Parse(name) ?? throw new ArgumentException($"{option}: \"{name}\" is not a level (easy, medium, hard, classic)");
}

ArenaOptions options;
try
{
    bool isRunout = parsed.GetValue(runout);
    // The value is there: --a is required, so its absence has already returned 2 above.
    ComputerLevel levelA = Level(parsed.GetValue(a), "--a")!.Value;
    ComputerLevel? levelB = Level(parsed.GetValue(b), "--b");
    if (!isRunout && levelB is null) throw new ArgumentException("--b is required unless --runout is given");
    if (isRunout && levelB is not null) throw new ArgumentException("--b does not go with --runout");
    if (parsed.GetValue(games) < 1) throw new ArgumentException("--games must be at least 1");
    if (parsed.GetValue(threads) < 1) throw new ArgumentException("--threads must be at least 1");
    // A run-out has no B; A's level fills the field, and neither play nor report reads it in that
    // mode.
    options = new ArenaOptions(levelA, levelB ?? levelA, parsed.GetValue(games), parsed.GetValue(seed), Level(parsed.GetValue(noise), "--noise"),
        parsed.GetValue(threads), parsed.GetValue(json), isRunout);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"arena: {e.Message}");
    return 2;
}

// Players and matches on different threads share this one engine, so the lock has to wrap it
// before Run gets it.
var rules = new LockedRules(RulesHost.Start());
using var bar = new ProgressBar(options.Games, options.Runout ? "tables" : "games");
GameResult[] results = ArenaPlay.Run(options, rules, bar.Report);
// Finished before the summary, which has to be the last line.
bar.Finish();
var report = new ArenaReport(options, results);
if (options.JsonPath is string path) report.WriteJson(path);
Console.Out.WriteLine(report.Summary());
return 0;
