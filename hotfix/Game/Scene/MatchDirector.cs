using System.Numerics;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Ai;
using Halden.Game.Audio;
using Halden.Game.Hud;
using Halden.Game.Menu;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Settings;
using Halden.Game.Shots;
using Halden.Game.Table;
using PalluxEngine.App;
using PalluxEngine.Input;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Game.Scene;

/// <summary>
/// Runs the match on screen, one frame at a time: rolling balls advance by the frame's time, a person's turn
/// reads the controls and shows the predicted line, the computer's turn shows its choice for a moment and
/// strikes. Esc opens the pause menu, which stops the match; at the end the end panel offers a rematch (the
/// other player breaks). Every shot is written to the match's record in the replay library as it comes to rest.
/// A replay (<c>--replay</c>) plays the recorded shots with their own step times and quits with 0 when every
/// shot's hash matches, 1 at the first that differs; the viewer plays one with pause, steps and speeds instead.
/// </summary>
public sealed class MatchDirector : SceneComponent
{
    public const float ComputerPause = 0.7f;

    /// <summary>The computer's seed: its noise and its search are drawn from it, the table and the state.</summary>
    public const ulong ComputerSeed = 1;

    /// <summary>Game time the computer's cue shows it thinking before its choice is shown.</summary>
    public const float ThinkTime = 0.35f;

    // How fast the cue turns round the cue ball while the computer thinks, radians per second.
    private const float ThinkingTurn = 1.2f;
    public const float HeadlessQuitDelay = 3f;
    public const string CallPocketHint = "On the eight: click the pocket you call";

    /// <summary>Headless, the program plays this many matches (a rematch after the first) and exits 0.</summary>
    public const int HeadlessMatches = 2;

    private readonly ShotInput _input = new();
    private readonly AimPredictor _predictor = new();
    private IComputerPlayer? _computer;
    private FrameRules? _frameRules;
    private ComputerThought? _thought;
    private float _thinkingFor;
    private Shot? _computerShot;
    private float _computerWait;
    private Shot _predicted;
    private bool _hasPrediction;
    private float _overFor;
    private bool _ended;
    private bool _quiet;
    private IReadOnlyList<PlayerKind> _players = [];
    private string? _recordPath;
    private bool _pruned;
    private ReplayPlayback? _playback;

    public GameOptions Options { get; set; } = new();

    /// <summary>The rules of the match flow; set before <see cref="Begin"/>.</summary>
    public IMatchRules Rules { get; set; } = null!;

    /// <summary>Where turn and foul messages go besides the HUD.</summary>
    public Action<string> Announce { get; set; } = LogStream.Log;

    /// <summary>Menus, settings and the replay library; without it (a bare scene) there is no menu to go back to.</summary>
    public IGameFlow? Flow { get; set; }

    public Match Match { get; private set; } = null!;

    public TableLayout Layout { get; set; } = new();

    /// <summary>
    /// This and the view properties below may stay null: every use checks for it, so a match can
    /// run with no drawing attached.
    /// </summary>
    public RectTransform? TableRect { get; set; }

    public BallLayer? Balls { get; set; }

    public AimGraphic? Aim { get; set; }

    public ControlsGraphic? Controls { get; set; }

    public MatchHud? Hud { get; set; }

    /// <summary>Listens to each match the director starts.</summary>
    public MatchSounds? Sounds { get; set; }

    public PauseMenu? Pause { get; set; }

    public EndPanel? End { get; set; }

    public ViewerBar? Viewer { get; set; }

    /// <summary>The names on the player panels, in seat order.</summary>
    public IReadOnlyList<string> Names { get; private set; } = ["Player 1", "Player 2"];

    /// <summary>Matches started in this scene (a rematch or a restarted rack counts).</summary>
    public int MatchNumber { get; private set; }

    /// <summary>Where the current match is recorded in the replay library, once its first shot is.</summary>
    public string? RecordPath => _recordPath;

    /// <summary>Set when a replay has finished: the first differing shot, or -1.</summary>
    public int? ReplayMismatch { get; private set; }

    /// <summary>The viewer: whole shots shown so far, and whether it is paused.</summary>
    public int ReplayShot => _playback?.Shot ?? 0;

    public int ReplayShots => _playback?.Record.Shots.Count ?? 0;

    public bool ViewerPaused { get; private set; }

    public int ViewerSpeed { get; private set; } = 1;

