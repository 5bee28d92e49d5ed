/*
 * Serves a folder of remote roots over HTTP from the command line and turns the outcome into an
 * exit code. RunAsync parses the words, checks each option in turn, starts a CdnHost on the
 * folder, prints its address and then waits for the caller's token to be cancelled. Usage mistakes
 * go through UsageError and end with 2, a port that cannot be bound ends with 1, and a requested
 * stop ends with 0.
 */
using System.CommandLine;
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

    private static readonly ParserConfiguration s_parsing = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken stop)
    {
        // System.CommandLine splits and binds the words; the messages stay the tool's own.
        var rootOption = new Option<string>("--root") { Arity = ArgumentArity.ZeroOrOne };
        // ZeroOrOne lets an option without its value through the parser, so the checks below can
        // answer in the tool's own words.
        var portOption = new Option<string>("--port") { Arity = ArgumentArity.ZeroOrOne };
        var versionOption = new Option<string>("--version") { Arity = ArgumentArity.ZeroOrOne };
        var helpOption = new Option<bool>("--help", "-h");
        // Unmatched words are collected rather than refused, because help is looked for among them
        // and the first other one is named in the error.
        var command = new RootCommand("the download server") { TreatUnmatchedTokensAsErrors = false };
        // A new RootCommand brings its own help and version options. They are cleared so that
        // --version can take a value here.
        command.Options.Clear();
        command.Directives.Clear();
        foreach (Option option in new Option[] { rootOption, portOption, versionOption, helpOption }) command.Add(option);
        ParseResult parsed = command.Parse(args, s_parsing);

        // Help wins over every mistake on the line. In "--root help" the word is bound as the
        // value of --root, so it does not count as a request for help.
        if (parsed.GetValue(helpOption) || parsed.UnmatchedTokens.Contains("help"))
        {
            stdout.WriteLine(Usage);
            return Ok;
        }
        if (parsed.UnmatchedTokens.Count > 0) return UsageError(stderr, $"unknown option '{parsed.UnmatchedTokens[0]}'");
        if (parsed.Errors.Count > 0) return UsageError(stderr, parsed.Errors[0].Message);
        string? root = null, version = null;
        int port = 0;
        // The result is null when the option is absent, which leaves root null for the check
        // further down.
        if (parsed.GetResult(rootOption) is { } rootResult)
        {
            if (rootResult.Tokens.Count == 0) return UsageError(stderr, "--root needs a value");
            root = rootResult.Tokens[0].Value;
        }
        if (parsed.GetResult(portOption) is { } portResult)
        {
            // A missing value becomes empty text, which fails to parse and gets the same message
            // as a bad number.
            string text = portResult.Tokens.Count == 0 ? "" : portResult.Tokens[0].Value;
            // NumberStyles.None takes digits alone, so -1, +80 and numbers too large for an int
            // fail to parse. 65536 parses and is stopped by the upper bound.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                return UsageError(stderr, $"--port needs a number from 0 to 65535, not '{text}'");
        }
        if (parsed.GetResult(versionOption) is { } versionResult)
        {
            if (versionResult.Tokens.Count == 0) return UsageError(stderr, "--version needs a value");
            version = versionResult.Tokens[0].Value;
            if (!CdnHost.IsVersionFolderName(version))
                return UsageError(stderr, $"--version needs three dot-separated numbers such as 1.2.7, not '{version}'");
        }
        if (root is null) return UsageError(stderr, "--root is required");
        // Directory.Exists is false for a file as well, so this test comes first to give the more
        // exact message.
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
            // The version is set before the address is printed, so a client that waits for the
            // address finds it in place. Null means that no --version was given.
            host.Version = version;
            stdout.WriteLine(host.Address);
            stdout.Flush();
            try
            {
                // The delay never ends by itself. Cancellation is the normal way out, so its
                // exception is swallowed and the host is disposed before Ok is returned.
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
