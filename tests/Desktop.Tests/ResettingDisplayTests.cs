using PalluxEngine.Raylib;

namespace Halden.Desktop.Tests;

/// <summary>A private Xvfb that resets whenever its last client leaves, as a plain xvfb-run starts it.</summary>
public sealed class ResettingDisplayTests : IDisposable
{
    private readonly PrivateXServer _server = new(320, 240, reset: true);

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Connections_right_after_the_last_client_left_still_succeed()
    {
        for (int i = 0; i < 100; i++)
        {
            using X11Display? display = X11Display.Connect(_server.DisplayName);
            Assert.True(display is not null, $"connection {i} to a resetting server was refused");
        }
    }

    [Fact]
    public void The_program_opens_its_window_on_a_resetting_server()
    {
        DesktopLaunch.Outcome outcome = DesktopLaunch.RunOnDisplay(_server.DisplayName, "--frames", "2");

        Assert.True(outcome.ExitCode == 0, outcome.Error);
    }
}
