using Microsoft.Data.Sqlite;

namespace Orvane.Backend.Storage;

/// <summary>
/// The SQLite file in WAL mode. Writes go through one connection, one transaction at a time;
/// reads use pooled connections of their own.
/// </summary>
public sealed class Database : IDisposable
{
    readonly string _connectionString;
    readonly SqliteConnection _writer;
    readonly Lock _writeLock = new();

    public string Path { get; }

    public Database(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        _writer = Open();
        Exec(_writer, "PRAGMA journal_mode=WAL;");
        Migrate();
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
                throw new InvalidOperationException($"database {Path} has schema version {SchemaVersion}, newer than this service ({Migrations.Steps.Length})");
        }
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction; it commits only if the work returns normally.</summary>
    public T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (_writeLock)
        {
            using var tx = _writer.BeginTransaction(deferred: false);
            var result = work(_writer, tx);
            tx.Commit();
            return result;
        }
    }

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        return work(c);
    }

    public void Dispose()
    {
        lock (_writeLock) _writer.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}

static class SqliteExtensions
{
    public static SqliteCommand Command(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }
}
