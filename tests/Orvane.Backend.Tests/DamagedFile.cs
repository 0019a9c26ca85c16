using Microsoft.Data.Sqlite;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Testing;

/// <summary>SQLite files damaged on purpose, for the start-up check's tests and the resilience run.</summary>
public static class DamagedFile
{
    /// <summary>A database of some hundred pages, closed and checkpointed, with <paramref name="pages"/> pages in the middle overwritten.</summary>
    public static string Make(string folder, int pages)
    {
        var path = Path.Combine(folder, "backend.db");
        using (var db = new Database(path))
            db.WriteAsync((c, tx) =>
            {
                for (var i = 0; i < 4000; i++)
                    c.Command(tx, "INSERT INTO devices(uuid, created_at) VALUES ($u, $t);", ("$u", $"device-{i:D6}-{new string('x', 40)}"), ("$t", i)).ExecuteNonQuery();
                return 0;
            }).GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        const int page = 4096;
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length / page < pages + 20) throw new InvalidOperationException($"only {bytes.Length / page} pages");
        var garbage = new byte[pages * page];
        new Random(26).NextBytes(garbage);
        garbage.CopyTo(bytes, (bytes.Length / page / 2 - pages / 2) * page);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
