using System.Collections.Concurrent;
using System.Numerics;
using Halden.Game.Ai;
using Halden.Game.Hud;
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Shots;
using Halden.Game.Table;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Game.Online;

/// <summary>
/// Runs an online match on screen: takes a seat (quick match, a private room) or watches one, plays every
/// shot the server announces on the local table, and on the local seat's turn sends the person's or the
/// computer's shot. The network's events arrive on other threads and are handled here, on frames.
/// </summary>
public sealed class OnlineDirector : SceneComponent
{
    /// <summary>The <c>--room</c> value that makes a new private room.</summary>
    public const string NewRoom = "new";

    /// <summary>Seconds between a refused or failed send and the next try.</summary>
    public const float RetryPause = 1f;

    private readonly ConcurrentQueue<Action> _inbox = new();
    private readonly ShotInput _input = new();
    private OnlineClient? _client;
    private OnlineTable _table = null!;
    private ComputerPlayer? _computer;
    private int _sentFor = -1;
    private float _retryIn;
    private int _shownClock = -1;
    private float _overFor;
    private bool _ended;

    public GameOptions Options { get; set; } = new();

    /// <summary>The rules the computer judges its candidates with (the verdicts are the server's).</summary>
    public IMatchRules Rules { get; set; } = null!;

    public TableLayout Layout { get; set; } = new();

    public RectTransform? TableRect { get; set; }

    public BallLayer? Balls { get; set; }

    public MatchHud? Hud { get; set; }

    public OnlineTable Table => _table;

    /// <summary>The seat this program plays, once the server gave it one.</summary>
    public SeatGrant? Seat { get; private set; }

    private PlayerKind LocalKind => Options.Players[0];

    public void Begin()
    {
        _table = new OnlineTable(LogStream.Log, LogStream.Error);
        _computer = new ComputerPlayer(Rules);
        if (Balls is not null) Balls.Table = _table.Table;
        Hud?.Show(_table.State, "Connecting…");
        Balls?.Follow();
        _client = new OnlineClient(Options.Online!, LogStream.Log);
        _client.RoomChanged += view => _inbox.Enqueue(() => OnRoom(view));
        _client.Verdict += verdict => _inbox.Enqueue(() => _table.Add(verdict));
        _client.Lost += () => _inbox.Enqueue(() => Finish("online: the match server is gone", 1));
        _ = StartAsync(_client);
    }

    public override void OnFrame()
    {
        while (_inbox.TryDequeue(out Action? work)) work();
        if (_ended || _client is null) return;
        _table.Step(Options.Headless ? GameOptions.FastFrames : 1);
        ShowClock();
        if (_table.IsOver)
        {
            _overFor += GameTime.DeltaTime;
            if (Options.Headless && _overFor >= 1f) Finish(null, 0);
            return;
        }

        if (Seat is not SeatGrant seat || !_table.AtRest || _table.Status != RoomStatus.Playing) return;
        if (_table.State.CurrentPlayer != seat.Seat || _sentFor == _table.Applied) return;
        if (_retryIn > 0f)
        {
            _retryIn -= GameTime.DeltaTime;
            return;
        }

        Shot? shot = LocalKind == PlayerKind.Computer ? _computer!.Choose(_table.Table, _table.State) : HumanShot();
        if (shot is Shot s) Send(seat, s);
    }

    public override void OnDestroy()
    {
        if (_client is OnlineClient c) _ = c.DisposeAsync().AsTask();
        _client = null;
    }

    private async Task StartAsync(OnlineClient client)
    {
        try
        {
            await client.ConnectAsync();
            if (Options.Watch)
            {
                RoomView view = await client.WatchAsync(Options.Room!);
                _inbox.Enqueue(() =>
                {
                    LogStream.Log($"online: watching room {view.Room}");
                    OnRoom(view);
                });
                return;
            }

            SeatGrant grant = Options.Room switch
            {
                null => await client.QuickMatchAsync(),
                NewRoom => await client.CreateRoomAsync(),
                string code => await client.JoinRoomAsync(code),
            };
            _inbox.Enqueue(() =>
            {
                Seat = grant;
                LogStream.Log($"online: seat {grant.Seat + 1} in room {grant.Room}");
            });
        }
        catch (Exception e) when (e is IOException or Microsoft.AspNetCore.SignalR.HubException or InvalidOperationException)
        {
            _inbox.Enqueue(() => Finish("online: " + e.Message, 1));
        }
    }

    private void OnRoom(RoomView view)
    {
        _table.Catch(view);
        // A resumed connection may have lost a shot in flight: the server's record says whether it was played.
        _sentFor = -1;
        Hud?.Show(_table.State, view.Status == RoomStatus.Waiting ? $"Room {view.Room}: waiting for a second player" : _table.Message);
    }

    private void Send(SeatGrant seat, Shot shot)
    {
        _sentFor = _table.Applied;
        ShotCommand command = ShotCommand.Of(seat.Room, seat.Token, _table.Applied, shot);
        _ = SendAsync(command);
    }

    private async Task SendAsync(ShotCommand command)
    {
        string? refusal;
        try
        {
            refusal = await _client!.ShootAsync(command);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException)
        {
            refusal = e.Message;
        }

        if (refusal is null) return;
        _inbox.Enqueue(() =>
        {
            LogStream.Warning($"online: shot {command.Turn + 1} refused: {refusal}");
            if (_sentFor == command.Turn) _sentFor = -1;
            _retryIn = RetryPause;
        });
    }

    private void ShowClock()
    {
        if (Hud is null || _table.Status != RoomStatus.Playing) return;
        int seconds = (int)MathF.Ceiling(_table.ShotClockLeftMs / 1000f);
        if (seconds == _shownClock) return;
        _shownClock = seconds;
        Hud.Show(_table.State, $"{_table.Message}  ·  shot clock {seconds} s");
    }

    private Shot? HumanShot()
    {
        bool inHand = _table.State.BallInHand;
        Vector2 canvas = PointerOnCanvas();
        return _input.Read(_table.Table, inHand, _table.State.MustCallPocket, Layout, canvas);
    }

    private Vector2 PointerOnCanvas()
    {
        if (TableRect is null) return Vector2.Zero;
        TableRect.ScreenPointToLocal(UserInput.PointerPosition, null, out Vector2 local);
        return local;
    }

    private void Finish(string? error, int exitCode)
    {
        if (_ended) return;
        _ended = true;
        if (error is not null) LogStream.Error(error);
        if (Options.Headless || exitCode != 0) AppInfo.Quit(exitCode);
    }
}
