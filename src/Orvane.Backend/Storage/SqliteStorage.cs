/*
 * Keeps devices, tokens, balloon holdings, awards, chest visits, catches and merges as rows in
 * SQLite. Queries go through `db.ReadAsync`; changes go through `db.WriteAsync`, whose callback
 * also receives the transaction that each of its commands must be given. Collecting and merging
 * make their checks before their first change, so a refusal comes back with nothing written. Times
 * and cool-downs are in milliseconds, and `now` comes from the caller.
 */
using Microsoft.Data.Sqlite;
using Orvane.Backend.Game;

namespace Orvane.Backend.Storage;

/// <summary>The game's data in one SQLite file; the single writer makes every write one after another.</summary>
public sealed class SqliteStorage(Database db) : IGameStorage
{
    public Database Database => db;

    public string Description => db.Path;

    public async Task<IReadOnlyList<byte[]>> AddTokenAsync(string uuid, byte[] hash, long now, int keep) => await db.WriteAsync((c, tx) =>
    {
        // A known device keeps its first `created_at`, because the insert is ignored when its row
        // exists.
        using (var cmd = c.Command(tx, "INSERT OR IGNORE INTO devices(uuid, created_at) VALUES ($u, $t);", ("$u", uuid), ("$t", now)))
            cmd.ExecuteNonQuery();
        using (var cmd = c.Command(tx, "INSERT INTO tokens(token_hash, uuid, issued_at) VALUES ($h, $u, $t);", ("$h", hash), ("$u", uuid), ("$t", now)))
            cmd.ExecuteNonQuery();
        var old = new List<byte[]>();
        // `LIMIT -1` means no limit, so this lists every token after the `keep` newest: with
        // `keep` 2 and tokens issued at 10, 20 and 30, only the one from 10 is returned and
        // deleted. The new token is already in the table and counts towards `keep`.
        using (var cmd = c.Command(tx, "SELECT token_hash FROM tokens WHERE uuid = $u ORDER BY issued_at DESC LIMIT -1 OFFSET $k;",
                   ("$u", uuid), ("$k", keep)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) old.Add((byte[])r[0]);
        foreach (var h in old)
            using (var cmd = c.Command(tx, "DELETE FROM tokens WHERE token_hash = $h;", ("$h", h)))
                cmd.ExecuteNonQuery();
        return (IReadOnlyList<byte[]>)old;
    });

    public Task<(string Uuid, long IssuedAt)?> FindTokenAsync(byte[] hash) => db.ReadAsync(c =>
    {
        using var cmd = c.Command(null, "SELECT uuid, issued_at FROM tokens WHERE token_hash = $h;", ("$h", hash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetString(0), r.GetInt64(1)) : ((string, long)?)null;
    });

    public Task<bool> DeviceKnownAsync(string uuid) => db.ReadAsync(c =>
    {
        using var cmd = c.Command(null, "SELECT 1 FROM devices WHERE uuid = $u;", ("$u", uuid));
        return cmd.ExecuteScalar() is not null;
    });

    public Task<IReadOnlyList<CollectedData>> CollectedAsync(string uuid) => db.ReadAsync(c =>
    {
        // Merging lowers counts without deleting rows, so balloons used up remain at zero and are
        // filtered out here.
        using var cmd = c.Command(null, "SELECT balloon, count FROM holdings WHERE uuid = $u AND count > 0 ORDER BY balloon;", ("$u", uuid));
        using var r = cmd.ExecuteReader();
        var list = new List<CollectedData>();
        while (r.Read()) list.Add(new CollectedData(r.GetInt32(0), r.GetInt64(1)));
        return (IReadOnlyList<CollectedData>)list;
    });

    public Task<Outcome<CollectData>> CollectAsync(string uuid, int balloon, int chest, long coolDownMs, double points, long now) => db.WriteAsync((c, tx) =>
    {
        if (coolDownMs > 0)
        {
            var q = c.Reused(tx, "SELECT caught_at FROM chest_visits WHERE uuid = $u AND chest = $c;", ("$u", uuid), ("$c", chest));
            // A chest without a visit gives no `long` and passes; a visit exactly `coolDownMs` ago
            // passes too.
            if (q.ExecuteScalar() is long last && now - last < coolDownMs) return CoolDown(coolDownMs, now - last);
        }
        // `RETURNING` gives the count after the change: 1 for a new row, otherwise the old count
        // plus one.
        var count = (long)c.Reused(tx,
            "INSERT INTO holdings(uuid, balloon, count) VALUES ($u, $b, 1) ON CONFLICT(uuid, balloon) DO UPDATE SET count = count + 1 RETURNING count;",
            ("$u", uuid), ("$b", balloon)).ExecuteScalar()!;
        // One affected row means the award is new; an ignored insert affects none, so a repeat
        // catch earns 0 points.
        var firstOfKind = c.Reused(tx, "INSERT OR IGNORE INTO awards(uuid, balloon, points, awarded_at) VALUES ($u, $b, $p, $t);",
            ("$u", uuid), ("$b", balloon), ("$p", points), ("$t", now)).ExecuteNonQuery() == 1;
        var awarded = firstOfKind ? points : 0;
        // The visit is stored even when `coolDownMs` is 0, so a later call with a cool-down
        // measures from it.
        c.Reused(tx,
            "INSERT INTO chest_visits(uuid, chest, caught_at) VALUES ($u, $c, $t) ON CONFLICT(uuid, chest) DO UPDATE SET caught_at = excluded.caught_at;",
            ("$u", uuid), ("$c", chest), ("$t", now)).ExecuteNonQuery();
        c.Reused(tx, "INSERT INTO catches(uuid, balloon, chest, points, caught_at) VALUES ($u, $b, $c, $p, $t);",
            ("$u", uuid), ("$b", balloon), ("$c", chest), ("$p", awarded), ("$t", now)).ExecuteNonQuery();
        return Outcome<CollectData>.Ok(new CollectData(count, awarded > 0, awarded));
    });

    /// <summary>
    /// Rounds the remaining wait up to whole minutes: 300,000 ms with 61,000 elapsed leaves
    /// 239,000, shown as 4.
    /// </summary>
    public static Outcome<CollectData> CoolDown(long coolDownMs, long sinceMs) =>
        Outcome<CollectData>.Refused(string.Format(Messages.CoolDown, (long)Math.Ceiling((coolDownMs - sinceMs) / 60_000.0)));

    public Task<Outcome<bool>> MergeAsync(string uuid, IReadOnlyList<int> ids, IReadOnlyList<int> removes, long now) => db.WriteAsync((c, tx) =>
    {
        // Duplicates are counted together, so removing 5, 5 and 7 needs two of balloon 5 and one
        // of 7. Every group is checked before any update, and before `ids` are credited, so new
        // balloons cannot pay for their own merge.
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
        // Only holdings grow here; no award is written, so a balloon gained by merging can still
        // earn points when first collected.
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

    /// <summary>
    /// Refused collects add no row, so they are not counted.
    /// </summary>
    public Task<long> CountCatchesAsync() => db.ReadAsync(c =>
    {
        using var cmd = c.Command(null, "SELECT count(*) FROM catches;");
        return (long)cmd.ExecuteScalar()!;
    });

    public Task PingAsync(CancellationToken cancel) => db.ReadAsync(c =>
    {
        using var cmd = c.Command(null, "SELECT 1;");
        return cmd.ExecuteScalar();
    }, cancel);

    /// <summary>
    /// Disposes the `Database` passed to the constructor, so whoever shares it through the property
    /// loses it as well.
    /// </summary>
    public void Dispose() => db.Dispose();
}
