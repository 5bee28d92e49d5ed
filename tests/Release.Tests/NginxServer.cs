/*
 * Runs nginx as a child process that serves one folder. StartAsync writes a configuration into a
 * temporary home, launches nginx and returns only after a TCP connection succeeds, so callers can
 * use Address at once. Dispose ends the process and deletes the home with its logs, so the logs
 * must be read before that.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Halden.Release.Tests;

/// <summary>Debian's nginx serving a folder as static files on a loopback port: a child process with its own config, pid and logs.</summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _home;

    private NginxServer(Process process, string home, int port)
    {
        _process = process;
        _home = home;
        Address = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri Address { get; }

    public string AccessLog => File.ReadAllText(Path.Combine(_home, "access.log"));

    /// <summary>
    /// Gives an empty string while the file does not exist, since the start-up failure message may
    /// ask for it very early.
    /// </summary>
    public string ErrorLog => File.Exists(Path.Combine(_home, "error.log")) ? File.ReadAllText(Path.Combine(_home, "error.log")) : "";

    public static async Task<NginxServer> StartAsync(string root)
    {
        string home = Directory.CreateTempSubdirectory("nginx-").FullName;
        // Chosen first because the listen line of the configuration needs the number.
        int port = FreePort();
        // One process (no master): it runs as the test's user, reads the temp root, and dies with one kill by PID.
        File.WriteAllText(Path.Combine(home, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{home}}/nginx.pid;
            error_log {{home}}/error.log;
            events { worker_connections 64; }
            http {
                access_log {{home}}/access.log;
                client_body_temp_path {{home}}/body;
                proxy_temp_path {{home}}/proxy;
                fastcgi_temp_path {{home}}/fastcgi;
                uwsgi_temp_path {{home}}/uwsgi;
                scgi_temp_path {{home}}/scgi;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{Path.GetFullPath(root)}};
                }
            }
            """);
        // The -e option names the error log for the time before the configuration is read;
        // otherwise nginx would open its built-in path.
        var start = new ProcessStartInfo("nginx")
        {
            ArgumentList = { "-p", home, "-e", Path.Combine(home, "error.log"), "-c", Path.Combine(home, "nginx.conf") },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Process process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
        var server = new NginxServer(process, home, port);
        await server.WaitUntilListeningAsync(port);
        return server;
    }

    private async Task WaitUntilListeningAsync(int port)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            // An early exit, for example on a configuration error, is reported at once with its
            // output instead of using up the ten seconds.
            if (_process.HasExited)
                throw new InvalidOperationException($"nginx exited with {_process.ExitCode}: {await _process.StandardError.ReadToEndAsync()} {ErrorLog}");
            // A refused connection is retried for ten seconds; after that the filter no longer
            // matches and the SocketException reaches the caller.
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (deadline.Elapsed < TimeSpan.FromSeconds(10))
            {
                // Start-up, not timing under test: wait for the listener to appear.
                await Task.Delay(20);
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port, which can be read only once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill does not wait for the end, and the home should be deleted only when nginx has
            // stopped using it.
            _process.WaitForExit();
        }
        _process.Dispose();
        Directory.Delete(_home, recursive: true);
    }
}
