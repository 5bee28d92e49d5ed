/*
 * Connects to a server that is resetting, first with bare connections and then with the whole
 * program, and expects both to get through.
 */
using PalluxEngine.Raylib;

namespace Halden.Desktop.Tests;

/// <summary>A private Xvfb that resets whenever its last client leaves, as a plain xvfb-run starts it.</summary>
public sealed class ResettingDisplayTests : IDisposable
{
    private readonly PrivateXServer _server = new(320, 240, reset: true);

    public void Dispose() => _server.Dispose();

    [Fact]
    public void ConnectionsRightAfterTheLastClientLeftStillSucceed()
    {
        // Each pass disposes its connection at the end of the body, so the next one meets a server
        // whose last client has just left.
        for (int i = 0; i < 100; i++)
        {
            using X11Display? display = X11Display.Connect(_server.DisplayName);
            Assert.True(display is not null, $"connection {i} to a resetting server was refused");
        }
    }

    [Fact]
    public void TheProgramOpensItsWindowOnAResettingServer()
    {
        DesktopLaunch.Outcome outcome = DesktopLaunch.RunOnDisplay(_server.DisplayName, "--frames", "2");

        Assert.True(outcome.ExitCode == 0, outcome.Error);
    }
}
