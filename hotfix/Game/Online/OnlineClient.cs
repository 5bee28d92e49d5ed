using System.Text.Json.Serialization;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Halden.Game.Online;

/// <summary>
/// One connection to the match service, over whichever of its addresses answers. A lost connection is retried
/// with backoff against every address in turn, each for up to <see cref="RetryWindow"/>, and the seat (or the
/// watched room) is taken up again with its token; the server then sends the room as it stands.
/// Events are raised on the connection's receive thread, one at a time.
/// </summary>
public sealed class OnlineClient : IAsyncDisposable
{
    public static readonly TimeSpan RetryWindow = TimeSpan.FromSeconds(60);

    private static readonly TimeSpan s_maxBackoff = TimeSpan.FromSeconds(2);

    private readonly IReadOnlyList<Uri> _servers;
    private readonly Action<string> _trace;
    private readonly CancellationTokenSource _closing = new();
    private readonly SemaphoreSlim _reconnecting = new(1, 1);
    private HubConnection? _connection;
    private int _serverIndex;

    public OnlineClient(IReadOnlyList<Uri> servers, Action<string>? trace = null)
    {
        if (servers.Count == 0) throw new ArgumentException("no server address", nameof(servers));
        _servers = servers;
        _trace = trace ?? (_ => { });
    }

    /// <summary>The room as the server holds it: on joining, rejoining, watching, at the start and the end.</summary>
    public event Action<RoomView>? RoomChanged;

    public event Action<ShotVerdict>? Verdict;

    /// <summary>Every address has been tried for the whole retry window: the client has given up.</summary>
    public event Action? Lost;

    /// <summary>The seat this client holds, once it has one.</summary>
    public SeatGrant? Seat { get; private set; }

    /// <summary>The room watched as a spectator.</summary>
    public string? Watching { get; private set; }

    public bool IsConnected => _connection?.State == HubConnectionState.Connected;

    /// <summary>Connects to the first address that answers.</summary>
    public async Task ConnectAsync(CancellationToken cancel = default)
    {
        Exception? last = null;
        for (int i = 0; i < _servers.Count; i++)
        {
            try
            {
                await ConnectToAsync((_serverIndex + i) % _servers.Count, cancel);
                return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException or OperationCanceledException && !cancel.IsCancellationRequested)
            {
                last = e;
            }
        }

        throw new IOException("no match server answers: " + last?.Message, last);
    }

    public async Task<SeatGrant> QuickMatchAsync() => Seat = await Connection.InvokeAsync<SeatGrant>(HubNames.QuickMatch, _closing.Token);

    public async Task<SeatGrant> CreateRoomAsync() => Seat = await Connection.InvokeAsync<SeatGrant>(HubNames.CreateRoom, _closing.Token);

    public async Task<SeatGrant> JoinRoomAsync(string code) => Seat = await Connection.InvokeAsync<SeatGrant>(HubNames.JoinRoom, code, _closing.Token);

    public async Task<RoomView> WatchAsync(string code)
    {
        RoomView view = await Connection.InvokeAsync<RoomView>(HubNames.Watch, code, _closing.Token);
        Watching = code;
        return view;
    }

    /// <summary>Sends a shot; null when the server took it, else the server's reason for refusing it.</summary>
    public async Task<string?> ShootAsync(ShotCommand command)
    {
        try
        {
            await Connection.InvokeAsync(HubNames.Shoot, command, _closing.Token);
            return null;
        }
        catch (HubException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return "not sent: " + e.Message;
        }
    }

    /// <summary>Any hub call as it stands, for callers that send what the typed calls cannot.</summary>
    public Task<object?> InvokeAsync(string method, params object?[] args) =>
        Connection.InvokeCoreAsync<object?>(method, args, _closing.Token);

    public async ValueTask DisposeAsync()
    {
        await _closing.CancelAsync();
        if (_connection is HubConnection c) await c.DisposeAsync();
        _closing.Dispose();
        _reconnecting.Dispose();
    }

    private HubConnection Connection => _connection ?? throw new InvalidOperationException("not connected");

    private async Task ConnectToAsync(int index, CancellationToken cancel)
    {
        HubConnection connection = new HubConnectionBuilder()
            .WithUrl(new Uri(_servers[index], HubNames.Path))
            .AddJsonProtocol(o =>
            {
                o.PayloadSerializerOptions.NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals;
            })
            .Build();
        connection.ServerTimeout = TimeSpan.FromSeconds(10);
        connection.KeepAliveInterval = TimeSpan.FromSeconds(3);
        connection.On<RoomView>(HubNames.Room, view => RoomChanged?.Invoke(view));
        connection.On<ShotVerdict>(HubNames.Verdict, verdict => Verdict?.Invoke(verdict));
        connection.Closed += error =>
        {
            if (!_closing.IsCancellationRequested && ReferenceEquals(connection, _connection))
            {
                _trace($"online: connection to {_servers[index]} lost ({error?.Message ?? "closed"})");
                _ = ReconnectAsync();
            }

            return Task.CompletedTask;
        };
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel, _closing.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            await connection.StartAsync(timeout.Token);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }

        HubConnection? old = _connection;
        _connection = connection;
        _serverIndex = index;
        if (old is not null) await old.DisposeAsync();
    }

    /// <summary>Round robin over the addresses with growing pauses, each address for at most the retry window.</summary>
    private async Task ReconnectAsync()
    {
        if (!await _reconnecting.WaitAsync(0)) return;
        try
        {
            var spent = new TimeSpan[_servers.Count];
            var backoff = TimeSpan.FromMilliseconds(100);
            int index = (_serverIndex + 1) % _servers.Count;
            while (!_closing.IsCancellationRequested)
            {
                if (spent.All(s => s >= RetryWindow))
                {
                    _trace("online: no server answered within the retry window");
                    Lost?.Invoke();
                    return;
                }

                if (spent[index] < RetryWindow)
                {
                    long start = Environment.TickCount64;
                    try
                    {
                        await ConnectToAsync(index, _closing.Token);
                        await ResumeAsync();
                        _trace($"online: reconnected to {_servers[index]}");
                        return;
                    }
                    catch (Exception e) when (!_closing.IsCancellationRequested)
                    {
                        _trace($"online: {_servers[index]} did not answer ({e.Message})");
                        spent[index] += TimeSpan.FromMilliseconds(Environment.TickCount64 - start) + backoff;
                    }

                    await Task.Delay(backoff, _closing.Token);
                    backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, s_maxBackoff.Ticks));
                }

                index = (index + 1) % _servers.Count;
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _reconnecting.Release();
        }
    }

    private async Task ResumeAsync()
    {
        if (Seat is SeatGrant seat) await Connection.InvokeAsync<SeatGrant>(HubNames.Rejoin, seat.Room, seat.Token, _closing.Token);
        else if (Watching is string room) RoomChanged?.Invoke(await Connection.InvokeAsync<RoomView>(HubNames.Watch, room, _closing.Token));
    }
}
