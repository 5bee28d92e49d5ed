using Halden.Game.Audio;
using Halden.Game.Menu;
using Halden.Game.Replay;
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Settings;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Scene;

namespace Halden.Game;

/// <summary>
/// The game's screens and how one leads to another: the main menu scene and the table scene, built from the
/// settings and replay library in the persistent data folder. Requests are carried out at the start of the next
/// frame by a pump kept across scene loads.
/// </summary>
public sealed class GameFlow : IGameFlow
{
    private Action? _pending;
    private MenuPage _page;
    private GameOptions _match;
    private (int Width, int Height, bool Fullscreen) _window;

    public GameFlow(GameOptions launch, string dataFolder)
    {
        Launch = launch;
        _match = launch;
        Settings = new SettingsStore(dataFolder);
        Replays = new ReplayLibrary(Path.Combine(dataFolder, ReplayLibrary.FolderName));
        _window = WindowOf(Settings.Current);
        Settings.Changed += s =>
        {
            if (WindowOf(s) != _window) ApplyWindow(s);
            Apply(s);
        };
    }

    public GameOptions Launch { get; }

    public SettingsStore Settings { get; }

    public ReplayLibrary Replays { get; }

    /// <summary>The table scene loaded last (null while the menu shows).</summary>
    public TableScene? Table { get; private set; }

    public MainMenuScene? Menu { get; private set; }

    /// <summary>Registers both scenes and loads the first: the match the command line asks for, or the main menu.</summary>
    public void Start()
    {
        var pump = new SceneObject("GameFlow");
        pump.Add<FlowPump>().Flow = this;
        World.KeepAcrossLoads(pump);
        World.RegisterScene(MainMenuScene.SceneName, () =>
        {
            Table = null;
            Menu = MainMenuScene.Build(this, _page);
        });
        World.RegisterScene(TableScene.SceneName, () =>
        {
            Menu = null;
            Table = BuildTable(_match);
            Apply(Settings.Current);
        });
        // The program opens its window at its own size; a window the player chose in the settings replaces it.
        GameSettings defaults = new();
        GameSettings chosen = Settings.Current;
        if (WindowOf(chosen) != WindowOf(defaults)) ApplyWindow(chosen);
        Apply(chosen);
        World.LoadScene(Launch.GoesStraightToMatch ? TableScene.SceneName : MainMenuScene.SceneName);
    }

    public void ShowMenu(MenuPage page = MenuPage.Main) => Request(() =>
    {
        _page = page;
        World.LoadScene(MainMenuScene.SceneName);
    });

    // A match chosen in the menu takes nothing else from the command line (no record, replay or server).
    public void PlayComputer(Difficulty difficulty) =>
        Play(new GameOptions { Players = [PlayerKind.Human, PlayerKind.Computer], Difficulty = difficulty });

    public void PlayTwoPlayers() => Play(new GameOptions { Players = [PlayerKind.Human, PlayerKind.Human] });

    public void PlayOnline(OnlineChoice choice) => Play(choice.ApplyTo(Launch));

    public void Watch(string replayPath) => Play(new GameOptions { ReplayPath = replayPath, Viewer = true });

    public void Quit() => AppInfo.Quit(0);

    /// <summary>Runs the request made during the last frame.</summary>
    internal void Pump()
    {
        Action? pending = _pending;
        _pending = null;
        pending?.Invoke();
    }

    private void Play(GameOptions match) => Request(() =>
    {
        _match = match;
        World.LoadScene(TableScene.SceneName);
    });

    private void Request(Action action) => _pending = action;

    private TableScene? BuildTable(GameOptions options)
    {
        try
        {
            return TableScene.Build(options, this);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A replay file that cannot be read: from the command line it ends like a bad option, from the menu it is reported there.
            LogStream.Error(e.Message);
            if (options.Viewer)
            {
                ShowMenu(MenuPage.Replays);
                return null;
            }

            Console.Error.WriteLine(e.Message);
            AppInfo.Quit(2);
            return null;
        }
    }

    /// <summary>Where settings take effect: the volumes, and the aim guide of the table scene.</summary>
    private void Apply(GameSettings settings)
    {
        GameAudio.Shared.MasterVolume = settings.MasterVolume;
        GameAudio.Shared.EffectsVolume = settings.EffectsVolume;
        if (Table is not null) Table.Aim.Guide = settings.AimGuide;
    }

    private static (int Width, int Height, bool Fullscreen) WindowOf(GameSettings s) => (s.WindowWidth, s.WindowHeight, s.Fullscreen);

    /// <summary>The window as the settings have it; the volumes and the aim guide go to <see cref="Apply"/>.</summary>
    private void ApplyWindow(GameSettings settings)
    {
        _window = WindowOf(settings);
        if (Launch.Headless) return;
        AppInfo.Host.SetWindow(settings.WindowWidth, settings.WindowHeight, settings.Fullscreen);
    }
}

/// <summary>Carries out the flow's requests between frames, kept across scene loads.</summary>
internal sealed class FlowPump : SceneComponent
{
    public GameFlow? Flow { get; set; }

    public override void OnFrame() => Flow?.Pump();
}
