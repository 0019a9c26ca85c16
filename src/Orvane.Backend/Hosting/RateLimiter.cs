/*
 * Limits how often a key may act: TryTake refills the key's bucket for the time passed, then
 * spends one token or refuses.
 */
using System.Collections.Concurrent;

namespace Orvane.Backend.Hosting;

/// <summary>Token bucket per key (a device): <c>ratePerSecond</c> sustained, twice that in a burst.</summary>
public sealed class RateLimiter(double ratePerSecond, TimeProvider clock)
{
    const int PruneAbove = 50_000;

    sealed class Bucket { public double Tokens; public long Stamp; }

    readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    /// <summary>
    /// The floor of 1 keeps slow rates usable: at 0.2 per second, twice the rate is 0.4, which
    /// could never pay for a whole token.
    /// </summary>
    double Burst => Math.Max(1, ratePerSecond * 2);

    public bool TryTake(string key)
    {
        if (ratePerSecond <= 0) return true;
        var now = clock.GetTimestamp();
        if (_buckets.Count > PruneAbove) Prune(now);
        var b = _buckets.GetOrAdd(key, _ => new Bucket { Tokens = Burst, Stamp = now });
        lock (b)
        {
            var elapsed = clock.GetElapsedTime(b.Stamp, now).TotalSeconds;
            b.Stamp = now;
            // At rate 5, an empty bucket holds 2 tokens after 0.4 seconds and stops at 10. Elapsed
            // time can be negative, since now is read before the lock.
            b.Tokens = Math.Min(Burst, b.Tokens + Math.Max(0, elapsed) * ratePerSecond);
            if (b.Tokens < 1) return false;
            b.Tokens -= 1;
            return true;
        }
    }

    void Prune(long now)
    {
        // A bucket idle long enough to refill equals a new one.
        foreach (var (key, b) in _buckets)
            if (clock.GetElapsedTime(b.Stamp, now).TotalSeconds * ratePerSecond >= Burst) _buckets.TryRemove(key, out _);
    }
}
