using Halden.Game.Rules;
using Halden.Game.Shots;

namespace Halden.Game.Ai;

/// <summary>
/// Rules that live on the frame thread (the Lua scripts) made usable by a search on another thread: a batch asked
/// for there waits until the frame thread calls <see cref="Serve"/>, which judges it whole. Asked on the frame
/// thread itself, they judge at once.
/// </summary>
public sealed class FrameRules(IMatchRules inner) : IBatchRules
{
    private readonly int _frameThread = Environment.CurrentManagedThreadId;
    private readonly object _gate = new();
    private Request? _pending;
    private bool _closed;

    public Ruling Judge(MatchState before, ShotOutcome outcome) => JudgeAll(before, [outcome])[0];

    /// <summary>Asked between racks, on the frame thread.</summary>
    public MatchState NextRack(MatchState finished) => inner.NextRack(finished);

    public Ruling[] JudgeAll(MatchState before, IReadOnlyList<ShotOutcome> outcomes)
    {
        if (Environment.CurrentManagedThreadId == _frameThread) return inner.JudgeAll(before, outcomes);
        var request = new Request(before, outcomes);
        lock (_gate)
        {
            if (_closed) throw new OperationCanceledException("the rules were closed");
            if (_pending is not null) throw new InvalidOperationException("one search at a time");
            _pending = request;
        }

        request.Done.Wait();
        return request.Rulings ?? throw request.Error!;
    }

    /// <summary>On the frame thread, once a frame: judges the batch a search is waiting for, if there is one.</summary>
    public void Serve()
    {
        Request? request;
        lock (_gate)
        {
            request = _pending;
            _pending = null;
        }

        if (request is null) return;
        try
        {
            request.Rulings = inner.JudgeAll(request.Before, request.Outcomes);
        }
        catch (Exception e)
        {
            request.Error = e;
        }

        request.Done.Set();
    }

    /// <summary>No more answers: the batch waited for now, and any asked later, fail, so a search on a closed scene ends.</summary>
    public void Close()
    {
        Request? request;
        lock (_gate)
        {
            _closed = true;
            request = _pending;
            _pending = null;
        }

        if (request is null) return;
        request.Error = new OperationCanceledException("the rules were closed");
        request.Done.Set();
    }

    private sealed class Request(MatchState before, IReadOnlyList<ShotOutcome> outcomes)
    {
        public MatchState Before { get; } = before;

        public IReadOnlyList<ShotOutcome> Outcomes { get; } = outcomes;

        public ManualResetEventSlim Done { get; } = new();

        public Ruling[]? Rulings { get; set; }

        public Exception? Error { get; set; }
    }
}