    /// <summary>Starts the match (or loads the replay) the options ask for.</summary>
    public void Begin()
    {
        _computer = ComputerFor(Options.Difficulty);
        if (Options.ReplayPath is string path)
        {
            MatchRecord record = MatchRecord.Load(path);
            _players = [.. record.Players.Select(p => p == "human" ? PlayerKind.Human : PlayerKind.Computer)];
            if (_players.Count != 2) throw new InvalidDataException("a match record names two players");
            Names = record.Names ?? PlayerNames.For(_players, "");
            Hud?.SetPlayers(Names);
            _playback = new ReplayPlayback(record, () => NewMatch(record.Breaker, record.CallPocket));
            Match = _playback.Match;
            Show(Match.State, $"Replay of {record.Shots.Count} shots");
            LogStream.Log($"replay: {record.Shots.Count} shots, {Names[0]} v {Names[1]}");
            Viewer?.Open(this);
            return;
        }

        _players = Options.Players;
        Names = Options.Names ?? PlayerNames.For(_players, Flow?.Settings.Current.PlayerName ?? "");
        Hud?.SetPlayers(Names);
        StartMatch(Options.Breaker);
    }

    /// <summary>A new rack with the same players; the player who did not break the last one breaks.</summary>
    public void Rematch() => StartMatch(Rules.NextRack(Match.State).Breaker);

    /// <summary>The rack again from the start, the same player breaking.</summary>
    public void RestartRack() => StartMatch(Match.Breaker);

    /// <summary>The person to shoot (or, on the computer's turn, the person at the table) gives up the match.</summary>
    public void Concede()
    {
        if (Match.Rolling || Match.IsOver) return;
        int shooter = Match.State.CurrentPlayer;
        int loser = Match.CurrentKind == PlayerKind.Computer && _players[shooter ^ 1] == PlayerKind.Human ? shooter ^ 1 : shooter;
        Match.Concede(loser, $"{Names[loser]} concedes; {Names[loser ^ 1]} wins");
        Aim?.Hide();
        Show(Match.State, Match.Record.Result);
        Announce(Match.Record.Result!);
    }

    /// <summary>Whether the pause menu, the end panel or the viewer has the keyboard now.</summary>
    public bool IsStopped => Pause is { IsOpen: true } || (Match?.IsOver ?? false);

    /// <summary>A search still running when the scene closes ends at its next question to the rules.</summary>
    public override void OnDestroy() => _frameRules?.Close();

    public override void OnFrame()
    {
        _frameRules?.Serve();
        if (Match is null || _ended) return;
        if (_playback is not null)
        {
            ReplayFrame();
            return;
        }

        if (Pause is { IsOpen: true }) return;
        if (Match.IsOver)
        {
            MatchOver();
            return;
        }

        if (Pause is not null && !Options.Headless && UserInput.WasPressed(Key.Escape))
        {
            Pause.Open(this);
            return;
        }

        if (Match.Rolling)
        {
            Match.Advance((FixedNumber)GameTime.DeltaTime);
            return;
        }

        if (Match.CurrentKind == PlayerKind.Computer) ComputerFrame();
        else HumanFrame();
    }

    /// <summary>The one place a level of the computer is chosen; it thinks on other threads and asks the rules here.</summary>
    private IComputerPlayer ComputerFor(Difficulty difficulty)
    {
        _frameRules?.Close();
        _frameRules = new FrameRules(Rules);
        ComputerLevel level = difficulty switch
        {
            Difficulty.Easy => ComputerLevel.Easy,
            Difficulty.Hard => ComputerLevel.Hard,
            Difficulty.Classic => ComputerLevel.Classic,
            _ => ComputerLevel.Medium,
        };
        return ComputerOpponent.Create(level, _frameRules, ComputerSeed);
    }

    private Match NewMatch(int breaker, bool? callPocket = null)
    {
        var start = new MatchState { CurrentPlayer = breaker, Breaker = breaker, CallPocket = callPocket ?? Options.CallPocket };
        var match = new Match(Rules, _players, breaker, start);
        match.Judged += OnJudged;
        Sounds?.Attach(match);
        match.Record.Names = [.. Names];
        Match = match;
        if (Balls is not null) Balls.Table = match.Table;
        Aim?.Hide();
        _computerShot = null;
        _hasPrediction = false;
        _overFor = 0f;
        Balls?.Follow();
        return match;
    }

