using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Caching.Memory;
using Orvane.Backend.Content;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Game;

public sealed record Outcome<T>(bool Success, string Msg, T? Data)
{
    public static Outcome<T> Ok(T data) => new(true, Messages.Ok, data);
    public static Outcome<T> Refused(string msg) => new(false, msg, default);
}

/// <summary>Devices, tokens, holdings and the rules for catches and alchemy.</summary>
public sealed class GameStore(Database db, GameContent content, TimeProvider clock) : IDisposable
{
    public const int TokensKeptPerDevice = 5;
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);
    /// <summary>Tokens held in memory at most; the others are read from the database.</summary>
    public const int TokenCacheEntries = 10_000;
    /// <summary>How long a token read from the database is believed without reading it again.</summary>
    public static readonly TimeSpan TokenCacheLifetime = TimeSpan.FromSeconds(10);

    readonly MemoryCache _tokens = new(new MemoryCacheOptions { SizeLimit = TokenCacheEntries });
    // bumped whenever tokens are dropped, so a check that read a dropped token just before cannot cache it
    long _dropEpoch;

    public void Dispose() => _tokens.Dispose();

    /// <summary>Whether the device has ever fetched a token.</summary>
    public bool DeviceKnown(string uuid) => db.Read(c =>
    {
        using var cmd = c.Command(null, "SELECT 1 FROM devices WHERE uuid = $u;", ("$u", uuid));
        return cmd.ExecuteScalar() is not null;
    });

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public string IssueToken(string uuid) => IssueTokenAsync(uuid).GetAwaiter().GetResult();

    public async Task<string> IssueTokenAsync(string uuid)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var hash = Hash(token);
        var now = Now;
        var dropped = await db.WriteAsync((c, tx) =>
        {
            using (var cmd = c.Command(tx, "INSERT OR IGNORE INTO devices(uuid, created_at) VALUES ($u, $t);", ("$u", uuid), ("$t", now)))
                cmd.ExecuteNonQuery();
            using (var cmd = c.Command(tx, "INSERT INTO tokens(token_hash, uuid, issued_at) VALUES ($h, $u, $t);", ("$h", hash), ("$u", uuid), ("$t", now)))
                cmd.ExecuteNonQuery();
            var old = new List<byte[]>();
            using (var cmd = c.Command(tx, "SELECT token_hash FROM tokens WHERE uuid = $u ORDER BY issued_at DESC LIMIT -1 OFFSET $k;",
                       ("$u", uuid), ("$k", TokensKeptPerDevice)))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) old.Add((byte[])r[0]);
            foreach (var h in old)
                using (var cmd = c.Command(tx, "DELETE FROM tokens WHERE token_hash = $h;", ("$h", h)))
                    cmd.ExecuteNonQuery();
            return old;
        });
        if (dropped.Count > 0)
        {
            Interlocked.Increment(ref _dropEpoch);
            foreach (var h in dropped) _tokens.Remove(Convert.ToHexString(h));
        }
        return token;
    }

    void Remember(string key, (string Uuid, long IssuedAt) entry) =>
        _tokens.Set(key, entry, new MemoryCacheEntryOptions { Size = 1, AbsoluteExpirationRelativeToNow = TokenCacheLifetime });

    public bool TokenMatches(string uuid, string token)
    {
        var hash = Hash(token);
        var key = Convert.ToHexString(hash);
        if (!_tokens.TryGetValue(key, out (string Uuid, long IssuedAt) entry))
        {
            var epoch = Volatile.Read(ref _dropEpoch);
            var found = db.Read(c =>
            {
                using var cmd = c.Command(null, "SELECT uuid, issued_at FROM tokens WHERE token_hash = $h;", ("$h", hash));
                using var r = cmd.ExecuteReader();
                return r.Read() ? (r.GetString(0), r.GetInt64(1)) : ((string, long)?)null;
            });
            if (found is null) return false;
            entry = found.Value;
            Remember(key, entry);
            // tokens dropped meanwhile: this one may be among them
            if (Volatile.Read(ref _dropEpoch) != epoch) _tokens.Remove(key);
        }
        return entry.Uuid == uuid && Now - entry.IssuedAt < (long)TokenLifetime.TotalMilliseconds;
    }

    public IReadOnlyList<CollectedData> Collected(string uuid) => db.Read(c =>
    {
        using var cmd = c.Command(null, "SELECT balloon, count FROM holdings WHERE uuid = $u AND count > 0 ORDER BY balloon;", ("$u", uuid));
        using var r = cmd.ExecuteReader();
        var list = new List<CollectedData>();
        while (r.Read()) list.Add(new CollectedData(r.GetInt32(0), r.GetInt64(1)));
        return list;
    });

    /// <summary>Records one catch of balloon <paramref name="balloon"/> at chest <paramref name="chest"/>.</summary>
    public async Task<Outcome<CollectData>> CollectAsync(string uuid, int balloon, int chest)
    {
        if (!content.TryGetBalloon(balloon, out _)) return Outcome<CollectData>.Refused(Messages.UnknownBalloon);
        if (!content.ChestsById.TryGetValue(chest, out var point)) return Outcome<CollectData>.Refused(Messages.UnknownChest);
        var coolDownMs = (long)Math.Truncate(point.LimitTime) * 3_600_000L;
        var points = content.PointsFor(balloon);
        var now = Now;
        return await db.WriteAsync((c, tx) =>
        {
            if (coolDownMs > 0)
            {
                var q = c.Reused(tx, "SELECT caught_at FROM chest_visits WHERE uuid = $u AND chest = $c;", ("$u", uuid), ("$c", chest));
                if (q.ExecuteScalar() is long last && now - last < coolDownMs)
                {
                    var minutes = (long)Math.Ceiling((coolDownMs - (now - last)) / 60_000.0);
                    return Outcome<CollectData>.Refused(string.Format(Messages.CoolDown, minutes));
                }
            }
            var count = (long)c.Reused(tx,
                "INSERT INTO holdings(uuid, balloon, count) VALUES ($u, $b, 1) ON CONFLICT(uuid, balloon) DO UPDATE SET count = count + 1 RETURNING count;",
                ("$u", uuid), ("$b", balloon)).ExecuteScalar()!;
            var firstOfKind = c.Reused(tx, "INSERT OR IGNORE INTO awards(uuid, balloon, points, awarded_at) VALUES ($u, $b, $p, $t);",
                ("$u", uuid), ("$b", balloon), ("$p", points), ("$t", now)).ExecuteNonQuery() == 1;
            var awarded = firstOfKind ? points : 0;
            c.Reused(tx,
                "INSERT INTO chest_visits(uuid, chest, caught_at) VALUES ($u, $c, $t) ON CONFLICT(uuid, chest) DO UPDATE SET caught_at = excluded.caught_at;",
                ("$u", uuid), ("$c", chest), ("$t", now)).ExecuteNonQuery();
            c.Reused(tx, "INSERT INTO catches(uuid, balloon, chest, points, caught_at) VALUES ($u, $b, $c, $p, $t);",
                ("$u", uuid), ("$b", balloon), ("$c", chest), ("$p", awarded), ("$t", now)).ExecuteNonQuery();
            return Outcome<CollectData>.Ok(new CollectData(count, awarded > 0, awarded));
        });
    }

    /// <summary>Applies an alchemy: <paramref name="removes"/> consumed, <paramref name="ids"/> created, all or nothing.</summary>
    public async Task<Outcome<bool>> MergeAsync(string uuid, IReadOnlyList<int> ids, IReadOnlyList<int> removes)
    {
        foreach (var id in ids.Concat(removes))
            if (!content.TryGetBalloon(id, out _)) return Outcome<bool>.Refused(Messages.UnknownBalloon);
        if (!AlchemyRules.Allows(removes.Select(content.RarityOf).ToList(), ids.Select(content.RarityOf).ToList()))
            return Outcome<bool>.Refused(Messages.ImpossibleMerge);
        if (ids.Count == 0 && removes.Count == 0) return Outcome<bool>.Ok(true);
        var now = Now;
        return await db.WriteAsync((c, tx) =>
        {
            foreach (var group in removes.GroupBy(x => x))
            {
                using var q = c.Command(tx, "SELECT count FROM holdings WHERE uuid = $u AND balloon = $b;", ("$u", uuid), ("$b", group.Key));
                var held = q.ExecuteScalar() is long n ? n : 0;
                if (held < group.Count()) return Outcome<bool>.Refused(Messages.NotOwned);
            }
            foreach (var group in removes.GroupBy(x => x))
                using (var cmd = c.Command(tx, "UPDATE holdings SET count = count - $n WHERE uuid = $u AND balloon = $b;",
                           ("$n", group.Count()), ("$u", uuid), ("$b", group.Key)))
                    cmd.ExecuteNonQuery();
            foreach (var group in ids.GroupBy(x => x))
                using (var cmd = c.Command(tx,
                           "INSERT INTO holdings(uuid, balloon, count) VALUES ($u, $b, $n) ON CONFLICT(uuid, balloon) DO UPDATE SET count = count + $n;",
                           ("$u", uuid), ("$b", group.Key), ("$n", group.Count())))
                    cmd.ExecuteNonQuery();
            using (var cmd = c.Command(tx, "INSERT INTO merges(uuid, ids, removes, merged_at) VALUES ($u, $i, $r, $t);",
                       ("$u", uuid), ("$i", string.Join(',', ids)), ("$r", string.Join(',', removes)), ("$t", now)))
                cmd.ExecuteNonQuery();
            return Outcome<bool>.Ok(true);
        });
    }

    public long CountCatches() => db.Read(c =>
    {
        using var cmd = c.Command(null, "SELECT count(*) FROM catches;");
        return (long)cmd.ExecuteScalar()!;
    });

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
