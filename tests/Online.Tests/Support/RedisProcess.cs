/*
 * Starts a Redis server for one test and hands out its endpoint for the match servers to share.
 * The port is chosen before the launch, and StartAsync returns once Redis logs that it accepts
 * connections.
 */
using System.Net;
using System.Net.Sockets;

namespace Halden.Online.Tests.Support;

/// <summary>Debian's redis-server on a free loopback port, keeping nothing on disk; stopped by its PID.</summary>
internal sealed class RedisProcess : IDisposable
{
    private readonly ChildProcess _process;

    private RedisProcess(ChildProcess process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    public static async Task<RedisProcess> StartAsync()
    {
        int port = FreePort();
        var process = new ChildProcess("redis-server", ["--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"]);
        try
        {
            await process.LineAsync(line => line.Contains("Ready to accept connections", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
            return new RedisProcess(process, port);
        }
        catch
        {
            // A timeout leaves the caller nothing to dispose, so the child is ended here.
            process.Dispose();
            throw;
        }
    }

    public void Dispose() => _process.Dispose();

    private static int FreePort()
    {
        // Binding to port 0 makes the system pick an unused port; the listener closes on return,
        // which frees the number for Redis.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
