using System.Collections.Concurrent;
using System.Numerics;
using Halden.Game.Ai;
using Halden.Game.Hud;
using Halden.Game.Menu;
using Halden.Game.Online.Hosting;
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
    private readonly AimPredictor _predictor = new();
    private Shot _predicted;
    private bool _hasPrediction;
    private OnlineClient? _client;
    private MatchServerHost? _host;
    private FrameRulesThread? _hostRules;
    private OnlineTable _table = null!;
    private ComputerPlayer? _computer;
    private int _sentFor = -1;
    private float _retryIn;
    private int _shownClock = -1;
    private int _shownFor = -1;
    private float _overFor;
    private bool _ended;

    public GameOptions Options { get; set; } = new();

    /// <summary>The rules the computer judges its candidates with (the verdicts are the server's).</summary>
    public IMatchRules Rules { get; set; } = null!;

    public TableLayout Layout { get; set; } = new();

    public RectTransform? TableRect { get; set; }

    public BallLayer? Balls { get; set; }

    public MatchHud? Hud { get; set; }

    public AimGraphic? Aim { get; set; }

    public ControlsGraphic? Controls { get; set; }

    /// <summary>Where Esc leaves the match for: the Online page (nothing without a flow or a display).</summary>
    public IGameFlow? Flow { get; set; }

    public OnlineTable Table => _table;

    /// <summary>The address a friend joins when this program hosts the match server.</summary>
    public string? HostedAt { get; private set; }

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
        if (Options.Host is string interfaces)
        {
            _hostRules = new FrameRulesThread(Rules);
            _ = HostAsync(interfaces == "all");
            return;
        }

        Connect(Options.Online!, Options.Room);
    }

    public override void OnFrame()
    {
        while (_inbox.TryDequeue(out Action? work)) work();
        _hostRules?.Serve();
        if (Flow is not null && !Options.Headless && UserInput.WasPressed(Key.Escape))
        {
            Flow.ShowMenu(MenuPage.Online);
            return;
        }

        if (_ended || _client is null) return;
        _table.Step(Options.Headless ? GameOptions.FastFrames : 1);
        ShowClock();
        if (_table.IsOver)
        {
            if (_overFor == 0f) Hud?.Show(_table.State, _table.Result);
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
        if (shot is not Shot s) return;
        Aim?.Hide();
        _hasPrediction = false;
        Send(seat, s);
    }

    public override void OnDestroy()
    {
        if (_client is OnlineClient c) _ = c.DisposeAsync().AsTask();
        if (_host is MatchServerHost h) _ = h.DisposeAsync().AsTask();
        _client = null;
        _host = null;
    }

    private void Connect(IReadOnlyList<Uri> servers, string? room)
    {
        _client = new OnlineClient(servers, LogStream.Log);
        _client.RoomChanged += view => _inbox.Enqueue(() => OnRoom(view));
        _client.Verdict += verdict => _inbox.Enqueue(() => _table.Add(verdict));
        _client.Lost += () => _inbox.Enqueue(() => Finish("online: the match server is gone", 1));
        _ = StartAsync(_client, room);
    }

    /// <summary>The match server in this program, in a new room a friend joins by its code (on every interface only when asked).</summary>
    private async Task HostAsync(bool allInterfaces)
    {
        try
        {
            var settings = new ServerSettings { Bind = allInterfaces ? "0.0.0.0" : "127.0.0.1" };
            MatchServerHost host = await MatchServerHost.StartAsync(settings, _hostRules!);
            var local = new Uri(host.Address.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal));
            string shown = allInterfaces ? host.Address.Replace("0.0.0.0", NetworkAddress.Guess(), StringComparison.Ordinal) : host.Address;
            _inbox.Enqueue(() =>
            {
                _host = host;
                HostedAt = shown;
                LogStream.Log($"online: hosting at {shown}");
                Connect([local], NewRoom);
            });
        }
        catch (IOException e)
        {
            _inbox.Enqueue(() => Finish("online: cannot host: " + e.Message, 1));
        }
    }

    private async Task StartAsync(OnlineClient client, string? room)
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

            SeatGrant grant = room switch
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
        string waiting = HostedAt is null ? $"Room {view.Room}: waiting for a second player" : $"Room {view.Room} at {HostedAt}: waiting for a friend to join";
        Hud?.Show(_table.State, view.Status == RoomStatus.Waiting ? waiting : _table.Message);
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
        if (seconds == _shownClock && _shownFor == _table.Applied) return;
        _shownClock = seconds;
        _shownFor = _table.Applied;
        string clock = $"shot clock {seconds} s";
        Hud.Show(_table.State, _table.Message.Length == 0 ? clock : $"{_table.Message}  ·  {clock}");
    }

    /// <summary>The person's stroke once released; until then the aim line and the controls follow the input.</summary>
    private Shot? HumanShot()
    {
        TableWorld table = _table.Table;
        bool inHand = _table.State.BallInHand;
        Vector2 canvas = PointerOnCanvas();
        if (_input.Read(table, inHand, _table.State.MustCallPocket, Layout, canvas) is Shot struck) return struck;

        float power = _input.Pull > 0f ? _input.Pull : _input.Power;
        Shot lined = _input.Make(table, inHand, power);
        if (!_hasPrediction || lined != _predicted)
        {
            _predictor.Predict(table, lined);
            _predicted = lined;
            _hasPrediction = true;
        }

        Aim?.Show(TableWorld.ToVector(table.CueBall.Position), _input.Direction, _input.Pull, true, _predictor.Path, _predictor.Ghost, _predictor.ObjectLine);
        Controls?.Show(_input.Spin, power);
        return null;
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
        // Without a display the program's exit code is the outcome; a player keeps the window and reads why.
        if (Options.Headless) AppInfo.Quit(exitCode);
        else if (error is not null) Hud?.Show(_table.State, error);
    }
}
