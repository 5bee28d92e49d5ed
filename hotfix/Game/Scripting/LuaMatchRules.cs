/*
 * Turns one shot into a ruling by a single Lua call: the state and outcome are flattened into
 * positional arguments, and the results are read back by index. The scripts must define the
 * function before construction, so GameLua runs the main script first. The argument list is
 * reused, so calls must not overlap.
 */
using Halden.Game.Balls;
using Halden.Game.Rules;
using Halden.Game.Shots;
using Lua.Binding;

namespace Halden.Game.Scripting;

/// <summary>The rules as the match flow's Lua scripts judge them, through their global <c>judge</c>.</summary>
public sealed class LuaMatchRules : IMatchRules, IDisposable
{
    private const int FixedArguments = 8;
    private readonly LuaFunction _judge;
    private readonly List<object?> _args = [];

    public LuaMatchRules(LuaState state)
    {
        _judge = state.GetFunction("judge") ?? throw new LuaException("the match scripts define no judge function");
    }

    public Ruling Judge(MatchState before, ShotOutcome outcome)
    {
        _args.Clear();
        _args.Add((long)before.CurrentPlayer);
        _args.Add(before.IsBreak);
        _args.Add(Name(before.GroupOfPlayer0));
        _args.Add(Name(before.GroupOfPlayer1));
        _args.Add(before.BallInHand);
        _args.Add((long)before.OnTable);
        _args.Add((long)outcome.FirstHit);
        _args.Add(outcome.RailAfterContact);
        // Potted balls go last, in drop order, as a variable tail: potting 3 then 8 makes ten
        // arguments.
        foreach (int n in outcome.Potted) _args.Add((long)n);
        object?[] r = _judge.Call([.. _args]);
        if (r.Length < 10) throw new LuaException($"judge gave {r.Length} results, not 10");

        long winner = (long)r[6]!;
        // Numbers are unboxed as long before narrowing, since unboxing a boxed long directly to
        // int throws.
        var after = before with
        {
            CurrentPlayer = (int)(long)r[0]!,
            IsBreak = (bool)r[1]!,
            GroupOfPlayer0 = Group(r[2]),
            GroupOfPlayer1 = Group(r[3]),
            BallInHand = (bool)r[4]!,
            OnTable = (int)(long)r[5]!,
            Winner = winner < 0 ? null : (int)winner,
        };
        return new Ruling(after, FoulOf((string)r[7]!), (bool)r[8]!, (string)r[9]!);
    }

    /// <summary>
    /// GameLua calls this before closing the kit, so the function is released ahead of its state.
    /// </summary>
    public void Dispose() => _judge.Dispose();

    private static string? Name(BallGroup? group) => group is BallGroup g ? Scripting.TableBinder.GroupName(g) : null;

    private static BallGroup? Group(object? name) => name switch
    {
        "solid" => BallGroup.Solid,
        "stripe" => BallGroup.Stripe,
        _ => null,
    };

    /// <summary>
    /// Any unlisted name, misspelt ones included, counts as no foul.
    /// </summary>
    private static Foul FoulOf(string name) => name switch
    {
        "scratch" => Foul.Scratch,
        "no_ball_hit" => Foul.NoBallHit,
        "wrong_ball_first" => Foul.WrongBallFirst,
        "no_rail_after_contact" => Foul.NoRailAfterContact,
        _ => Foul.None,
    };
}
