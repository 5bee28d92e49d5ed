using PalluxEngine;

namespace Halden.Desktop.Tests;

/// <summary>
/// The built program as a user starts it: with no options it packs the game, serves it on loopback and boots
/// through the real road to the game's table; the screenshot is probed where the table puts things.
/// </summary>
public sealed class BootProgramTests : IClassFixture<BootProgramTests.Runs>, IDisposable
{
    /// <summary>
    /// Largest accepted difference per colour channel, on the scale from 0 to 255.
    /// </summary>
    private const int Tolerance = 8;
    private readonly Runs _runs;
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-boot").FullName;

    public BootProgramTests(Runs runs) => _runs = runs;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Two starts in a row with no options: the first unpacks the packaged files, the second finds them stored.</summary>
    public sealed class Runs : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("desktop-boot-runs").FullName;

        public Runs()
        {
            // A copy of the program, so that the first start packs and unpacks afresh without touching other runs.
            string program = DesktopLaunch.CopyProgram(DesktopLaunch.BuiltProgram, Path.Combine(_folder, "program"));
            string shot = Path.Combine(_folder, "boot.png");
            First = DesktopLaunch.Run(new DesktopStart { Program = program, Arguments = ["--frames", "240", "--screenshot", shot, "--players", "human,cpu"], VirtualDisplayWhenNone = true });
            Image = File.Exists(shot) ? Screenshot.Load(shot) : null;
            // The game opens its main menu unless told to play; the same match both times loads the same scripts.
            Second = DesktopLaunch.Run(new DesktopStart { Program = program, Arguments = ["--frames", "240", "--players", "human,cpu"], VirtualDisplayWhenNone = true });
        }

        public DesktopLaunch.Outcome First { get; }
        public DesktopLaunch.Outcome Second { get; }
        public Screenshot? Image { get; }

        public void Dispose() => Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Turns a missing image into a failure that shows the exit code and output of the first start.
    /// </summary>
    private Screenshot Shot => _runs.Image ?? throw new Xunit.Sdk.XunitException(Describe(_runs.First));

    [Fact]
    public void AFirstStartUnpacksLoadsAndStartsTheGameAndASecondFindsItStored()
    {
        string[] first = BootLines(_runs.First);
        Assert.True(_runs.First.ExitCode == 0, Describe(_runs.First));
        Assert.Equal(
        [
            "Log: com.trelwick.lum VersionResult2Unzip gmVersion:1.0.0 packVersion:1.0.0 rwVersion:0.0.0",
            "Log: com.trelwick.lum VersionResult2None gmVersion:1.0.0 packVersion:1.0.0 rwVersion:1.0.0",
            "Log: com.trelwick.lum StartGame",
            "Log: Game Prepare",
            "Log: lua: match rules loaded",
        ], first);
        Assert.Contains("Log: ChannelHandleShow channel is:desktop", Lines(_runs.First));
        Assert.DoesNotContain(Lines(_runs.First), l => l.StartsWith("dialog: ", StringComparison.Ordinal)
                                                       || l.StartsWith("Error: ", StringComparison.Ordinal)
                                                       || l.StartsWith("Exception: ", StringComparison.Ordinal));

        Assert.True(_runs.Second.ExitCode == 0, Describe(_runs.Second));
        Assert.Equal(first[1..], BootLines(_runs.Second));
    }

    [Fact]
    public void TheScreenshotShowsTheTableTheGameBuiltInPlaceOfTheLoadingScreen()
    {
        Assert.Equal((1280, 720), (Shot.Width, Shot.Height));
        AssertHue(640, 560, Hue.Green);   // cloth
        AssertHue(300, 250, Hue.Green);
        AssertHue(400, 662, Hue.Red);     // wooden rail
        AssertHue(1145, 400, Hue.Red);
        Assert.True(Shot.Luminance(166, 155) < 0.1f, "a corner pocket is dark");
        Assert.InRange(BrightPixels(395, 385, 416, 406), 150, 441); // the cue ball on the head spot
    }

