/*
 * Limits how fast each connection may call the hub. InvokeMethodAsync keeps a bucket in the
 * connection's Items, takes one token per call and either passes the call on or throws. No timer
 * runs: Take works out the refill from the time since it was last called.
 */
using Microsoft.AspNetCore.SignalR;

namespace Halden.Game.Online.Hosting;

/// <summary>A token bucket per connection: a flood of calls is refused to its sender, call by call.</summary>
public sealed class CallRateFilter(ServerSettings settings, TimeProvider time) : IHubFilter
{
    private const string BucketKey = "calls";

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        IDictionary<object, object?> items = invocation.Context.Items;
        if (!items.TryGetValue(BucketKey, out object? held) || held is not Bucket bucket)
        {
            // A new bucket starts full, so a connection may spend its whole burst at once.
            bucket = new Bucket(settings.CallBurst, time.GetTimestamp());
            items[BucketKey] = bucket;
        }

        if (!bucket.Take(settings.CallBurst, settings.CallsPerSecond, time))
            throw new HubException("too many calls: slow down");
        return await next(invocation);
    }

    private sealed class Bucket(double tokens, long stamp)
    {
        private readonly Lock _lock = new();
        private double _tokens = tokens;
        private long _stamp = stamp;

        public bool Take(int burst, double perSecond, TimeProvider time)
        {
            lock (_lock)
            {
                long now = time.GetTimestamp();
                // With a burst of 10 and 5 per second, 0.4 tokens become 1.4 after 0.2 seconds, so
                // one call passes and 0.4 remain.
                _tokens = Math.Min(burst, _tokens + time.GetElapsedTime(_stamp, now).TotalSeconds * perSecond);
                // Moves on even when the call is refused, since that time has already been
                // credited.
                _stamp = now;
                if (_tokens < 1) return false;
                _tokens--;
                return true;
            }
        }
    }
}
