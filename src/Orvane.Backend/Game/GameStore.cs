using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Caching.Memory;
using Orvane.Backend.Content;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Game;

public sealed record Outcome<T>(bool Success, string Msg, T? Data)
{
    public static Outcome<T> Ok(T data) => new(true, Messages.Ok, data);
    public static Outcome<T> Refused(string msg) => new(false, msg, default);
}

/// <summary>Devices, tokens, holdings and the rules for catches and alchemy, over either storage.</summary>
public sealed class GameStore(IGameStorage db, GameContent content, TimeProvider clock) : IDisposable
{
    public GameStore(Database db, GameContent content, TimeProvider clock) : this(new SqliteStorage(db), content, clock) { }

    public IGameStorage Storage => db;

    public const int TokensKeptPerDevice = 5;
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);
    /// <summary>Tokens held in memory at most; the others are read from the database.</summary>
    public const int TokenCacheEntries = 10_000;
    /// <summary>How long a token read from the database is believed without reading it again.</summary>
    public static readonly TimeSpan TokenCacheLifetime = TimeSpan.FromSeconds(10);

    readonly MemoryCache _tokens = new(new MemoryCacheOptions { SizeLimit = TokenCacheEntries });
    // bumped whenever tokens are dropped, so a check that read a dropped token just before cannot cache it
    long _dropEpoch;

    /// <summary>Also closes the storage.</summary>
    public void Dispose()
    {
        _tokens.Dispose();
        db.Dispose();
    }

    /// <summary>Whether the device has ever fetched a token.</summary>
    public Task<bool> DeviceKnownAsync(string uuid) => db.DeviceKnownAsync(uuid);

    public bool DeviceKnown(string uuid) => DeviceKnownAsync(uuid).GetAwaiter().GetResult();

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public string IssueToken(string uuid) => IssueTokenAsync(uuid).GetAwaiter().GetResult();

    public async Task<string> IssueTokenAsync(string uuid)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var hash = Hash(token);
        var now = Now;
        var dropped = await db.AddTokenAsync(uuid, hash, now, TokensKeptPerDevice);
        if (dropped.Count > 0)
        {
            Interlocked.Increment(ref _dropEpoch);
            foreach (var h in dropped) _tokens.Remove(Convert.ToHexString(h));
        }
        return token;
    }

    void Remember(string key, (string Uuid, long IssuedAt) entry) =>
        _tokens.Set(key, entry, new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = TokenCacheLifetime });

    public bool TokenMatches(string uuid, string token) => TokenMatchesAsync(uuid, token).GetAwaiter().GetResult();

    public async Task<bool> TokenMatchesAsync(string uuid, string token)
    {
        var hash = Hash(token);
        var key = Convert.ToHexString(hash);
        if (!_tokens.TryGetValue(key, out (string Uuid, long IssuedAt) entry))
        {
            var epoch = Volatile.Read(ref _dropEpoch);
            var found = await db.FindTokenAsync(hash);
            if (found is null) return false;
            entry = found.Value;
            Remember(key, entry);
            // tokens dropped meanwhile: this one may be among them
            if (Volatile.Read(ref _dropEpoch) != epoch) _tokens.Remove(key);
        }
        return entry.Uuid == uuid && Now - entry.IssuedAt < (long)TokenLifetime.TotalMilliseconds;
    }

    public Task<IReadOnlyList<CollectedData>> CollectedAsync(string uuid) => db.CollectedAsync(uuid);

    public IReadOnlyList<CollectedData> Collected(string uuid) => CollectedAsync(uuid).GetAwaiter().GetResult();

    /// <summary>Records one catch of balloon <paramref name="balloon"/> at chest <paramref name="chest"/>.</summary>
    public async Task<Outcome<CollectData>> CollectAsync(string uuid, int balloon, int chest)
    {
        if (!content.TryGetBalloon(balloon, out _)) return Outcome<CollectData>.Refused(Messages.UnknownBalloon);
        if (!content.ChestsById.TryGetValue(chest, out var point)) return Outcome<CollectData>.Refused(Messages.UnknownChest);
        var coolDownMs = (long)Math.Truncate(point.LimitTime) * 3_600_000L;
        var points = content.PointsFor(balloon);
        return await db.CollectAsync(uuid, balloon, chest, coolDownMs, points, Now);
    }

    /// <summary>Applies an alchemy: <paramref name="removes"/> consumed, <paramref name="ids"/> created, all or nothing.</summary>
    public async Task<Outcome<bool>> MergeAsync(string uuid, IReadOnlyList<int> ids, IReadOnlyList<int> removes)
    {
        foreach (var id in ids.Concat(removes))
            if (!content.TryGetBalloon(id, out _)) return Outcome<bool>.Refused(Messages.UnknownBalloon);
        if (!AlchemyRules.Allows(removes.Select(content.RarityOf).ToList(), ids.Select(content.RarityOf).ToList()))
            return Outcome<bool>.Refused(Messages.ImpossibleMerge);
        if (ids.Count == 0 && removes.Count == 0) return Outcome<bool>.Ok(true);
        return await db.MergeAsync(uuid, ids, removes, Now);
    }

    public long CountCatches() => db.CountCatchesAsync().GetAwaiter().GetResult();

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