    [Fact]
    public void AStartThatFailsShowsTheErrorDialogPrintsItAndExits1()
    {
        string streaming = Directory.CreateDirectory(Path.Combine(_folder, "streaming")).FullName;
        string shot = Path.Combine(_folder, "dialog.png");

        DesktopLaunch.Outcome outcome = DesktopLaunch.Run("--streaming-assets", streaming, "--frames", "60", "--screenshot", shot);

        Assert.True(outcome.ExitCode == 1, Describe(outcome));
        Assert.Contains("dialog: dataJson读取失败(dll)！", Lines(outcome));
        Assert.Contains(Lines(outcome), l => l.StartsWith("Error: com.trelwick.lum data.json读取失败 url:", StringComparison.Ordinal));
        Screenshot image = Screenshot.Load(shot);
        // The white panel: 1152 x 406 units in the middle of the screen, the OK caption on it.
        AssertColour(Color.White, image, 640, 300);
        AssertColour(Color.White, image, 270, 250);
        AssertColour(LoadingScreen.Background, image, 250, 250);
    }

    [Fact]
    public void WithQuitOnErrorDialogAFailedStartEndsAtItsDialogLongBeforeItsFrames()
    {
        string streaming = Directory.CreateDirectory(Path.Combine(_folder, "streaming-quit")).FullName;
        string shot = Path.Combine(_folder, "dialog-quit.png");

        // Ten minutes of frames; the run is given two.
        DesktopLaunch.Outcome outcome = DesktopLaunch.Run(new DesktopStart
        {
            Arguments = ["--streaming-assets", streaming, "--platform", "android", "--quit-on-error-dialog", "--frames", "36000", "--screenshot", shot],
            VirtualDisplayWhenNone = true,
        });

        Assert.True(outcome.ExitCode == 1, Describe(outcome));
        Assert.Equal(["dialog: dataJson读取失败(dll)！"], Lines(outcome).Where(l => l.StartsWith("dialog: ", StringComparison.Ordinal)));
        // Left on screen, not dismissed: the white panel is in the last frame.
        AssertColour(Color.White, Screenshot.Load(shot), 640, 300);
    }

    private static string[] BootLines(DesktopLaunch.Outcome outcome) =>
    [
        .. Lines(outcome).Where(l => l.StartsWith("Log: com.trelwick.lum VersionResult", StringComparison.Ordinal)
                                     || l == "Log: com.trelwick.lum StartGame" || l is "Log: Game Prepare" or "Log: lua: match rules loaded"),
    ];

    private static string[] Lines(DesktopLaunch.Outcome outcome) => outcome.Output.Split('\n', StringSplitOptions.TrimEntries);

    private static string Describe(DesktopLaunch.Outcome outcome) => $"exit {outcome.ExitCode}\n{outcome.Output}\n{outcome.Error}";

    /// <summary>
    /// Counts pixels with a luminance above 0.7; x1 and y1 are exclusive.
    /// </summary>
    private int BrightPixels(int x0, int y0, int x1, int y1)
    {
        int bright = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Shot.Luminance(x, y) > 0.7f) bright++;
        return bright;
    }

    private enum Hue { Red, Green }

    private void AssertHue(int x, int y, Hue hue)
    {
        (int r, int g, int b) = Shot.At(x, y);
        // The expected channel must lead both others by more than 20. (40, 120, 60) passes as
        // green, while (100, 110, 50) fails because 110 does not exceed 120.
        bool dominant = hue == Hue.Red ? r > g + 20 && r > b + 20 : g > r + 20 && g > b + 20;
        Assert.True(dominant, $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected mostly {hue.ToString().ToLowerInvariant()}");
    }

    private void AssertColour(Color expected, int x, int y) => AssertColour(expected, Shot, x, y);

    private static void AssertColour(Color expected, Screenshot image, int x, int y)
    {
        // Alpha is ignored. With the tolerance of 8, an expected 255 accepts 247 and above.
        var (er, eg, eb, _) = expected.ToBytes();
        (int r, int g, int b) = image.At(x, y);
        Assert.True(Math.Abs(r - er) <= Tolerance && Math.Abs(g - eg) <= Tolerance && Math.Abs(b - eb) <= Tolerance,
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected ({er}, {eg}, {eb})");
    }
}
