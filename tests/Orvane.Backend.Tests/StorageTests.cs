/*
 * Runs the database class against real SQLite files in temporary folders, one folder per test. The
 * tests cover reopening, refusing a newer schema, writes that are grouped but fail singly, and the
 * size of the write-ahead log. Writes go through WriteAsync with a connection and transaction,
 * reads through Read, and a final row count shows what was really committed. Each test closes its
 * database before deleting the folder.
 */
using Microsoft.Data.Sqlite;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Tests;

public sealed class StorageTests
{
    [Fact]
    public async Task Schema_is_migrated_once_and_data_survives_a_reopen()
    {
        var dir = Directory.CreateTempSubdirectory("orvane-db-").FullName;
        var path = Path.Combine(dir, "x.db");
        using (var db = new Database(path))
        {
            Assert.True(db.SchemaVersion >= 1);
            await db.WriteAsync((c, tx) => c.Command(tx, "INSERT INTO devices(uuid, created_at) VALUES ('d', 1);").ExecuteNonQuery());
        }
        // The second constructor meets a schema that is already in place and must leave the row
        // written before it alone.
        using (var db = new Database(path))
            Assert.Equal(1L, db.Read(c => (long)c.Command(null, "SELECT count(*) FROM devices;").ExecuteScalar()!));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_database_from_a_newer_service_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("orvane-db-").FullName;
        var path = Path.Combine(dir, "new.db");
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left on it when the folder is deleted.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=false"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // user_version is an integer SQLite keeps in the file header, so the version alone,
            // without any tables, must cause the refusal.
            cmd.CommandText = "PRAGMA user_version = 999;";
            cmd.ExecuteNonQuery();
        }
        var e = Assert.Throws<DatabaseError>(() => new Database(path));
        Assert.Contains("999", e.Message);
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task A_failing_write_is_undone_alone_and_the_others_of_its_group_commit()
    {
        var dir = Directory.CreateTempSubdirectory("orvane-db-").FullName;
        using (var db = new Database(Path.Combine(dir, "g.db")))
        {
            // ToList starts all fifty writes before the first is awaited, which lets them fall
            // into shared groups.
            var writes = Enumerable.Range(0, 50).Select(i => db.WriteAsync((c, tx) =>
            {
                c.Command(tx, "INSERT INTO devices(uuid, created_at) VALUES ($u, 1);", ("$u", $"g{i}")).ExecuteNonQuery();
                // Throws after the insert has run, so the row has to be rolled back. This hits 3,
                // 13, 23, 33 and 43, which leaves 45 rows.
                if (i % 10 == 3) throw new InvalidOperationException("refused " + i);
                return i;
            })).ToList();
            foreach (var (w, i) in writes.Select((w, i) => (w, i)))
            {
                if (i % 10 == 3) await Assert.ThrowsAsync<InvalidOperationException>(() => w);
                else Assert.Equal(i, await w);
            }
            Assert.Equal(45L, db.Read(c => (long)c.Command(null, "SELECT count(*) FROM devices;").ExecuteScalar()!));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task The_log_stays_bounded_under_a_sustained_write_and_read_load()
    {
        var dir = Directory.CreateTempSubdirectory("orvane-db-").FullName;
        const long limit = 256 * 1024;
        using (var db = new Database(Path.Combine(dir, "w.db"), limit))
        {
            // The readers keep querying during the writes because an open read can keep SQLite
            // from resetting its log, which makes this the hard case for the limit.
            using var stop = new CancellationTokenSource();
            var readers = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
            {
                while (!stop.IsCancellationRequested)
                    db.Read(c => c.Command(null, "SELECT created_at FROM devices WHERE uuid = 'none';").ExecuteScalar());
            })).ToArray();
            var payload = new string('x', 200);
            // about 8 MB of rows and index, far more than the limit
            for (var round = 0; round < 25; round++)
                await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => db.WriteAsync((c, tx) =>
                    c.Reused(tx, "INSERT INTO devices(uuid, created_at) VALUES ($u, 1);", ("$u", $"{round}-{i}-{payload}")).ExecuteNonQuery())));
            // The readers loop until cancelled, so awaiting them first would never return.
            stop.Cancel();
            await Task.WhenAll(readers);
            Assert.Equal(25_000L, db.Read(c => (long)c.Command(null, "SELECT count(*) FROM devices;").ExecuteScalar()!));
            // the limit plus at most one group of writes
            Assert.InRange(db.LargestWal, 1, 4 * limit);
            // Measured while the database is open, since SQLite normally removes the log when the
            // last connection closes.
            Assert.True(new FileInfo(db.Path + "-wal").Length <= 4 * limit);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task A_log_left_behind_is_folded_in_and_truncated_at_start()
    {
        var dir = Directory.CreateTempSubdirectory("orvane-db-").FullName;
        var copy = Path.Combine(dir, "copy.db");
        using (var db = new Database(Path.Combine(dir, "k.db")))
        {
            for (var i = 0; i < 50; i++)
                await db.WriteAsync((c, tx) => c.Command(tx, "INSERT INTO devices(uuid, created_at) VALUES ($u, 1);", ("$u", $"k{i}")).ExecuteNonQuery());
            // the files as a killed process leaves them
            File.Copy(db.Path, copy);
            // Copied before the database is closed, because a clean close would fold the log in
            // and leave nothing to recover.
            File.Copy(db.Path + "-wal", copy + "-wal");
        }
        // Makes sure there is a log to fold in; with an empty one the test would prove nothing.
        Assert.True(new FileInfo(copy + "-wal").Length > 0);
        using (var db = new Database(copy))
        {
            // Checked before any read, so the constructor itself must have emptied the log. The
            // file still has to exist, or Length would throw.
            Assert.Equal(0, new FileInfo(copy + "-wal").Length);
            Assert.Equal(50L, db.Read(c => (long)c.Command(null, "SELECT count(*) FROM devices;").ExecuteScalar()!));
        }
        Directory.Delete(dir, true);
    }
}
