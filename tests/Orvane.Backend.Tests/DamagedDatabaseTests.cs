using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Tests;

/// <summary>A damaged SQLite file stops the start with one line saying what to do; an empty one is taken as new, with a word.</summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-damaged-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>A database of some hundred pages, closed and checkpointed, with <paramref name="pages"/> pages in the middle overwritten.</summary>
    public static string Damaged(string folder, int pages)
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
        Assert.True(bytes.Length / page > pages + 20, $"{bytes.Length / page} pages");
        var garbage = new byte[pages * page];
        new Random(26).NextBytes(garbage);
        garbage.CopyTo(bytes, (bytes.Length / page / 2 - pages / 2) * page);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_file_with_damaged_pages_is_refused_naming_the_file_and_what_to_do()
    {
        var path = Damaged(_folder, 50);
        var e = Assert.Throws<DatabaseError>(() => new Database(path));
        Assert.StartsWith($"database {path} is damaged (", e.Message);
        Assert.EndsWith("restore it from a backup, or move it away to start with a new one", e.Message);
    }

    [Fact]
    public void An_empty_file_is_taken_as_a_new_database_with_a_word()
    {
        var path = Path.Combine(_folder, "backend.db");
        File.WriteAllBytes(path, []);
        using var db = new Database(path);
        Assert.True(db.SchemaVersion >= 1);
        Assert.Contains(db.Notices, n => n.Contains(path) && n.Contains("empty file"));
    }

    [Fact]
    public void A_sound_file_starts_without_a_word()
    {
        var path = Path.Combine(_folder, "backend.db");
        using (new Database(path)) { }
        using var db = new Database(path);
        Assert.Empty(db.Notices);
    }

    [Fact]
    public async Task The_service_refuses_a_damaged_file_in_one_line_with_exit_code_5()
    {
        var path = Damaged(_folder, 50);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Orvane.Backend.dll"), "--urls", "http://127.0.0.1:0", "--db", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the service started on a damaged file"); }
        Assert.Equal(5, p.ExitCode);
        var lines = ((await output) + (await error)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"database {path} is damaged", Assert.Single(lines));
    }
}
