namespace Orvane.Backend.Hosting;

/// <summary>
/// Token buckets by key, bounded in number. A bucket that has filled up again holds nothing a fresh one
/// would not, so it is dropped; when the table is still full, arbitrary entries go (their keys start
/// afresh, a little lenient), so a flood of new keys costs at most <see cref="Capacity"/> entries.
/// </summary>
public sealed class KeyedBuckets
{
    public const int DefaultCapacity = 100_000;

    struct Bucket
    {
        public double Tokens;
        public long At;
    }

    readonly Dictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    readonly Lock _lock = new();
    readonly TimeProvider _clock;
    readonly double _perSecond;

    /// <param name="perSecond">refill rate; 0 or less is no limit</param>
    /// <param name="burst">bucket size; 0 takes twice the rate (at least 1)</param>
    public KeyedBuckets(double perSecond, double burst, TimeProvider clock, int capacity = DefaultCapacity)
    {
        _perSecond = perSecond;
        Burst = burst > 0 ? burst : Math.Max(1, Math.Ceiling(perSecond * 2));
        Capacity = capacity;
        _clock = clock;
    }

    public bool Unlimited => _perSecond <= 0;
    public double Burst { get; }
    public int Capacity { get; }

    public int Count
    {
        get { lock (_lock) return _buckets.Count; }
    }

    double Seconds(long since) => (double)(_clock.GetTimestamp() - since) / _clock.TimestampFrequency;

    double Level(in Bucket b) => Math.Min(Burst, b.Tokens + Seconds(b.At) * _perSecond);

    /// <summary>Takes one token from the key's bucket; false when it is empty (nothing is taken then).</summary>
    public bool TryTake(string key)
    {
        if (Unlimited) return true;
        lock (_lock)
        {
            var level = _buckets.TryGetValue(key, out var b) ? Level(b) : Burst;
            if (level < 1) return false;
            if (!_buckets.ContainsKey(key) && _buckets.Count >= Capacity) Prune();
            _buckets[key] = new Bucket { Tokens = level - 1, At = _clock.GetTimestamp() };
            return true;
        }
    }

    /// <summary>Whether the key could take a token now, without taking it.</summary>
    public bool CanTake(string key)
    {
        if (Unlimited) return true;
        lock (_lock) return !_buckets.TryGetValue(key, out var b) || Level(b) >= 1;
    }

    /// <summary>Whether the key's bucket is full: nothing taken from it lately.</summary>
    public bool IsFull(string key)
    {
        if (Unlimited) return true;
        lock (_lock) return !_buckets.TryGetValue(key, out var b) || Level(b) >= Burst;
    }

    void Prune()
    {
        foreach (var (key, b) in _buckets)
            if (Level(b) >= Burst) _buckets.Remove(key);
        if (_buckets.Count < Capacity) return;
        // every entry busy: drop half, so that the next prune is as many inserts away
        var drop = _buckets.Count - Capacity / 2;
        foreach (var key in _buckets.Keys.Take(drop).ToList()) _buckets.Remove(key);
    }
}
