using Microsoft.Extensions.Hosting;

namespace Halden.Tools.MatchServer.Rooms;

/// <summary>Sweeps the rooms in play for run-out shot clocks; every instance sweeps, and a forfeit is written once.</summary>
public sealed class ShotClock(RoomService rooms) : BackgroundService
{
    private static readonly TimeSpan s_period = TimeSpan.FromMilliseconds(250);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(s_period);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                await rooms.SweepClocksAsync();
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
            {
                // The store is unreachable for now; the next sweep tries again.
            }
        }
    }
}