    private void StartMatch(int breaker)
    {
        Match match = NewMatch(breaker);
        MatchNumber++;
        match.Record.StartedAt = DateTimeOffset.UtcNow;
        match.Record.Unfinished = true;
        _recordPath = Flow?.Replays.NewPath(match.Record.StartedAt.Value);
        _pruned = false;
        End?.Close();
        string line = $"{Names[breaker]} to break";
        LogStream.Log($"match {MatchNumber}: {line}");
        Show(match.State, line);
    }

    private void OnJudged(Ruling ruling)
    {
        Aim?.Hide();
        _input.CalledPocket = -1;
        if (Aim is not null) Aim.CalledPocket = -1;
        _hasPrediction = false;
        _computerShot = null;
        if (_quiet) return;
        string message = Named(ruling.Message);
        bool call = ruling.After.MustCallPocket && ruling.After.Winner is null && Match.Players[ruling.After.CurrentPlayer] == PlayerKind.Human;
        Show(ruling.After, call ? message + ". " + CallPocketHint : message);
        Announce(message);
        if (_playback is null) SaveRecord();
    }

    private void Show(MatchState state, string? message) => Hud?.Show(state, message);

    /// <summary>The rules speak of "Player 1" and "Player 2": the panels' names instead.</summary>
    private string Named(string message) => PlayerNames.InMessage(message, Names);

    private void SaveRecord()
    {
        if (Flow is null || _recordPath is null) return;
        Flow.Replays.Save(Match.Record, _recordPath);
        if (_pruned) return;
        Flow.Replays.Prune();
        _pruned = true;
    }

    private void MatchOver()
    {
        if (_overFor == 0f)
        {
            Match.Record.Unfinished = false;
            if (Match.Record.Result is string result) Match.Record.Result = Named(result);
            SaveRecord();
            if (Options.RecordPath is string record && MatchNumber == 1)
            {
                Match.Record.Save(record);
                LogStream.Log($"match recorded to {record}");
            }

            int winner = Match.State.Winner!.Value;
            LogStream.Log($"match {MatchNumber}: {Names[winner]} wins");
            End?.Open(this);
        }

        _overFor += GameTime.DeltaTime;
        if (!Options.Headless || _overFor < HeadlessQuitDelay) return;
        if (MatchNumber < HeadlessMatches)
        {
            Rematch();
            return;
        }

        _ended = true;
        AppInfo.Quit(0);
    }

    private void ComputerFrame()
    {
        if (_computerShot is null)
        {
            _thought ??= ComputerThought.Start(_computer!, Match.Table, Match.State);
            if (_thinkingFor < ThinkTime)
            {
                _thinkingFor += GameTime.DeltaTime;
                var turning = new Vector2(MathF.Cos(_thinkingFor * ThinkingTurn), MathF.Sin(_thinkingFor * ThinkingTurn));
                Aim?.Show(TableWorld.ToVector(Match.Table.CueBall.Position), turning, 0f, false, [], null, null);
                return;
            }

            // The think time is up: a search still running (only on a slow machine) is waited for here, so the
            // strike comes the same number of frames after the turn began however fast the search was.
            ComputerThought thought = _thought;
            thought.Finish(() => _frameRules?.Serve());
            _thought = null;
            _thinkingFor = 0f;
            // A search started for an earlier rack or turn is dropped; the next frame thinks afresh.
            if (!thought.IsFor(Match.Table, Match.State)) return;
            Shot shot = thought.Shot;
            if (shot.CueBallAt is Point2D at) Match.Table.PlaceCueBall(at);
            _computerShot = shot;
            _computerWait = 0f;
            Vector2 dir = Vector2.Normalize(TableWorld.ToVector(shot.Impulse));
            Predict(shot);
            ShowAim(dir, 0.3f);
            if (Aim is not null) Aim.CalledPocket = shot.CalledPocket;
            return;
        }

        _computerWait += GameTime.DeltaTime;
        if (_computerWait >= ComputerPause)
        {
            Aim?.Hide();
            Match.Strike(_computerShot.Value);
        }
    }

