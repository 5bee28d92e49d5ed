using PalluxEngine.Raylib;

namespace Halden.Desktop.Tests;

public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_program_exits_non_zero_naming_xvfb_run()
    {
        DesktopProcess.Outcome outcome = DesktopProcess.Run(display: false, "--frames", "1");

        Assert.NotEqual(0, outcome.ExitCode);
        Assert.Contains("xvfb-run", outcome.Error);
        Assert.Contains(RaylibWindow.NoDisplayMessage, outcome.Error);
        Assert.DoesNotContain("Unhandled exception", outcome.Error);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_reported_the_same_way()
    {
        DesktopProcess.Outcome outcome = DesktopProcess.RunOnDisplay(":4711", "--frames", "1");

        Assert.Equal(3, outcome.ExitCode);
        Assert.Contains(RaylibWindow.UnreachableDisplayMessage, outcome.Error);
        Assert.Contains("xvfb-run", outcome.Error);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "1280")]
    [InlineData("--screenshot")]
    [InlineData("--bogus")]
    public void Bad_arguments_exit_with_the_usage(params string[] arguments)
    {
        DesktopProcess.Outcome outcome = DesktopProcess.Run(display: false, arguments);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains(DesktopArgs.Usage, outcome.Error);
    }
}
