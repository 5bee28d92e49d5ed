using Halden.Game.Rules;
using Halden.Game.Shots;
using Halden.Game.Table;

namespace Halden.Game.Ai;

/// <summary>
/// A choice worked out on another thread while frames go on. The table is copied first, on the calling thread, so
/// the search never reads the live one; the shot is whatever the player chooses for that copy, so it does not depend
/// on when the search finishes. One thought at a time per player: its tables are its own.
/// </summary>
public sealed class ComputerThought
{
    private readonly TableWorld _table;
    private readonly MatchState _state;
    private readonly Task<Shot> _task;

    private ComputerThought(IComputerPlayer player, TableWorld table, MatchState state)
    {
        _table = table;
        _state = state;
        var copy = new TableWorld();
        copy.CopyFrom(table);
        _task = Task.Run(() => player.Choose(copy, state));
    }

    public bool IsDone => _task.IsCompleted;

    /// <summary>Waits for the search, calling <paramref name="serve"/> meanwhile (the rules it may be waiting on).</summary>
    public void Finish(Action serve)
    {
        while (!_task.IsCompleted)
        {
            serve();
            ((IAsyncResult)_task).AsyncWaitHandle.WaitOne(1);
        }
    }

    /// <summary>The chosen shot; the search's exception, if it failed.</summary>
    public Shot Shot => _task.GetAwaiter().GetResult();

    /// <summary>Starts thinking about <paramref name="table"/> in <paramref name="state"/>; call on the thread that makes the match's tables.</summary>
    public static ComputerThought Start(IComputerPlayer player, TableWorld table, MatchState state) =>
        new(player, table, state);

    /// <summary>Whether this thought was about this very table in this very state.</summary>
    public bool IsFor(TableWorld table, MatchState state) => ReferenceEquals(table, _table) && ReferenceEquals(state, _state);
}
