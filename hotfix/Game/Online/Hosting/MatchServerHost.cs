using System.Diagnostics;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Halden.Game.Online.Hosting;

/// <summary>
/// The match service on Kestrel: the hub at <see cref="HubNames.Path"/>, finished matches' records at
/// <see cref="HubNames.RecordsPath"/>/CODE and counters at /stats. The rooms live in the given store (this
/// process's memory by default); a scale-out hook lets several instances share them and their messages.
/// </summary>
public sealed class MatchServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private MatchServerHost(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>http://HOST:PORT as bound.</summary>
    public string Address { get; }

    /// <param name="settings">The address to bind and the server's limits.</param>
    /// <param name="rules">Where shots are played and judged.</param>
    /// <param name="store">Where rooms live; null keeps them in this process.</param>
    /// <param name="scaleOut">Configures SignalR to carry group messages between instances.</param>
    public static async Task<MatchServerHost> StartAsync(ServerSettings settings, IRulesThread rules, IRoomStore? store = null, Action<ISignalRServerBuilder>? scaleOut = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace).SetMinimumLevel(LogLevel.Warning);
        // Refusals are hub errors by design: the caller hears of them, the log need not.
        builder.Logging.AddFilter("Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher", LogLevel.None);
        builder.WebHost.UseUrls($"http://{settings.Bind}:{settings.Port}");
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxMessageBytes);

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(new Simulator(rules));
        builder.Services.AddSingleton(store ?? new MemoryRoomStore());
        builder.Services.AddSingleton<RoomService>();
        builder.Services.AddSingleton<CallRateFilter>();
        builder.Services.AddHostedService<ShotClock>();
        ISignalRServerBuilder signalR = builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = settings.MaxMessageBytes;
            o.EnableDetailedErrors = false;
            o.AddFilter<CallRateFilter>();
            o.KeepAliveInterval = TimeSpan.FromSeconds(3);
            o.ClientTimeoutInterval = TimeSpan.FromSeconds(10);
        }).AddJsonProtocol(o => o.PayloadSerializerOptions.NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals);
        scaleOut?.Invoke(signalR);

        WebApplication app = builder.Build();
        app.MapHub<MatchHub>(HubNames.Path);
        app.MapGet(HubNames.RecordsPath + "/{code}", async (string code, RoomService rooms) =>
        {
            code = code.ToUpperInvariant();
            if (!RoomService.IsCode(code) || await rooms.GetAsync(code) is not RoomData room || room.Status != RoomStatus.Over)
                return Results.NotFound();
            return Results.Text(room.Record.ToJson(), "application/json");
        });
        app.MapGet("/stats", (Simulator simulator) => Results.Json(new ServerStats(
            simulator.ShotsPlayed,
            simulator.PlayTime.TotalMilliseconds,
            Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds)));

        await app.StartAsync();
        string address = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new MatchServerHost(app, address);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