    private void HumanFrame()
    {
        bool inHand = Match.State.BallInHand;
        Vector2 canvas = PointerOnCanvas();
        bool mustCall = Match.NeedsCalledPocket;
        Shot? struck = _input.Read(Match.Table, inHand, mustCall, Layout, canvas);
        if (Aim is not null) Aim.CalledPocket = mustCall ? _input.CalledPocket : -1;
        if (struck is Shot shot)
        {
            Aim?.Hide();
            Match.Strike(shot);
            return;
        }

        float power = _input.Pull > 0f ? _input.Pull : _input.Power;
        Shot lined = _input.Make(Match.Table, inHand, power);
        if (!_hasPrediction || lined != _predicted) Predict(lined);
        ShowAim(_input.Direction, _input.Pull);
        Controls?.Show(_input.Spin, power);
    }

    /// <summary>The cue and the predicted shot; the aim graphic's guide (set from the settings) says how much of it shows.</summary>
    private void ShowAim(Vector2 direction, float pull) =>
        Aim?.Show(TableWorld.ToVector(Match.Table.CueBall.Position), direction, pull, true, _predictor.Path, _predictor.Ghost, _predictor.ObjectLine);

    private void Predict(Shot shot)
    {
        _predictor.Predict(Match.Table, shot);
        _predicted = shot;
        _hasPrediction = true;
    }

    private void ReplayFrame()
    {
        ReplayPlayback playback = _playback!;
        if (!Options.Viewer)
        {
            for (int i = Options.Fast ? GameOptions.FastFrames : 1; i > 0 && !playback.Done; i--) playback.Step();
            if (playback.Done) FinishReplay(playback.Mismatch!.Value, quit: true);
            return;
        }

        if (UserInput.WasPressed(Key.Escape))
        {
            CloseViewer();
            return;
        }

        foreach (char c in UserInput.TypedText)
        {
            if (c == ' ') TogglePause();
            else if (c is '1' or '4' or '0') SetSpeed(c == '1' ? 1 : c == '4' ? 4 : 10);
        }

        if (UserInput.WasPressed(Key.Left)) StepShot(-1);
        if (UserInput.WasPressed(Key.Right)) StepShot(1);
        if (!ViewerPaused && !playback.Done)
        {
            for (int i = ViewerSpeed; i > 0 && !playback.Done; i--) playback.Step();
            if (playback.Done) FinishReplay(playback.Mismatch!.Value, quit: false);
        }

        Viewer?.Refresh();
    }

    /// <summary>Leaves the viewer for the replays page.</summary>
    public void CloseViewer()
    {
        _ended = true;
        if (Flow is null) AppInfo.Quit(0);
        else Flow.ShowMenu(MenuPage.Replays);
    }

    public void TogglePause() => ViewerPaused = !ViewerPaused;

    public void SetSpeed(int speed) => ViewerSpeed = speed;

    /// <summary>The viewer one shot back (to the rest before the shot shown, or before the last whole one) or forward, paused there.</summary>
    public void StepShot(int direction)
    {
        if (_playback is null) return;
        int target = direction < 0
            ? (_playback.Animating ? _playback.Shot : _playback.Shot - 1)
            : _playback.Shot + 1;
        _quiet = true;
        try
        {
            _playback.JumpTo(Math.Max(0, target));
        }
        finally
        {
            _quiet = false;
        }

        Match = _playback.Match;
        ViewerPaused = true;
        ReplayMismatch = null;
        Show(Match.State, $"Replay: after shot {_playback.Shot} of {_playback.Record.Shots.Count}");
        LogStream.Log($"replay: at shot {_playback.Shot} of {_playback.Record.Shots.Count}");
    }

    private void FinishReplay(int mismatch, bool quit)
    {
        ReplayMismatch = mismatch;
        int count = _playback!.Record.Shots.Count;
        string line = mismatch < 0 ? $"replay: all {count} shots match" : $"replay: shot {mismatch + 1} of {count} differs";
        if (mismatch < 0) LogStream.Log(line);
        else LogStream.Error(line);
        if (!quit)
        {
            Show(Match.State, mismatch < 0 ? $"End of the replay: {_playback.Record.Result ?? ReplayLibrary.ResultOf(_playback.Record)}" : line);
            return;
        }

        _ended = true;
        Show(Match.State, line);
        AppInfo.Quit(mismatch < 0 ? 0 : 1);
    }

    /// <summary>
    /// Gives the pointer in the table rect's local coordinates, or the origin when no rect is set.
    /// </summary>
    private Vector2 PointerOnCanvas()
    {
        if (TableRect is null) return Vector2.Zero;
        TableRect.ScreenPointToLocal(UserInput.PointerPosition, null, out Vector2 local);
        return local;
    }
}
