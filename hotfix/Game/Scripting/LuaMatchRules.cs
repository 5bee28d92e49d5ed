/*
 * Has Lua scripts decide each ruling: the C# state and shot are copied into tables, a script
 * function is called, and the tables it returns are read back into records. The two argument
 * tables are created once and refilled for each call, so calls must not overlap, and a script that
 * keeps one will see it change later. Returned tables are disposed after reading. A missing
 * function or a malformed result raises LuaException. GameLua disposes this object before it
 * closes the Lua kit.
 */
using Halden.Game.Rules;
using Halden.Game.Shots;
using Lua.Binding;

namespace Halden.Game.Scripting;

/// <summary>
/// The rules as the match flow's Lua scripts judge them: <c>judge(state, shot)</c> returns the state after and
/// the verdict, <c>next_rack(state)</c> the state a new rack starts from. All three are tables whose fields go
/// by the names in <see cref="RuleFields"/>.
/// </summary>
public sealed class LuaMatchRules : IMatchRules, IDisposable
{
    private readonly LuaFunction _judge;
    private readonly LuaFunction _nextRack;
    private readonly LuaTable _state;
    private readonly LuaTable _shot;

    /// <summary>
    /// A script lacking either function fails here, at start-up, and not at the first shot.
    /// </summary>
    public LuaMatchRules(LuaState state)
    {
        _judge = state.GetFunction("judge") ?? throw new LuaException("the match scripts define no judge function");
        _nextRack = state.GetFunction("next_rack") ?? throw new LuaException("the match scripts define no next_rack function");
        // One chunk returns two separate empty tables, which become the reused arguments.
        object?[] tables = state.DoString("return {}, {}", "exchange");
        _state = (LuaTable)tables[0]!;
        _shot = (LuaTable)tables[1]!;
    }

    public Ruling Judge(MatchState before, ShotOutcome outcome)
    {
        Fill(_state, before);
        // Whole numbers cross as long, the same type Read and Int test for on the way back.
        _shot[RuleFields.FirstHit] = (long)outcome.FirstHit;
        _shot[RuleFields.Rail] = outcome.RailAfterContact;
        _shot[RuleFields.Potted] = Items(outcome.Potted);
        _shot[RuleFields.Pockets] = Items(outcome.Pockets);
        _shot[RuleFields.CushionBalls] = (long)outcome.CushionBallCount;
        _shot[RuleFields.CalledPocket] = (long)outcome.CalledPocket;
        object?[] r = _judge.Call([_state, _shot]);
        try
        {
            // The length is tested first, so a script returning a single value gets this message
            // and not an index error.
            if (r.Length < 2 || r[0] is not LuaTable after || r[1] is not LuaTable verdict)
                throw new LuaException("judge gives the state after and the verdict, two tables");
            // Kept needs a real true: a script returning 1 counts as false. A missing or
            // non-string message becomes an empty string.
            return new Ruling(
                Read(after, before),
                RuleNames.FoulNamed(verdict[RuleFields.Foul] as string),
                verdict[RuleFields.Kept] is true,
                verdict[RuleFields.Message] as string ?? "");
        }
        finally
        {
            // Runs on success and on a throw, and covers surplus results too. The Ruling is
            // already built from plain values by then, so it does not depend on these tables.
            foreach (object? item in r) (item as IDisposable)?.Dispose();
        }
    }

    public MatchState NextRack(MatchState finished)
    {
        // Uses the same table as Judge, overwriting what the last shot left there.
        Fill(_state, finished);
        object?[] r = _nextRack.Call([_state]);
        try
        {
            if (r.Length < 1 || r[0] is not LuaTable next) throw new LuaException("next_rack gives the new rack's state, a table");
            return Read(next, finished);
        }
        finally
        {
            foreach (object? item in r) (item as IDisposable)?.Dispose();
        }
    }

    public void Dispose()
    {
        _judge.Dispose();
        _nextRack.Dispose();
        _state.Dispose();
        _shot.Dispose();
    }

    /// <summary>
    /// Writes every state field on each call, nulls included. Assigning null clears the entry, so a
    /// winner or group from an earlier call cannot linger in the reused table.
    /// </summary>
    private static void Fill(LuaTable table, MatchState state)
    {
        table[RuleFields.Current] = (long)state.CurrentPlayer;
        table[RuleFields.IsBreak] = state.IsBreak;
        table[RuleFields.Breaker] = (long)state.Breaker;
        table[RuleFields.Group0] = state.GroupOfPlayer0 is { } g0 ? RuleNames.Of(g0) : null;
        table[RuleFields.Group1] = state.GroupOfPlayer1 is { } g1 ? RuleNames.Of(g1) : null;
        table[RuleFields.BallInHand] = state.BallInHand;
        table[RuleFields.OnTable] = (long)state.OnTable;
        table[RuleFields.CallPocket] = state.CallPocket;
        table[RuleFields.Winner] = state.Winner is int w ? (long)w : null;
    }

    /// <summary>
    /// Starts from the earlier state, so anything in MatchState that the tables do not carry passes
    /// through unchanged. The current player, breaker and on-table value are required and throw
    /// when absent; a missing flag reads as false and a missing winner as null.
    /// </summary>
    private static MatchState Read(LuaTable table, MatchState before) => before with
    {
        CurrentPlayer = Int(table, RuleFields.Current),
        IsBreak = table[RuleFields.IsBreak] is true,
        Breaker = Int(table, RuleFields.Breaker),
        GroupOfPlayer0 = RuleNames.GroupNamed(table[RuleFields.Group0] as string),
        GroupOfPlayer1 = RuleNames.GroupNamed(table[RuleFields.Group1] as string),
        BallInHand = table[RuleFields.BallInHand] is true,
        OnTable = Int(table, RuleFields.OnTable),
        CallPocket = table[RuleFields.CallPocket] is true,
        Winner = table[RuleFields.Winner] is long w ? (int)w : null,
    };

    private static int Int(LuaTable table, string field) =>
        table[field] is long value ? (int)value : throw new LuaException($"the rules' state has no whole number {field}");

    /// <summary>
    /// Boxes each number as long, in list order; an empty list gives an empty array, not null.
    /// </summary>
    private static object?[] Items(IReadOnlyList<int> numbers)
    {
        var items = new object?[numbers.Count];
        for (int i = 0; i < items.Length; i++) items[i] = (long)numbers[i];
        return items;
    }
}
