using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Orvane.Backend.Storage;

/// <summary>The database file cannot be opened or brought to this service's schema.</summary>
public sealed class DatabaseError(string message, Exception? inner = null) : InvalidOperationException(message, inner);

/// <summary>
/// The SQLite file in WAL mode. Writes run one after another on a writer thread that commits them in
/// groups (each write in a savepoint of its own) and answers each only after its group is committed;
/// reads use pooled connections of their own.
/// </summary>
public sealed class Database : IDisposable
{
    const int MaxGroup = 256;
    /// <summary>WAL size past which the writer, between two groups, checkpoints and truncates the log.</summary>
    public const long DefaultWalLimitBytes = 16L << 20;

    interface IWork
    {
        void Run(SqliteConnection c, SqliteTransaction tx);
        void Fail(Exception e);
        void Complete();
    }

    sealed class Work<T>(Func<SqliteConnection, SqliteTransaction, T> body) : IWork
    {
        readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T _result = default!;
        public Task<T> Task => _done.Task;
        public void Run(SqliteConnection c, SqliteTransaction tx) => _result = body(c, tx);
        public void Fail(Exception e) => _done.TrySetException(e);
        public void Complete() => _done.TrySetResult(_result);
    }

    readonly string _connectionString;
    readonly SqliteConnection _writer;
    readonly Lock _writeLock = new();
    readonly Channel<IWork> _queue = Channel.CreateBounded<IWork>(new BoundedChannelOptions(10_000) { SingleReader = true });
    readonly Thread _thread;
    readonly Timer _checkpoints;
    int _checkpointing;
    readonly long _walLimit;
    readonly string _walPath;

    public string Path { get; }

    readonly List<string> _notices = [];
    /// <summary>What the start found worth a word in the log: an empty file taken as new, a check cut short.</summary>
    public IReadOnlyList<string> Notices => _notices;

    /// <summary>Largest WAL size seen after a group, in bytes.</summary>
    public long LargestWal { get; private set; }

    public Database(string path, long walLimitBytes = DefaultWalLimitBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        _walPath = Path + "-wal";
        _walLimit = walLimitBytes;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var existing = new FileInfo(Path);
            if (existing.Exists && existing.Length == 0)
                _notices.Add($"database {Path} is an empty file: it is taken as a new database");
            _writer = Open();
            if (existing.Exists && existing.Length > 0 && DatabaseFileCheck.Run(_writer, Path) is { } cutShort) _notices.Add(cutShort);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            _writer?.Dispose();
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
            throw e is SqliteException { SqliteErrorCode: 11 or 26 } ? DatabaseFileCheck.Damaged(Path, e.Message) : new DatabaseError($"database {Path}: {e.Message}", e);
        }
        try
        {
            Exec(_writer, $"PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={_walLimit};");
            Migrate();
            // a log left by a killed process is folded in now rather than kept
            Exec(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (Exception e)
        {
            _writer.Dispose();
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
            if (e is DatabaseError) throw;
            throw new DatabaseError($"database {Path}: {e.Message}", e);
        }
        // passive checkpoints run beside the writer so that the writer's own truncating ones find little left to copy
        _checkpoints = new Timer(_ => Checkpoint(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        _thread = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite-writer" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> inside a write transaction; the task ends once that is committed.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var item = new Work<T>(work);
        await _queue.Writer.WriteAsync(item);
        return await item.Task;
    }

    void Checkpoint()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) == 1) return;
        try
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // busy or closing: the next tick tries again
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    void WriterLoop()
    {
        var group = new List<IWork>(MaxGroup);
        var done = new List<IWork>(MaxGroup);
        while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            group.Clear();
            done.Clear();
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out var w)) group.Add(w);
            lock (_writeLock)
            {
                try
                {
                    using var tx = _writer.BeginTransaction(deferred: false);
                    foreach (var w in group)
                    {
                        tx.Save("w");
                        try
                        {
                            w.Run(_writer, tx);
                            tx.Release("w");
                            done.Add(w);
                        }
                        catch (Exception e)
                        {
                            tx.Rollback("w");
                            tx.Release("w");
                            w.Fail(e);
                        }
                    }
                    tx.Commit();
                }
                catch (Exception e)
                {
                    foreach (var w in group) w.Fail(e);
                    done.Clear();
                }
            }
            foreach (var w in done) w.Complete();
            BoundWal();
        }
    }

    /// <summary>
    /// Between groups no write is open, so a truncating checkpoint only waits for readers, which are short;
    /// under any write rate the log therefore stays near the limit instead of growing without end.
    /// </summary>
    void BoundWal()
    {
        long size;
        try { size = new FileInfo(_walPath).Length; }
        catch (IOException) { return; }
        if (size > LargestWal) LargestWal = size;
        if (size < _walLimit) return;
        lock (_writeLock)
        {
            try
            {
                Exec(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException)
            {
                // readers kept it busy past the timeout: the next group tries again
            }
        }
    }

    SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        Exec(c, "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=10000;");
        return c;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public int SchemaVersion
    {
        get
        {
            using var cmd = _writer.CreateCommand();
            cmd.CommandText = "PRAGMA user_version;";
            return Convert.ToInt32(cmd.ExecuteScalar());
        }
    }

    void Migrate()
    {
        lock (_writeLock)
        {
            for (var v = SchemaVersion; v < Migrations.Steps.Length; v++)
            {
                using var tx = _writer.BeginTransaction();
                using var cmd = _writer.CreateCommand();
                cmd.Transaction = tx;
                // user_version cannot take a parameter; v is our own loop counter.
                cmd.CommandText = Migrations.Steps[v] + $"\nPRAGMA user_version = {v + 1};";
                cmd.ExecuteNonQuery();
                tx.Commit();
            }
            if (SchemaVersion > Migrations.Steps.Length)
                throw new DatabaseError($"database {Path} has schema version {SchemaVersion}, newer than this service ({Migrations.Steps.Length})");
        }
    }


    /// <summary>
    /// A read on a pooled connection of its own. Local reads are short, so they run on the caller's
    /// thread; with a token that can cancel they go to the pool and the wait ends at cancellation.
    /// </summary>
    public Task<T> ReadAsync<T>(Func<SqliteConnection, T> work, CancellationToken cancel = default)
    {
        if (cancel.CanBeCanceled) return Task.Run(() => Read(work), cancel).WaitAsync(cancel);
        try
        {
            return Task.FromResult(Read(work));
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        return work(c);
    }

    int _disposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        _queue.Writer.TryComplete();
        _thread.Join();
        _checkpoints.Dispose();
        while (Volatile.Read(ref _checkpointing) == 1) Thread.Sleep(1);
        lock (_writeLock)
        {
            Exec(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
            SqliteExtensions.Forget(_writer);
            _writer.Dispose();
        }
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}

static class SqliteExtensions
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = new();

    /// <summary>A command kept prepared on this connection; only for the connection's own thread; do not dispose it.</summary>
    public static SqliteCommand Reused(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cache = Prepared.GetOrCreateValue(c);
        if (!cache.TryGetValue(sql, out var cmd))
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, _) in args) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
            cache[sql] = cmd;
        }
        cmd.Transaction = tx;
        for (var i = 0; i < args.Length; i++) cmd.Parameters[i].Value = args[i].Value ?? DBNull.Value;
        return cmd;
    }

    public static void Forget(SqliteConnection c)
    {
        if (!Prepared.TryGetValue(c, out var cache)) return;
        foreach (var cmd in cache.Values) cmd.Dispose();
        Prepared.Remove(c);
    }

    public static SqliteCommand Command(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }
}
