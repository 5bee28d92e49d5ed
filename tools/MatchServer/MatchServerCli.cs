/*
 * Starts the match server from its command line and keeps it running until shutdown. RunAsync
 * declares the options with their range checks, turns the parsed values into ServerSettings, waits
 * for the rules thread, connects to Redis when asked to, and then starts the host and prints its
 * address. ConnectAsync and ScaleOut hold the Redis part, and one connection serves both the room
 * store and the SignalR backplane.
 */
using System.CommandLine;
using Halden.Game.Online.Hosting;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using StackExchange.Redis;

namespace Halden.Tools.MatchServer;

/// <summary>The command line: <c>--port N [--bind ADDRESS] [--redis HOST:PORT] [--shot-clock SECONDS] [--away-limit SECONDS]</c>; exit 2 for usage.</summary>
public static class MatchServerCli
{
    public const int ExitUsage = 2;

    public static async Task<int> RunAsync(string[] args)
    {
        var port = new Option<int>("--port") { Description = "TCP port to listen on; 0 picks a free one", Required = true };
        var bind = new Option<string>("--bind") { Description = "address to listen on", DefaultValueFactory = _ => "127.0.0.1" };
        var redis = new Option<string?>("--redis") { Description = "HOST:PORT of a Redis holding rooms, seats, records and the queue (several instances become one service)" };
        var clock = new Option<int>("--shot-clock") { Description = "seconds a player has for a shot", DefaultValueFactory = _ => 60 };
        var away = new Option<int>("--away-limit") { Description = "seconds a seat whose connection is gone may stay away before it forfeits", DefaultValueFactory = _ => 60 };
        var root = new RootCommand("The match server: quick match, private rooms, spectators; re-simulates and judges every shot.")
        {
            port, bind, redis, clock, away,
        };
        // Zero is allowed because it asks for a free port. -1 and 65536 are both refused here,
        // before anything is started.
        port.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 0 or > 65535) r.AddError("--port must be 0 to 65535");
        });
        // Both limits become time spans, and the same floor of one second applies to each. The
        // option's own name goes into the message.
        foreach (Option<int> seconds in new[] { clock, away })
        {
            seconds.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<int>() < 1) r.AddError($"{seconds.Name} must be at least 1");
            });
        }
        redis.Validators.Add(r =>
        {
            string? value = r.GetValueOrDefault<string?>();
            // This looks for a colon and no more: "localhost" is refused and "localhost:6379"
            // passes. The rest of the text is left to ConfigurationOptions.Parse.
            if (value is not null && !value.Contains(':', StringComparison.Ordinal)) r.AddError("--redis takes HOST:PORT");
        });

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // All errors are listed, not just the first, and they go to standard error ahead of
            // the usage line.
            foreach (var e in parsed.Errors) await Console.Error.WriteLineAsync("MatchServer: " + e.Message);
            await Console.Error.WriteLineAsync("usage: MatchServer --port N [--bind ADDRESS] [--redis HOST:PORT] [--shot-clock SECONDS] [--away-limit SECONDS]");
            return ExitUsage;
        }

        // The root has no action of its own: one here is --help or --version.
        if (parsed.Action is not null) return await parsed.InvokeAsync();

        var settings = new ServerSettings
        {
            Port = parsed.GetValue(port),
            Bind = parsed.GetValue(bind) ?? "127.0.0.1",
            ShotClock = TimeSpan.FromSeconds(parsed.GetValue(clock)),
            AwayLimit = TimeSpan.FromSeconds(parsed.GetValue(away)),
        };
        // Declared before the connection and the host, so it is disposed after both and the rules
        // outlive the host that uses them.
        using var rules = new LuaRulesThread();
        // Awaiting here keeps the server from listening before the rules are ready, and a failed
        // start surfaces before any port is opened.
        await rules.Started;
        // Without --redis this stays null, and the host is then started with neither a Redis store
        // nor a backplane.
        IConnectionMultiplexer? shared = parsed.GetValue(redis) is string endpoint ? await ConnectAsync(endpoint) : null;
        try
        {
            await using MatchServerHost host = shared is null
                ? await MatchServerHost.StartAsync(settings, rules)
                : await MatchServerHost.StartAsync(settings, rules, new RedisRoomStore(shared), signalR => ScaleOut(signalR, shared));
            // With --port 0 this line tells which port was picked. The flush hands it at once to a
            // process reading the output through a pipe.
            Console.Out.WriteLine("listening on " + host.Address);
            Console.Out.Flush();
            await host.WaitForShutdownAsync();
            return 0;
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when the
            // connection it used is closed here.
            if (shared is not null) await shared.DisposeAsync();
        }
    }

    private static async Task<IConnectionMultiplexer> ConnectAsync(string endpoint)
    {
        var options = ConfigurationOptions.Parse(endpoint);
        // With this off, ConnectAsync returns even if Redis is down, and the multiplexer goes on
        // trying to connect in the background.
        options.AbortOnConnectFail = false;
        return await ConnectionMultiplexer.ConnectAsync(options);
    }

    /// <summary>SignalR's Redis backplane: a room's messages reach its connections on every instance.</summary>
    private static void ScaleOut(ISignalRServerBuilder signalR, IConnectionMultiplexer redis) => signalR.AddStackExchangeRedis(o =>
    {
        o.Configuration.ChannelPrefix = RedisChannel.Literal("halden");
        // Hands SignalR the connection that already exists instead of letting it open another.
        o.ConnectionFactory = _ => Task.FromResult(redis);
    });
}
