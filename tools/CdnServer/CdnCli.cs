using System.Globalization;
using Halden.Release;

namespace Halden.Tools.CdnServer;

/// <summary>The command line of the download server: serves a folder of remote roots until stopped.</summary>
public static class CdnCli
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    public const string Usage = """
        usage: cdnserver --root DIR [--port N] [--version X.Y.Z]
          --root DIR       folder of remote roots, one folder per version (pack release's DIR/remote)
          --port N         port on 127.0.0.1; 0 (the default) picks a free one
          --version X.Y.Z  version the web configuration announces (default: the highest folder)
        Prints the address, then serves until interrupted. The web configuration interface is /gameWebCfg.
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken stop)
    {
        string? root = null, version = null;
        int port = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--root":
                    root = Value();
                    if (root is null) return UsageError(stderr, "--root needs a value");
                    break;
                case "--port":
                    string? text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        return UsageError(stderr, $"--port needs a number from 0 to 65535, not '{text}'");
                    break;
                case "--version":
                    version = Value();
                    if (version is null) return UsageError(stderr, "--version needs a value");
                    if (!CdnHost.IsVersionFolderName(version))
                        return UsageError(stderr, $"--version needs three dot-separated numbers such as 1.2.7, not '{version}'");
                    break;
                case "help" or "--help" or "-h":
                    stdout.WriteLine(Usage);
                    return Ok;
                default:
                    return UsageError(stderr, $"unknown option '{args[i]}'");
            }
        }
        if (root is null) return UsageError(stderr, "--root is required");
        if (File.Exists(root)) return UsageError(stderr, $"the root {root} is a file; name a folder");
        if (!Directory.Exists(root)) return UsageError(stderr, $"the root folder {root} does not exist");

        CdnHost host;
        try
        {
            host = await CdnHost.StartAsync(root, port);
        }
        catch (IOException e)
        {
            stderr.WriteLine($"cdnserver: cannot listen on 127.0.0.1:{port}: {e.Message}");
            return Failed;
        }
        await using (host)
        {
            host.Version = version;
            stdout.WriteLine(host.Address);
            stdout.Flush();
            try
            {
                await Task.Delay(Timeout.Infinite, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return Ok;
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"cdnserver: {message}");
        stderr.WriteLine(Usage);
        return BadUsage;
    }
}
