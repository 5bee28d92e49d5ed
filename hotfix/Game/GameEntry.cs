using Halden.Boot;
using Halden.Game.Scene;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Scene;

namespace Halden.Game;

/// <summary>
/// The game's entry object: the boot calls <see cref="Prepare"/>, then <see cref="DoInit"/>, which reads the
/// launch options and loads the table scene in place of the loading screen.
/// </summary>
public sealed class GameEntry : ILoadConstraint
{
    public const string SceneName = "Table";

    /// <summary>The scene built by the last <see cref="DoInit"/>.</summary>
    public static TableScene? Scene { get; private set; }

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

        World.RegisterScene(SceneName, () => Scene = Build(options));
        World.LoadScene(SceneName);
    }

    private static TableScene? Build(GameOptions options)
    {
        try
        {
            return TableScene.Build(options);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A replay file that cannot be read: say why and end like a bad option.
            LogStream.Error(e.Message);
            Console.Error.WriteLine(e.Message);
            AppInfo.Quit(2);
            return null;
        }
    }
}
