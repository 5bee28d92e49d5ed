using System.CommandLine;

namespace Halden.Tools.MatchServer;

/// <summary>The command line: <c>--port N [--bind ADDRESS] [--redis HOST:PORT] [--shot-clock SECONDS]</c>; exit 2 for usage.</summary>
public static class MatchServerCli
{
    public const int ExitUsage = 2;

    public static async Task<int> RunAsync(string[] args)
    {
        var port = new Option<int>("--port") { Description = "TCP port to listen on; 0 picks a free one", Required = true };
        var bind = new Option<string>("--bind") { Description = "address to listen on", DefaultValueFactory = _ => "127.0.0.1" };
        var redis = new Option<string?>("--redis") { Description = "HOST:PORT of a Redis holding rooms, seats, records and the queue (several instances become one service)" };
        var clock = new Option<int>("--shot-clock") { Description = "seconds a player has for a shot", DefaultValueFactory = _ => 60 };
        var root = new RootCommand("The match server: quick match, private rooms, spectators; re-simulates and judges every shot.")
        {
            port, bind, redis, clock,
        };
        port.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 0 or > 65535) r.AddError("--port must be 0 to 65535");
        });
        clock.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1) r.AddError("--shot-clock must be at least 1");
        });
        redis.Validators.Add(r =>
        {
            string? value = r.GetValueOrDefault<string?>();
            if (value is not null && !value.Contains(':', StringComparison.Ordinal)) r.AddError("--redis takes HOST:PORT");
        });

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) await Console.Error.WriteLineAsync("MatchServer: " + e.Message);
            await Console.Error.WriteLineAsync("usage: MatchServer --port N [--bind ADDRESS] [--redis HOST:PORT] [--shot-clock SECONDS]");
            return ExitUsage;
        }

        if (parsed.Action is not null && parsed.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?"))
            return await parsed.InvokeAsync();

        var settings = new ServerSettings
        {
            Port = parsed.GetValue(port),
            Bind = parsed.GetValue(bind) ?? "127.0.0.1",
            Redis = parsed.GetValue(redis),
            ShotClock = TimeSpan.FromSeconds(parsed.GetValue(clock)),
        };
        await using MatchServerHost host = await MatchServerHost.StartAsync(settings);
        Console.Out.WriteLine("listening on " + host.Address);
        Console.Out.Flush();
        await host.WaitForShutdownAsync();
        return 0;
    }
}
