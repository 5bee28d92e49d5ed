/*
 * Checks how DesktopArgs.Parse turns a command line into options. Success is a non-null result
 * with a null error, refusal a null result with a message. Two tests read parsed values and
 * defaults; two theories feed in arguments that must be refused, the second fixing the exact
 * wording.
 */
using PalluxEngine.App;

namespace Halden.Desktop.Tests;

public sealed class DesktopArgsTests
{
    [Fact]
    public void ParsesEveryOptionAndKeepsUnknownOnesInOrderForTheGame()
    {
        // The game's words sit among the program's own, so the order check at the end shows that
        // taking out known options leaves the rest in sequence, with each value still behind its
        // option.
        DesktopArgs? args = DesktopArgs.Parse(
            ["--players", "human,cpu", "--frames", "10", "--screenshot", "out/tmp.png", "--size", "800x600",
             "--streaming-assets", "sa", "--persistent-data", "pd", "--record", "r.json", "--platform", "ios", "--fast", "--fixed-step", "--quit-on-error-dialog", "@game.rsp"],
            out string? error);

        Assert.Null(error);
        Assert.NotNull(args);
        Assert.Equal((10, "out/tmp.png", 800, 600), (args.Frames, args.ScreenshotPath, args.Width, args.Height));
        // Folders come back as full paths, while the screenshot path above stays as typed.
        Assert.Equal((Path.GetFullPath("sa"), Path.GetFullPath("pd"), (string?)null), (args.StreamingAssets, args.PersistentData, args.Apk));
        Assert.Equal((PlatformId.IPhone, "ios", true, true), (args.Platform, args.PlatformName, args.FixedStep, args.QuitOnErrorDialog));
        // A word starting with @ is the game's, not a file of more arguments.
        Assert.Equal(["--players", "human,cpu", "--record", "r.json", "--fast", "@game.rsp"], args.GameArguments);
    }

    [Fact]
    public void DefaultsToAnEndless1280By720LinuxWindowAndAnApkRunsAsAndroid()
    {
        DesktopArgs args = DesktopArgs.Parse([], out _)!;
        // Zero frames means no limit, but only as the default: typing --frames 0 is refused.
        Assert.Equal((0, null, 1280, 720, PlatformId.LinuxPlayer, false, false),
            (args.Frames, args.ScreenshotPath, args.Width, args.Height, args.Platform, args.FixedStep, args.QuitOnErrorDialog));
        Assert.Empty(args.GameArguments);

        DesktopArgs apk = DesktopArgs.Parse(["--apk", "game.apk"], out _)!;
        Assert.Equal((PlatformId.Android, "android", Path.GetFullPath("game.apk")), (apk.Platform, apk.PlatformName, apk.Apk));
    }

    /// <summary>
    /// An option's name is not accepted as the value of the option before it, so --screenshot
    /// --frames lacks its file name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "0x720")]
    [InlineData("--size", "x720")]
    [InlineData("--size", "1280x")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--platform", "mac")]
    [InlineData("--streaming-assets", "--apk")]
    [InlineData("--persistent-data")]
    [InlineData("--apk", "a.apk", "--platform", "ios")]
    [InlineData("--apk", "a.apk", "--streaming-assets", "sa")]
    public void RejectsBadValuesAndConflicts(params string[] arguments)
    {
        Assert.Null(DesktopArgs.Parse(arguments, out string? error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// The first string of each row is the message and the rest become the arguments. Platform
    /// names are case-sensitive, so Linux is refused, and a blank folder name counts as none.
    /// </summary>
    [Theory]
    [InlineData("--frames needs a positive whole number", "--frames", "0")]
    [InlineData("--frames needs a positive whole number", "--frames")]
    [InlineData("--size needs WIDTHxHEIGHT, for example 1280x720", "--size", "1280")]
    [InlineData("--screenshot needs a file name", "--screenshot", "--players", "human,cpu")]
    [InlineData("--streaming-assets needs a folder", "--streaming-assets", " ")]
    [InlineData("--apk needs a file", "--apk")]
    [InlineData("--platform needs one of android, ios, windows, linux", "--platform", "Linux")]
    [InlineData("--apk runs as android; drop --platform linux", "--platform", "linux", "--apk", "a.apk")]
    public void EachRefusalSaysWhatTheOptionNeeds(string message, params string[] arguments)
    {
        Assert.Null(DesktopArgs.Parse(arguments, out string? error));
        Assert.Equal(message, error);
    }
}
