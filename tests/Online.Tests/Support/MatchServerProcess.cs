/*
 * Starts the match server as a child process and learns its address from the first line it prints.
 * StartAsync returns only after that line, so callers can connect straight away. Kill ends the
 * server mid-test, and Dispose may still follow it.
 */
using System.Net.Http.Json;

namespace Halden.Online.Tests.Support;

/// <summary>The built match server on a free loopback port.</summary>
internal sealed class MatchServerProcess : IDisposable
{
    private readonly ChildProcess _process;

    private MatchServerProcess(ChildProcess process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public ChildProcess Process => _process;

    public static async Task<MatchServerProcess> StartAsync(params string[] options)
    {
        var process = new ChildProcess("dotnet", [BuiltProgram.PathOf("MatchServer"), "--port", "0", .. options]);
        try
        {
            // Takes the first line whatever it says, so an unexpected message fails at once with
            // its text and doesn't wait out the 60 seconds.
            string first = await process.LineAsync(_ => true, TimeSpan.FromSeconds(60));
            const string Prefix = "listening on ";
            if (!first.StartsWith(Prefix, StringComparison.Ordinal)) throw new InvalidOperationException("the server said: " + first);
            return new MatchServerProcess(process, new Uri(first[Prefix.Length..]));
        }
        catch
        {
            // The caller has no object to dispose yet, so a failed start must end the child here.
            process.Dispose();
            throw;
        }
    }

    public async Task<Stats> StatsAsync()
    {
        using var http = new HttpClient { BaseAddress = Address };
        return (await http.GetFromJsonAsync<Stats>("/stats"))!;
    }

    public void Kill() => _process.Kill();

    public void Dispose() => _process.Dispose();

    public sealed record Stats(long Shots, double SimulationMs, double ProcessCpuMs);
}
