using System.Text.RegularExpressions;
using Npgsql;
using NpgsqlTypes;
using Orvane.Backend.Game;

namespace Orvane.Backend.Storage;

/// <summary>
/// The game's data in PostgreSQL, shared by any number of service instances. Each write is one
/// transaction that first locks the device's row, so one device's reports are decided one after
/// another whichever instance receives them; statements are parameterised only.
/// </summary>
public sealed partial class PostgresStorage : IGameStorage
{
    // any number will do, as long as nothing else on the database takes it
    const long MigrationLock = 0x4F7276616E65;
    /// <summary>
    /// Owns the connection pool; disposed by Dispose, or by the constructor when migration fails.
    /// </summary>
    readonly NpgsqlDataSource _source;

    /// <summary>
    /// Built without the password, because it is quoted in error messages.
    /// </summary>
    public string Description { get; }

    public const int ConnectSeconds = 3;
    public const int CommandSeconds = 5;
    public const int StartupSeconds = 60;
    readonly string _startupConnection;

    /// <summary>
    /// The key must open the text or follow a semicolon: "Port=5432; Host=db" matches, while a path
    /// such as "data/host.db" does not.
    /// </summary>
    [GeneratedRegex(@"(^|;)\s*(host|server)\s*=", RegexOptions.IgnoreCase)]
    private static partial Regex HostKey();

    public static bool IsConnectionString(string database) =>
        database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || HostKey().IsMatch(database);

