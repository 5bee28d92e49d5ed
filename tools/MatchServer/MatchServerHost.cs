/*
 * Builds and runs the web application that carries the match service. StartAsync connects to Redis
 * if configured, registers the services, maps the hub and two read endpoints, waits for the
 * simulator and then opens the port. The constructor is private, so a host obtained from
 * StartAsync is already listening and knows its address. The host owns both the application and
 * the Redis connection, and DisposeAsync releases them in that order.
 */
using System.Diagnostics;
using System.Text.Json.Serialization;
using Halden.Game.Online;
using Halden.Tools.MatchServer.Hub;
using Halden.Tools.MatchServer.Rooms;
using Halden.Tools.MatchServer.Simulation;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Halden.Tools.MatchServer;

/// <summary>
/// The match service on Kestrel: the hub at <see cref="HubNames.Path"/>, finished matches' records at
/// <see cref="HubNames.RecordsPath"/>/CODE and counters at /stats. With Redis the rooms live there and
/// SignalR's Redis backplane carries each room's messages to whichever instance holds its connections.
/// </summary>
public sealed class MatchServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Null when the settings name no Redis; rooms then live in this process's memory.
    /// </summary>
    private readonly IConnectionMultiplexer? _redis;

    private MatchServerHost(WebApplication app, IConnectionMultiplexer? redis, string address)
    {
        _app = app;
        _redis = redis;
        Address = address;
    }

    /// <summary>http://HOST:PORT as bound.</summary>
    public string Address { get; }

    public static async Task<MatchServerHost> StartAsync(ServerSettings settings)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Every level goes to standard error, which leaves standard output free for the caller's
        // own lines.
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace).SetMinimumLevel(LogLevel.Warning);
        // Refusals are hub errors by design: the caller hears of them, the log need not.
        builder.Logging.AddFilter("Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher", LogLevel.None);
        builder.WebHost.UseUrls($"http://{settings.Bind}:{settings.Port}");
        // This bounds the body of an HTTP request, while the hub option set further down bounds a
        // single SignalR message. Both take the same setting.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxMessageBytes);

        IConnectionMultiplexer? redis = null;
        if (settings.Redis is string endpoint)
        {
            var options = ConfigurationOptions.Parse(endpoint);
            // An unreachable Redis does not fail the start: the multiplexer is returned anyway and
            // keeps trying to connect.
            options.AbortOnConnectFail = false;
            redis = await ConnectionMultiplexer.ConnectAsync(options);
        }

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<Simulator>();
        // One store is chosen for the life of the process. RoomService and the endpoints see it
        // only as IRoomStore or through the service.
        builder.Services.AddSingleton<IRoomStore>(redis is null ? new MemoryRoomStore() : new RedisRoomStore(redis));
        builder.Services.AddSingleton<RoomService>();
        builder.Services.AddSingleton<CallRateFilter>();
        builder.Services.AddHostedService<ShotClock>();
        ISignalRServerBuilder signalR = builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = settings.MaxMessageBytes;
            o.EnableDetailedErrors = false;
            o.AddFilter<CallRateFilter>();
            // The server pings after 3 seconds without sending and drops a client it has not heard
            // from for 10, so clients must send or ping more often than that.
            o.KeepAliveInterval = TimeSpan.FromSeconds(3);
            o.ClientTimeoutInterval = TimeSpan.FromSeconds(10);
        }).AddJsonProtocol(o => o.PayloadSerializerOptions.NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals);
        if (redis is not null)
        {
            signalR.AddStackExchangeRedis(o =>
            {
                o.Configuration.ChannelPrefix = RedisChannel.Literal("halden");
                // The backplane shares the connection used by the room store, so both depend on it
                // until the application has stopped.
                o.ConnectionFactory = _ => Task.FromResult(redis);
            });
        }

        WebApplication app = builder.Build();
        app.MapHub<MatchHub>(HubNames.Path);
        app.MapGet(HubNames.RecordsPath + "/{code}", async (string code, RoomService rooms) =>
        {
            // Codes are matched in upper case, so "abcd" and "ABCD" name the same room.
            code = code.ToUpperInvariant();
            // A malformed code is turned away before the store is asked. An unknown room and a
            // match still being played get the same 404, so a record shows only once the match is
            // over.
            if (!RoomService.IsCode(code) || await rooms.GetAsync(code) is not RoomData room || room.Status != RoomStatus.Over)
                return Results.NotFound();
            return Results.Text(room.Record.ToJson(), "application/json");
        });
        // The counters live in this process's simulator, so with several instances each one
        // reports its own share.
        app.MapGet("/stats", (Simulator simulator) => Results.Json(new ServerStats(
            simulator.ShotsPlayed,
            simulator.PlayTime.TotalMilliseconds,
            Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds)));

        // Resolving the singleton constructs it, which starts its thread. Awaiting Started before
        // app.StartAsync means no shot arrives before the rules exist, and a failed rules start
        // throws here with the port still closed.
        Simulator simulation = app.Services.GetRequiredService<Simulator>();
        await simulation.Started;
        await app.StartAsync();
        // Read after the start, because a port of 0 is replaced by the real number only when the
        // server binds.
        string address = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new MatchServerHost(app, redis, address);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>
    /// The application stops first, since its requests and the shot clock may use Redis until then;
    /// the connection is closed last.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_redis is not null) await _redis.DisposeAsync();
    }
}
