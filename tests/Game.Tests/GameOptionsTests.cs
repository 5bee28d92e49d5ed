/*
 * Checks how GameOptions.Parse turns launch arguments into options, with its defaults and the
 * wording of its errors, and how GameEntry reacts to arguments it cannot use. The parsing tests
 * only pass arguments in, while the last one goes through the static AppInfo, so the engine is
 * reset before and after each test.
 */
using Halden.Game.Rules;
using Halden.Game.Scene;
using Halden.Game.Settings;
using PalluxEngine;
using PalluxEngine.App;

namespace Halden.Game.Tests;

public sealed class GameOptionsTests : IDisposable
{
    public GameOptionsTests()
    {
        Engine.Reset();
        LuaRulesWorld.UseNativeBuild();
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// A null passes no option at all and shows the default: human against computer with a display,
    /// computer against computer when headless.
    /// </summary>
    [Theory]
    [InlineData(false, "human,cpu", PlayerKind.Human, PlayerKind.Computer)]
    [InlineData(false, "cpu,human", PlayerKind.Computer, PlayerKind.Human)]
    [InlineData(true, "human,human", PlayerKind.Human, PlayerKind.Human)]
    [InlineData(false, null, PlayerKind.Human, PlayerKind.Computer)]
    [InlineData(true, null, PlayerKind.Computer, PlayerKind.Computer)]
    public void PlayersDefaultByDisplayAndFollowTheOption(bool headless, string? players, PlayerKind first, PlayerKind second)
    {
        GameOptions options = GameOptions.Parse(players is null ? [] : ["--players", players], headless);

        Assert.Equal([first, second], options.Players);
        Assert.Equal(headless, options.Headless);
    }

    [Fact]
    public void RecordAndReplayTakeTheirFile()
    {
        Assert.Equal("a.json", GameOptions.Parse(["--record", "a.json"], false).RecordPath);
        Assert.Equal("b.json", GameOptions.Parse(["--replay", "b.json"], false).ReplayPath);
        Assert.True(GameOptions.Parse(["--replay", "b.json", "--fast"], false).Fast);
    }

    /// <summary>
    /// The first row has no arguments, so args is empty and the default applies. HARD shows that
    /// case does not matter.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Medium)]
    [InlineData(Difficulty.Easy, "--difficulty", "easy")]
    [InlineData(Difficulty.Hard, "--difficulty", "HARD")]
    public void TheComputersLevelIsMediumUnlessTheOptionNamesOne(Difficulty expected, params string[] args)
    {
        Assert.Equal(expected, GameOptions.Parse(args, false).Difficulty);
    }

    /// <summary>
    /// Rows give only the telling part of each message. In --replay --record x the value counts as
    /// missing, because the name of an option is not accepted as one.
    /// </summary>
    [Theory]
    [InlineData("unknown option --slow", "--slow")]
    [InlineData("--fast goes with --replay", "--fast")]
    [InlineData("--players takes two players", "--players", "cpu")]
    [InlineData("\"robot\" is neither human nor cpu", "--players", "cpu,robot")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("--replay needs a value", "--replay", "--record", "x")]
    [InlineData("cannot be used together", "--record", "a", "--replay", "b")]
    [InlineData("\"expert\" is not easy, medium, hard or classic", "--difficulty", "expert")]
    [InlineData("--difficulty needs a value", "--difficulty")]
    public void BadOptionsSayWhatIsWrong(string message, params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args, false));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The first row fails in parsing; the second parses well but names a file that does not exist.
    /// Both must end in a quit request with code 2, not in an exception out of DoInit.
    /// </summary>
    [Theory]
    [InlineData("--players", "one,two")]
    [InlineData("--replay", "missing-file.json")]
    public void TheEntryQuitsWith2OnABadOptionOrReplayFile(params string[] args)
    {
        AppInfo.LaunchArguments = args;

        new GameEntry().DoInit();

        Assert.True(AppInfo.IsQuitRequested);
        Assert.Equal(2, AppInfo.ExitCode);
    }
}
