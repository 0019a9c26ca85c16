using Microsoft.Data.Sqlite;

namespace Orvane.Backend.Storage;

/// <summary>
/// The start-up check of an existing SQLite file: a damaged one refuses to start rather than serving
/// until the damaged pages are reached. The check reads every page, so on a very large file it is cut
/// short after <see cref="Time"/>.
/// </summary>
static class DatabaseFileCheck
{
    public static readonly TimeSpan Time = TimeSpan.FromSeconds(10);

    public static DatabaseError Damaged(string path, string what) =>
        new($"database {path} is damaged ({what}): restore it from a backup, or move it away to start with a new one");

    /// <summary>Throws <see cref="DatabaseError"/> for a damaged file; returns a notice when the check was cut short.</summary>
    public static string? Run(SqliteConnection c, string path)
    {
        using var stop = new Timer(_ => SQLitePCL.raw.sqlite3_interrupt(c.Handle), null, Time, Timeout.InfiniteTimeSpan);
        try
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check(1);";
            var result = cmd.ExecuteScalar() as string;
            if (result == "ok") return null;
            // the first fault found, on one line
            var found = (result ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith("***"));
            throw Damaged(path, string.Join("; ", found) is { Length: > 0 } what ? what : "no answer from the check");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 9)
        {
            return $"database {path}: the start-up check stopped after {Time.TotalSeconds:0} s, before the end of the file";
        }
    }
}
