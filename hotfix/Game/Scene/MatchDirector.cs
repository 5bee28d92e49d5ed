using System.Numerics;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Ai;
using Halden.Game.Audio;
using Halden.Game.Balls;
using Halden.Game.Hud;
using Halden.Game.Replay;
using Halden.Game.Rules;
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
/// strikes. A replay plays the recorded shots with their own step times and quits with 0 when every shot's
/// hash matches, 1 at the first that differs.
/// </summary>
public sealed class MatchDirector : SceneComponent
{
    public const float ComputerPause = 0.7f;
    public const float HeadlessQuitDelay = 3f;
    public const string CallPocketHint = "On the eight: click the pocket you call";

    private readonly ShotInput _input = new();
    private readonly AimPredictor _predictor = new();
    private ComputerPlayer? _computer;
    private Shot? _computerShot;
    private float _computerWait;
    private Shot _predicted;
    private bool _hasPrediction;
    private float _overFor;
    private bool _ended;
    private MatchRecord? _replay;
    private int _replayShot;
    private IEnumerator<long>? _replaySteps;

    public GameOptions Options { get; set; } = new();

    /// <summary>The rules of the match flow; set before <see cref="Begin"/>.</summary>
    public IMatchRules Rules { get; set; } = null!;

    /// <summary>Where turn and foul messages go besides the HUD.</summary>
    public Action<string> Announce { get; set; } = LogStream.Log;

    public Match Match { get; private set; } = null!;

    public TableLayout Layout { get; set; } = new();

    public RectTransform? TableRect { get; set; }

    public BallLayer? Balls { get; set; }

    public AimGraphic? Aim { get; set; }

    public ControlsGraphic? Controls { get; set; }

    public MatchHud? Hud { get; set; }

    /// <summary>Listens to each match the director starts.</summary>
    public MatchSounds? Sounds { get; set; }

    /// <summary>Set when a replay has finished: the first differing shot, or -1.</summary>
    public int? ReplayMismatch { get; private set; }

    /// <summary>Starts the match (or loads the replay) the options ask for.</summary>
    public void Begin()
    {
        _computer = new ComputerPlayer(Rules);
        IReadOnlyList<PlayerKind> players = Options.Players;
        var start = new MatchState { CallPocket = Options.CallPocket };
        if (Options.ReplayPath is string path)
        {
            _replay = MatchRecord.Load(path);
            players = [.. _replay.Players.Select(p => p == "human" ? PlayerKind.Human : PlayerKind.Computer)];
            if (players.Count != 2) throw new InvalidDataException("a match record names two players");
            start = new MatchState { CurrentPlayer = _replay.Breaker, Breaker = _replay.Breaker, CallPocket = _replay.CallPocket };
        }

        Match = new Match(Rules, players, start);
        Match.Judged += OnJudged;
        Sounds?.Attach(Match);
        if (Balls is not null) Balls.Table = Match.Table;
        Hud?.SetPlayers(players);
        Hud?.Show(Match.State, _replay is null ? "Break!" : $"Replay of {_replay.Shots.Count} shots");
        Balls?.Follow();
    }

    public override void OnFrame()
    {
        if (Match is null || _ended) return;
        if (_replay is not null)
        {
            for (int i = Options.Fast ? GameOptions.FastFrames : 1; i > 0 && !_ended; i--) ReplayStep();
            return;
        }

        if (Match.Rolling)
        {
            Match.Advance((FixedNumber)GameTime.DeltaTime);
            return;
        }

        if (Match.IsOver)
        {
            MatchOver();
            return;
        }

        if (Match.CurrentKind == PlayerKind.Computer) ComputerFrame();
        else HumanFrame();
    }

    private void OnJudged(Ruling ruling)
    {
        Aim?.Hide();
        _input.CalledPocket = -1;
        if (Aim is not null) Aim.CalledPocket = -1;
        _hasPrediction = false;
        _computerShot = null;
        bool call = ruling.After.MustCallPocket && ruling.After.Winner is null && Match.Players[ruling.After.CurrentPlayer] == PlayerKind.Human;
        Hud?.Show(ruling.After, call ? ruling.Message + ". " + CallPocketHint : ruling.Message);
        Announce(ruling.Message);
    }

    private void MatchOver()
    {
        if (Options.RecordPath is string record && _overFor == 0f)
        {
            Match.Record.Save(record);
            LogStream.Log($"match recorded to {record}");
        }

        _overFor += GameTime.DeltaTime;
        if (Options.Headless && _overFor >= HeadlessQuitDelay)
        {
            _ended = true;
            AppInfo.Quit(0);
        }
    }

    private void ComputerFrame()
    {
        if (_computerShot is null)
        {
            Shot shot = _computer!.Choose(Match.Table, Match.State);
            if (shot.CueBallAt is Point2D at) Match.Table.PlaceCueBall(at);
            _computerShot = shot;
            _computerWait = 0f;
            Vector2 dir = Vector2.Normalize(TableWorld.ToVector(shot.Impulse));
            Predict(shot);
            Aim?.Show(TableWorld.ToVector(Match.Table.CueBall.Position), dir, 0.3f, true, _predictor.Path, _predictor.Ghost, _predictor.ObjectLine);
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
        Aim?.Show(TableWorld.ToVector(Match.Table.CueBall.Position), _input.Direction, _input.Pull, true, _predictor.Path, _predictor.Ghost, _predictor.ObjectLine);
        Controls?.Show(_input.Spin, power);
    }

    private void Predict(Shot shot)
    {
        _predictor.Predict(Match.Table, shot);
        _predicted = shot;
        _hasPrediction = true;
    }

    /// <summary>One recorded frame: strikes the next shot, advances one recorded step, or checks a shot at rest.</summary>
    private void ReplayStep()
    {
        MatchRecord replay = _replay!;
        if (_replaySteps is null)
        {
            if (_replayShot >= replay.Shots.Count)
            {
                FinishReplay(-1);
                return;
            }

            Match.Strike(MatchRecord.ShotOf(replay.Shots[_replayShot]));
            _replaySteps = replay.Shots[_replayShot].EachStep().GetEnumerator();
        }

        if (_replaySteps.MoveNext())
        {
            Match.Advance(FixedNumber.FromRaw(_replaySteps.Current));
            return;
        }

        _replaySteps = null;
        bool same = !Match.Rolling && Match.Record.Shots.Count == _replayShot + 1
            && Match.Record.Shots[^1].Hash == replay.Shots[_replayShot].Hash;
        if (!same)
        {
            FinishReplay(_replayShot);
            return;
        }

        _replayShot++;
    }

    private void FinishReplay(int mismatch)
    {
        _ended = true;
        ReplayMismatch = mismatch;
        string line = mismatch < 0
            ? $"replay: all {_replay!.Shots.Count} shots match"
            : $"replay: shot {mismatch + 1} of {_replay!.Shots.Count} differs";
        if (mismatch < 0) LogStream.Log(line);
        else LogStream.Error(line);
        Hud?.Show(Match.State, line);
        AppInfo.Quit(mismatch < 0 ? 0 : 1);
    }

    private Vector2 PointerOnCanvas()
    {
        if (TableRect is null) return Vector2.Zero;
        TableRect.ScreenPointToLocal(UserInput.PointerPosition, null, out Vector2 local);
        return local;
    }
}
