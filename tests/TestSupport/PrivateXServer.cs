using System.Diagnostics;

namespace Halden.Tests.Support;

/// <summary>
/// An Xvfb of the test's own on a display number it picks itself (-displayfd, so two started at once never
/// collide). With <c>reset</c> it resets each time its last client disconnects and refuses connections meanwhile
/// (the default of a plain xvfb-run); without, it stays up (-noreset).
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;

    public PrivateXServer(int width = 1280, int height = 720, bool reset = false)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        if (!reset) start.ArgumentList.Add("-noreset");
        _server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        string? number = _server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not report its display number");
        DisplayName = ":" + number.Trim();
    }

    public string DisplayName { get; }

    public void Dispose()
    {
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
