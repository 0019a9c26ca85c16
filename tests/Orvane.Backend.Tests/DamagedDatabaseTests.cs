using Orvane.Backend.Storage;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Tests;

/// <summary>A damaged SQLite file stops the start with one line saying what to do; an empty one is taken as new, with a word.</summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-damaged-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_file_with_damaged_pages_is_refused_naming_the_file_and_what_to_do()
    {
        var path = DamagedFile.Make(_folder, 50);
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
        var path = DamagedFile.Make(_folder, 50);
        var (code, lines) = await StartFailureTests.RunAsync("--urls", "http://127.0.0.1:0", "--db", path);
        Assert.Equal(5, code);
        Assert.StartsWith($"database {path} is damaged", Assert.Single(lines));
    }
}
