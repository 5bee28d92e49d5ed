namespace Halden.Desktop.Tests;

public sealed class DesktopArgsTests
{
    [Fact]
    public void Parses_frames_screenshot_and_size()
    {
        DesktopArgs? args = DesktopArgs.Parse(["--frames", "10", "--screenshot", "out/tmp.png", "--size", "800x600"], out string? error);
        Assert.Null(error);
        Assert.NotNull(args);
        Assert.Equal(10, args.Frames);
        Assert.Equal("out/tmp.png", args.ScreenshotPath);
        Assert.Equal((800, 600), (args.Width, args.Height));
    }

    [Fact]
    public void Defaults_to_an_endless_1280_by_720_window()
    {
        DesktopArgs args = DesktopArgs.Parse([], out _)!;
        Assert.Equal(0, args.Frames);
        Assert.Null(args.ScreenshotPath);
        Assert.Equal((1280, 720), (args.Width, args.Height));
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "0x720")]
    [InlineData("--size", "x720")]
    [InlineData("--size", "1280x")]
    [InlineData("--screenshot", "--frames")]
    public void Rejects_bad_values(string name, string value)
    {
        Assert.Null(DesktopArgs.Parse([name, value], out string? error));
        Assert.NotNull(error);
    }
}
