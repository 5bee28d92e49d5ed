using Microsoft.Extensions.Hosting;

namespace Halden.Game.Online.Hosting;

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
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The store is unreachable for now (a Redis fault, a time-out); the next sweep tries again.
            }
        }
    }
}
