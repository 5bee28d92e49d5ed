using System.Diagnostics;
using Halden.Game.Ai;
using Halden.Game.Online;
using Halden.Game.Shots;

namespace Halden.Online.Tests.Support;

/// <summary>
/// A client without a window, through the game's client library: its own table of the match and, on its
/// seat's turn, the computer's shot. Its table and choices run on the brain's thread.
/// </summary>
internal sealed class Bot : IAsyncDisposable
{
    private readonly BotBrain _brain;
    private readonly TaskCompletionSource _over = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> _log = [];
    private readonly List<double> _verdictMs = [];
    private int _sentFor = -1;
    private long _sentAt;
    private int _sentTurn = -1;

    private readonly ComputerPlayer? _computer;

    public Bot(BotBrain brain, params Uri[] servers)
        : this(brain, null, servers)
    {
    }

    /// <param name="brain">Plays the bot's shots.</param>
    /// <param name="computer">This bot's own computer (made by the brain); the brain's when null.</param>
    /// <param name="servers">The match servers, tried in turn.</param>
    public Bot(BotBrain brain, ComputerPlayer? computer, params Uri[] servers)
    {
        _brain = brain;
        _computer = computer;
        Table = new OnlineTable(Log, Log);
        Client = new OnlineClient(servers, Log);
        Client.RoomChanged += view => _brain.Post(() =>
        {
            Table.Catch(view);
            _sentFor = -1;
            Act();
        });
        Client.Verdict += verdict =>
        {
            if (verdict.Number == Volatile.Read(ref _sentTurn) + 1 && Client.Seat?.Seat == verdict.Seat)
            {
                lock (_verdictMs) _verdictMs.Add(Stopwatch.GetElapsedTime(Volatile.Read(ref _sentAt)).TotalMilliseconds);
            }

            _brain.Post(() =>
            {
                Table.Add(verdict);
                Table.StepAll();
                Act();
            });
        };
    }

    public OnlineClient Client { get; }

    /// <summary>Touched on the brain's thread only (or once the match is over).</summary>
    public OnlineTable Table { get; }

    /// <summary>Shots this bot sent that the server took.</summary>
    public int Accepted { get; private set; }

    /// <summary>Completes when this bot's table has the match's end.</summary>
    public Task Over => _over.Task;

    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (_log) return [.. _log];
        }
    }

    /// <summary>Milliseconds from sending each shot to its verdict arriving.</summary>
    public IReadOnlyList<double> VerdictTimes
    {
        get
        {
            lock (_verdictMs) return [.. _verdictMs];
        }
    }

    public async Task<SeatGrant> StartAsync(Func<OnlineClient, Task<SeatGrant>> seat)
    {
        await Client.ConnectAsync();
        SeatGrant grant = await seat(Client);
        _brain.Post(Act);
        return grant;
    }

    public async Task WatchAsync(string room)
    {
        await Client.ConnectAsync();
        RoomView view = await Client.WatchAsync(room);
        _brain.Post(() => Table.Catch(view));
    }

    /// <summary>Lines the table logged that start with <paramref name="prefix"/>.</summary>
    public IEnumerable<string> Lines(string prefix) => LogLines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public ValueTask DisposeAsync() => Client.DisposeAsync();

    private void Log(string line)
    {
        lock (_log) _log.Add(line);
    }

    private void Act()
    {
        if (Table.IsOver)
        {
            _over.TrySetResult();
            return;
        }

        if (Client.Seat is not SeatGrant seat || Table.Status != RoomStatus.Playing || !Table.AtRest) return;
        if (Table.State.CurrentPlayer != seat.Seat || _sentFor == Table.Applied) return;
        Shot shot = (_computer ?? _brain.Computer).Choose(Table.Table, Table.State);
        _sentFor = Table.Applied;
        _ = SendAsync(ShotCommand.Of(seat.Room, seat.Token, Table.Applied, shot));
    }

    private async Task SendAsync(ShotCommand command)
    {
        Volatile.Write(ref _sentAt, Stopwatch.GetTimestamp());
        Volatile.Write(ref _sentTurn, command.Turn);
        string? refusal;
        try
        {
            refusal = await Client.ShootAsync(command);
        }
        catch (Exception e)
        {
            refusal = e.Message;
        }

        if (refusal is null)
        {
            _brain.Post(() => Accepted++);
            return;
        }

        Log($"refused {command.Turn + 1}: {refusal}");
        _brain.PostAfter(TimeSpan.FromMilliseconds(300), () =>
        {
            if (_sentFor == command.Turn) _sentFor = -1;
            Act();
        });
    }
}
