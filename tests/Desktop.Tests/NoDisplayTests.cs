/*
 * Runs the program as a child process in conditions it must refuse, and reads its exit code and
 * output. Exit code 2 means the arguments were refused, 3 that no display could be used, and 0
 * that help was printed. Arguments are judged before the display is tried, so a bad one gives 2
 * even though these runs have no display to open.
 */
using PalluxEngine.Raylib;

namespace Halden.Desktop.Tests;

public sealed class NoDisplayTests
{
    [Fact]
    public void WithoutADisplayTheProgramExitsNonZeroNamingXvfbRun()
    {
        DesktopLaunch.Outcome outcome = DesktopLaunch.RunWithoutDisplay("--frames", "1");

        Assert.Equal(3, outcome.ExitCode);
        Assert.Contains("xvfb-run", outcome.Error);
        Assert.Contains(RaylibWindow.NoDisplayMessage, outcome.Error);
        Assert.DoesNotContain("Unhandled exception", outcome.Error);
    }

    [Fact]
    public void ADisplayThatDoesNotAnswerIsReportedTheSameWay()
    {
        // Here a display is named but nothing is expected to serve it, so the failure comes from
        // connecting and has its own message, with the same exit code.
        DesktopLaunch.Outcome outcome = DesktopLaunch.RunOnDisplay(":4711", "--frames", "1");

        Assert.Equal(3, outcome.ExitCode);
        Assert.Contains(RaylibWindow.UnreachableDisplayMessage, outcome.Error);
        Assert.Contains("xvfb-run", outcome.Error);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "1280")]
    [InlineData("--screenshot")]
    [InlineData("--platform", "mac")]
    public void BadArgumentsExitWithTheUsage(params string[] arguments)
    {
        DesktopLaunch.Outcome outcome = DesktopLaunch.RunWithoutDisplay(arguments);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains(DesktopArgs.Usage, outcome.Error);
    }

    [Fact]
    public void OptionsOfTheGameAreNotRefusedAndHelpNamesThem()
    {
        // Exit code 3 is the proof that the game's options were accepted: a refused option would
        // have ended the run with 2 before the display mattered.
        DesktopLaunch.Outcome game = DesktopLaunch.RunWithoutDisplay("--players", "human,cpu", "--replay", "r.json", "--frames", "1");
        Assert.Equal(3, game.ExitCode);

        DesktopLaunch.Outcome help = DesktopLaunch.RunWithoutDisplay("--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains(DesktopArgs.Usage, help.Output);
        Assert.Contains("--players human,cpu", help.Output);
    }

    /// <summary>
    /// Each row holds the option, a path it cannot use and a part of the expected reason. The rows
    /// under /proc fail even for root, which a folder with its permissions removed would not.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths()
    {
        string folder = Directory.CreateTempSubdirectory("desktop-path-options").FullName;
        string file = Path.Combine(folder, "taken.txt");
        File.WriteAllText(file, "not a folder");
        return new TheoryData<string, string, string>
        {
            { "--screenshot", folder, "folder" },
            { "--screenshot", Path.Combine(folder, "sub") + "/", "folder" },
            { "--screenshot", "/proc/shot.png", "cannot write there" },
            { "--screenshot", Path.Combine(folder, "shot.jpg"), ".png" },
            { "--screenshot", Path.Combine(folder, "shot"), ".png" },
            { "--persistent-data", file, "that is a file" },
            { "--persistent-data", Path.Combine(file, "below"), "cannot make that folder" },
            { "--persistent-data", "/proc/persistent", "cannot make that folder" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void AScreenshotOrPersistentDataPathThatCannotServeIsRefusedBeforeAnythingRuns(string option, string path, string reason)
    {
        DesktopLaunch.Outcome outcome = DesktopLaunch.RunWithoutDisplay("--frames", "1", option, path);

        Assert.Equal(2, outcome.ExitCode);
        // The message must repeat the option and the path as given, so the user sees which of
        // several arguments was refused.
        Assert.Contains(option + " " + path + ":", outcome.Error);
        Assert.Contains(reason, outcome.Error);
        Assert.DoesNotContain("Unhandled exception", outcome.Error);
    }
}
