/*
 * Checks that preferences persist across engine restarts and that damaged files are preserved.
 * Each test gets its own temporary folder, and starting an engine over that folder is what loads
 * prefs.json. Prefs is static, so the tests use it while an engine they created is alive.
 */
namespace Velto.Tests.Services;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velto-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private Engine NewEngine() => Engine.Create(EngineOptions.ForTests(_dir));

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_as_the_default()
    {
        using (var e = NewEngine())
        {
            Prefs.SetString("BallLimitTime12", "1700000000.5");
            Prefs.SetInt("LeftandRight", 3);
            Prefs.SetFloat("volume", 0.25f);
            Prefs.SetString("TEACH_KEY步驟", "done");
            // Save is not called here, so the values have to reach the disk through the engine's
            // shutdown.
            e.Application.Quit();
            e.Tick(); // quitting saves
        }
        // A leftover temporary file would mean that a save had not been completed.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
        using (NewEngine())
        {
            Assert.Equal("1700000000.5", Prefs.GetString("BallLimitTime12"));
            Assert.Equal(3, Prefs.GetInt("LeftandRight"));
            Assert.Equal(0.25f, Prefs.GetFloat("volume"));
            Assert.Equal("done", Prefs.GetString("TEACH_KEY步驟"));
            Assert.Equal("0", Prefs.GetString("BallLimitTime99", "0"));
            Assert.Equal(-1, Prefs.GetInt("nothing", -1));
            Assert.Equal(7, Prefs.GetInt("BallLimitTime12", 7)); // another type reads as the default
            Prefs.DeleteKey("LeftandRight");
            Assert.False(Prefs.HasKey("LeftandRight"));
        }
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, JSON whose top level is not an object, and a
    /// proper object holding text where an integer belongs.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    public void A_corrupt_file_is_logged_and_moved_aside(string content)
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), content);
        using var e = NewEngine();
        Assert.False(Prefs.HasKey("a"));
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(e.Log.Memory.Contains("corrupt", LogLevel.Error));
        // After the bad file has been moved away, saving must work again under the usual name.
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Assert.Contains("\"a\": 1", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }

    [Fact]
    public void Files_found_corrupt_within_the_same_second_are_all_kept()
    {
        string[] contents = ["{first", "{second", "{third"];
        foreach (var c in contents)
        {
            File.WriteAllText(Path.Combine(_dir, "prefs.json"), c);
            // The engine is created just to trigger loading. It is disposed at the end of each
            // pass, and the next pass writes a new bad file under the same name.
            using var e = NewEngine();
        }
        // Both sides are sorted because the order in which the folder lists its files is not part
        // of the check.
        var kept = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(contents.Order(), kept);
    }
}