    public PostgresStorage(string database)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = Parse(database);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or UriFormatException)
        {
            // the message may quote the text, and the text may hold a password
            throw new DatabaseError("the PostgreSQL connection string cannot be read (check its keys and the URL form)");
        }
        Description = $"postgresql://{builder.Username}@{builder.Host}:{builder.Port}/{builder.Database}";
        builder.Enlist = false;
        // no session state is ever set, so a pooled connection needs no DISCARD ALL, which would
        // also throw away the plans the catch function has cached; frequent statements stay prepared
        builder.NoResetOnClose = true;
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 16;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "orvane-backend";
        // a stalled database gives quick failures (503s) rather than requests that hang with it;
        // Npgsql's defaults (15 s to connect, 30 s a statement) are shortened; other values set in the
        // connection string stand
        if (builder.Timeout == 15) builder.Timeout = ConnectSeconds;
        if (builder.CommandTimeout == 30) builder.CommandTimeout = CommandSeconds;
        // a timed-out statement's connection is given up at once rather than after waiting (a thread
        // blocked for 2 s) for the frozen server to answer the cancel request
        if (builder.CancellationTimeout == 2000) builder.CancellationTimeout = -1;
        // start-up is no request: the migration may wait its turn behind another instance's, on a busy
        // server, for longer than a request would
        var startup = new NpgsqlConnectionStringBuilder(builder.ConnectionString)
        {
            Timeout = Math.Max(builder.Timeout, StartupSeconds), CommandTimeout = Math.Max(builder.CommandTimeout, StartupSeconds),
            Pooling = false,
        };
        _startupConnection = startup.ConnectionString;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
        try
        {
            Migrate();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException and not DatabaseError)
        {
            _source.Dispose();
            throw new DatabaseError($"database {Description}: {e.Message}", e);
        }
        catch
        {
            _source.Dispose();
            throw;
        }
    }

    /// <summary>Keyword form as Npgsql reads it, or a postgres:// URL with user, password, host, port, database and options.</summary>
    public static NpgsqlConnectionStringBuilder Parse(string database)
    {
        // Without "://" the text is taken as keyword form, and Npgsql rejects unknown keys with an
        // ArgumentException.
        if (!database.Contains("://")) return new NpgsqlConnectionStringBuilder(database);
        var url = new Uri(database);
        // Uri knows no default port for the postgres schemes and reports -1 when none is written,
        // hence the fallback to 5432.
        var b = new NpgsqlConnectionStringBuilder { Host = url.Host, Port = url.IsDefaultPort || url.Port < 0 ? 5432 : url.Port };
        // Split at the first colon only and before unescaping: "app:a:b" gives user "app" and
        // password "a:b", and an escaped %3A in the user name does not split it.
        var user = url.UserInfo.Split(':', 2);
        if (user[0].Length > 0) b.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1) b.Password = Uri.UnescapeDataString(user[1]);
        var name = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/'));
        if (name.Length > 0) b.Database = name;
        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // The limit of 2 keeps further "=" signs in the value; a key without "=" gets an empty
            // string.
            var kv = pair.Split('=', 2);
            b[Uri.UnescapeDataString(kv[0])] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return b;
    }

    void Migrate()
    {
        using var c = new NpgsqlConnection(_startupConnection);
        c.Open();
        using var tx = c.BeginTransaction();
        // instances starting together migrate one after another
        Exec(c, tx, "SELECT pg_advisory_xact_lock(@k);", ("k", MigrationLock));
        Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        using var read = new NpgsqlCommand("SELECT max(version) FROM schema_version;", c, tx);
        var version = read.ExecuteScalar() is int v ? v : 0;
        if (version > Migrations.PostgresSteps.Length)
            throw new DatabaseError($"database {Description} has schema version {version}, newer than this service ({Migrations.PostgresSteps.Length})");
        for (; version < Migrations.PostgresSteps.Length; version++)
            Exec(c, tx, Migrations.PostgresSteps[version]);
        Exec(c, tx, "DELETE FROM schema_version;");
        Exec(c, tx, "INSERT INTO schema_version(version) VALUES (@v);", ("v", version));
        tx.Commit();
    }

    public int SchemaVersion
    {
        get
        {
            using var c = _source.OpenConnection();
            using var cmd = new NpgsqlCommand("SELECT max(version) FROM schema_version;", c);
            return cmd.ExecuteScalar() is int v ? v : 0;
        }
    }

    /// <summary>
    /// Takes named parameters. The SQL may hold several statements, which the migration steps rely
    /// on.
    /// </summary>
    static void Exec(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Unnamed parameters bind by position, so the first argument is $1. Npgsql derives each
    /// database type from the .NET type, which is why callers cast counts to long for BIGINT.
    /// </summary>
    static NpgsqlBatchCommand Step(string sql, params object[] args)
    {
        var cmd = new NpgsqlBatchCommand(sql);
        foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
        return cmd;
    }

    /// <summary>Runs <paramref name="body"/> in a transaction holding the device's row lock; committed unless it refuses.</summary>
    async Task<T> InDeviceTransaction<T>(string uuid, Func<NpgsqlConnection, NpgsqlTransaction, Task<(T Result, bool Commit)>> body)
    {
        await using var c = await _source.OpenConnectionAsync();
        await using var tx = await c.BeginTransactionAsync();
        // The lock lasts until commit or rollback. For a uuid without a devices row nothing is
        // locked and the body still runs.
        await using (var lockRow = new NpgsqlCommand("SELECT 1 FROM devices WHERE uuid = $1 FOR UPDATE;", c, tx) { Parameters = { new() { Value = uuid } } })
            await lockRow.ExecuteScalarAsync();
        // If the body throws, the transaction is disposed uncommitted, which rolls it back.
        var (result, commit) = await body(c, tx);
        if (commit) await tx.CommitAsync();
        else await tx.RollbackAsync();
        return result;
    }

    /// <summary>
    /// Returns the hashes of the tokens pushed out. With keep 2 and two tokens stored, adding a
    /// newer third deletes the oldest and returns its hash.
    /// </summary>
    public async Task<IReadOnlyList<byte[]>> AddTokenAsync(string uuid, byte[] hash, long now, int keep)
    {
        await using var c = await _source.OpenConnectionAsync();
        await using var tx = await c.BeginTransactionAsync();
        await using var batch = new NpgsqlBatch(c, tx)
        {
            BatchCommands =
            {
                Step("INSERT INTO devices(uuid, created_at) VALUES ($1, $2) ON CONFLICT DO NOTHING;", uuid, now),
                // one device's tokens are added one after another, so exactly the newest stay
                Step("SELECT 1 FROM devices WHERE uuid = $1 FOR UPDATE;", uuid),
                Step("INSERT INTO tokens(token_hash, uuid, issued_at) VALUES ($1, $2, $3);", hash, uuid, now),
                Step("""
                     DELETE FROM tokens WHERE token_hash IN
                       (SELECT token_hash FROM tokens WHERE uuid = $1 ORDER BY issued_at DESC OFFSET $2)
                     RETURNING token_hash;
                     """, uuid, (long)keep),
            },
        };
        var dropped = new List<byte[]>();
        await using (var r = await batch.ExecuteReaderAsync())
        {
            // The batch yields one result set from the locking SELECT and one from DELETE ...
            // RETURNING. The column type tells them apart: the integer 1 is skipped and the hashes
            // are collected.
            do
                while (await r.ReadAsync())
                    if (r.GetFieldType(0) == typeof(byte[])) dropped.Add((byte[])r[0]);
            while (await r.NextResultAsync());
        }
        // The reader is closed by now; the connection cannot run the commit while it is open.
        await tx.CommitAsync();
        return dropped;
    }

    /// <summary>
    /// A read, tried once more on a fresh connection when the pooled one it got turns out broken (the
    /// database restarted since it was opened); a read changes nothing, so the retry is safe.
    /// </summary>
    async Task<T> Read<T>(string sql, object[] args, Func<NpgsqlDataReader, Task<T>> read, CancellationToken cancel = default)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await using var cmd = _source.CreateCommand(sql);
                foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
                await using var r = await cmd.ExecuteReaderAsync(cancel);
                return await read(r);
            }
            catch (NpgsqlException e) when (attempt == 0 && Broken(e))
            {
                // the pool's idle connections to the old server are broken too
                _source.Clear();
            }
        }
    }

    /// <summary>The connection was lost or the server went away, rather than the statement failing or timing out.</summary>
    static bool Broken(NpgsqlException e) =>
        e is PostgresException { SqlState: "57P01" or "57P02" or "57P03" }
        || e is not PostgresException && e.InnerException is IOException or System.Net.Sockets.SocketException or EndOfStreamException;

    public Task<(string Uuid, long IssuedAt)?> FindTokenAsync(byte[] hash) =>
        Read<(string, long)?>("SELECT uuid, issued_at FROM tokens WHERE token_hash = $1;", [hash],
            async r => await r.ReadAsync() ? (r.GetString(0), r.GetInt64(1)) : null);

    public Task<bool> DeviceKnownAsync(string uuid) =>
        Read("SELECT 1 FROM devices WHERE uuid = $1;", [uuid], r => r.ReadAsync());

    public Task<IReadOnlyList<CollectedData>> CollectedAsync(string uuid) =>
        Read<IReadOnlyList<CollectedData>>("SELECT balloon, count FROM holdings WHERE uuid = $1 AND count > 0 ORDER BY balloon;", [uuid], async r =>
        {
            var list = new List<CollectedData>();
            while (await r.ReadAsync()) list.Add(new CollectedData(r.GetInt32(0), r.GetInt64(1)));
            return list;
        });

    public async Task<Outcome<CollectData>> CollectAsync(string uuid, int balloon, int chest, long coolDownMs, double points, long now)
    {
        // the whole decision runs in the database, in one transaction and one round trip
        await using var cmd = _source.CreateCommand("SELECT since, total, awarded FROM orvane_collect($1, $2, $3, $4, $5, $6);");
        // The order must follow the parameters of orvane_collect, and the .NET types must fit its
        // signature: int for INTEGER, long for BIGINT, double for DOUBLE PRECISION.
        foreach (var v in new object[] { uuid, balloon, chest, coolDownMs, points, now }) cmd.Parameters.Add(new NpgsqlParameter { Value = v });
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        // A NULL total marks a refusal by cool-down; column 0 then holds the milliseconds since
        // the last visit.
        if (r.IsDBNull(1)) return SqliteStorage.CoolDown(coolDownMs, r.GetInt64(0));
        var awarded = r.GetDouble(2);
        return Outcome<CollectData>.Ok(new CollectData(r.GetInt64(1), awarded > 0, awarded));
    }

    public Task<Outcome<bool>> MergeAsync(string uuid, IReadOnlyList<int> ids, IReadOnlyList<int> removes, long now) =>
        InDeviceTransaction(uuid, async (c, tx) =>
        {
            // Counts duplicates, so removes of 5, 5, 7 need two of balloon 5 and one of balloon 7.
            var needed = removes.GroupBy(x => x).ToDictionary(g => g.Key, g => (long)g.Count());
            if (needed.Count > 0)
            {
                await using var q = new NpgsqlCommand("SELECT balloon, count FROM holdings WHERE uuid = $1 AND balloon = ANY($2);", c, tx)
                    { Parameters = { new() { Value = uuid }, new() { Value = needed.Keys.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer } } };
                var held = new Dictionary<int, long>();
                // The inner block closes the reader before the batch below uses the same
                // connection.
                await using (var r = await q.ExecuteReaderAsync())
                    while (await r.ReadAsync()) held[r.GetInt32(0)] = r.GetInt64(1);
                // A balloon without a row counts as 0 held. One shortage refuses the whole merge,
                // and false makes the caller roll back.
                if (needed.Any(n => held.GetValueOrDefault(n.Key) < n.Value)) return (Outcome<bool>.Refused(Messages.NotOwned), false);
            }
            await using var batch = new NpgsqlBatch(c, tx);
            // Cannot go below zero: the counts were checked above, and the device's row lock keeps
            // its other catches and merges out until commit.
            foreach (var (balloon, n) in needed)
                batch.BatchCommands.Add(Step("UPDATE holdings SET count = count - $1 WHERE uuid = $2 AND balloon = $3;", n, uuid, balloon));
            foreach (var group in ids.GroupBy(x => x))
                batch.BatchCommands.Add(Step(
                    "INSERT INTO holdings(uuid, balloon, count) VALUES ($1, $2, $3) ON CONFLICT (uuid, balloon) DO UPDATE SET count = holdings.count + $3;",
                    uuid, group.Key, (long)group.Count()));
            batch.BatchCommands.Add(Step("INSERT INTO merges(uuid, ids, removes, merged_at) VALUES ($1, $2, $3, $4);",
                uuid, string.Join(',', ids), string.Join(',', removes), now));
            await batch.ExecuteNonQueryAsync();
            return (Outcome<bool>.Ok(true), true);
        });

    public Task<long> CountCatchesAsync() =>
        Read("SELECT count(*) FROM catches;", [], async r => await r.ReadAsync() ? r.GetInt64(0) : 0);

    public Task PingAsync(CancellationToken cancel) => Read("SELECT 1;", [], r => r.ReadAsync(cancel), cancel);

    public void Dispose() => _source.Dispose();
}
