using Halden.Boot;
using Halden.Game.Scene;
using PalluxEngine.App;
using PalluxEngine.Logging;

namespace Halden.Game;

/// <summary>
/// The game's entry object: the boot calls <see cref="Prepare"/>, then <see cref="DoInit"/>, which reads the
/// launch options and hands over to the game's flow: the main menu, or straight to the match the options ask for.
/// </summary>
public sealed class GameEntry : ILoadConstraint
{
    /// <summary>The flow started by the last <see cref="DoInit"/>.</summary>
    public static GameFlow? Flow { get; private set; }

    public void Prepare() => LogStream.Log("Game Prepare");

    public void DoInit()
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(AppInfo.LaunchArguments, GameOptions.HeadlessFromEnvironment());
        }
        catch (ArgumentException e)
        {
            LogStream.Error(e.Message);
            Console.Error.WriteLine(e.Message);
            AppInfo.Quit(2);
            return;
        }

        Flow = new GameFlow(options, AppInfo.PersistentDataPath);
        Flow.Start();
    }
}
