using Halden.Game.Replay;
using Halden.Game.Settings;

namespace Halden.Game.Menu;

/// <summary>The pages of the main menu scene.</summary>
public enum MenuPage
{
    Main,
    Computer,
    Replays,
    Settings,
    Online,
}

/// <summary>
/// Going from screen to screen: what the menus and the match's overlays ask for. Each call takes effect at the
/// start of the next frame, so a scene is never replaced while its own code runs.
/// </summary>
public interface IGameFlow
{
    SettingsStore Settings { get; }

    ReplayLibrary Replays { get; }

    void ShowMenu(MenuPage page = MenuPage.Main);

    void PlayComputer(Difficulty difficulty);

    void PlayTwoPlayers();

    /// <summary>An online match (or hosting one) as the Online page chose it.</summary>
    void PlayOnline(OnlineChoice choice);

    /// <summary>Opens the viewer on a stored replay.</summary>
    void Watch(string replayPath);

    void Quit();
}
