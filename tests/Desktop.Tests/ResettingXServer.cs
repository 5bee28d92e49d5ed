using System.Diagnostics;

namespace Halden.Desktop.Tests;

/// <summary>
/// A private Xvfb started without -noreset, so it resets each time its last client disconnects and
/// refuses connections meanwhile (the default of a plain xvfb-run).
/// </summary>
public sealed class ResettingXServer : IDisposable
{
    private readonly Process _server;

    public ResettingXServer()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "320x240x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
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
