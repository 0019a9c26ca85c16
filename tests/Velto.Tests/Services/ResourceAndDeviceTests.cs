/*
 * Covers the engine services that touch disk or device: resources, the data folder, permissions
 * and the device identifier. The constructor fills a temporary content folder and starts an engine
 * on it. Resources, FileStore, Permissions and DeviceInfo are static, so tests that need other
 * options start a second engine and the calls then act on that one. Dispose closes the engine
 * before it deletes the content.
 */
namespace Velto.Tests.Services;

public sealed class ResourceAndDeviceTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("velto-content-").FullName;
    private readonly Engine _engine;

    public ResourceAndDeviceTests()
    {
        File.WriteAllText(Path.Combine(_content, "GASConfig.json"), "{\"tokenUrl\":\"http://127.0.0.1/t\"}");
        var search = Directory.CreateDirectory(Path.Combine(_content, "Teach", "Search")).FullName;
        // The names are chosen for sorting and filtering: 10 and 2 tell text order from numeric
        // order, and the dot file must not be listed.
        foreach (var n in new[] { "2", "10", "1", ".hidden" }) File.WriteAllText(Path.Combine(search, n + ".txt"), n);
        _engine = Engine.Create(EngineOptions.ForTests(contentPath: _content));
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_content, true);
    }

    [Fact]
    public void Loads_resources_by_name_and_lists_a_folder_in_name_order()
    {
        Assert.Equal("{\"tokenUrl\":\"http://127.0.0.1/t\"}", Resources.LoadText("GASConfig"));
        Assert.Equal("GASConfig", Resources.Load("GASConfig")!.Name);
        Assert.Null(Resources.LoadText("Missing"));
        // Sorted as text, "10" comes before "2"; the extension is dropped from names and .hidden
        // is left out.
        Assert.Equal(["1", "10", "2"], Resources.LoadAll<TextAsset>("Teach/Search").Select(t => t.Text));
        Assert.Empty(Resources.LoadAll<TextAsset>("Nowhere"));
        // A missing resource gives null, but a path that climbs out of the content folder is an
        // error.
        Assert.Throws<ArgumentException>(() => Resources.LoadText("../etc/passwd"));
    }

    [Fact]
    public void Files_are_written_whole_under_the_data_folder()
    {
        // The test does not create JsonTestFile, so the write has to make the folder. The relative
        // path is resolved against DataPath, while Exists below is given a full path.
        FileStore.WriteAllText("JsonTestFile/test T.json", "{}");
        Assert.Equal("{}", File.ReadAllText(Path.Combine(Application.DataPath, "JsonTestFile", "test T.json")));
        Assert.True(FileStore.Exists(Path.Combine(Application.DataPath, "JsonTestFile/test T.json")));
        Assert.Throws<ArgumentException>(() => FileStore.WriteAllText("../escape.txt", "x"));
    }

    /// <summary>
    /// "." and "notes/.." both resolve to the data folder itself, which is not a file inside it, so
    /// they are refused like "../a.txt". The suffix repeats the check for a folder written with a
    /// trailing slash.
    /// </summary>
    [Theory]
    [InlineData("", "notes/a.txt", true)]
    [InlineData("/", "notes/a.txt", true)]
    [InlineData("/", "../a.txt", false)]
    [InlineData("/", ".", false)]
    [InlineData("", "notes/..", false)]
    public void Data_folder_paths_stay_inside_it_however_the_folder_is_written(string folderSuffix, string relative, bool allowed)
    {
        var dir = Directory.CreateTempSubdirectory("velto-files-").FullName;
        try
        {
            // The constructor's engine is still alive; the file turning up under dir shows that
            // FileStore follows the engine created last.
            using var e = Engine.Create(EngineOptions.ForTests(dir + folderSuffix));
            if (allowed)
            {
                FileStore.WriteAllText(relative, "x");
                Assert.Equal("x", File.ReadAllText(Path.Combine(dir, relative)));
            }
            else Assert.Throws<ArgumentException>(() => FileStore.WriteAllText(relative, "x"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_content_folder_written_with_a_trailing_separator_still_finds_resources()
    {
        using var e = Engine.Create(EngineOptions.ForTests(contentPath: _content + "/"));
        Assert.Equal("1", Resources.LoadText("Teach/Search/1"));
        Assert.Equal(3, Resources.LoadAll<TextAsset>("Teach/Search").Length);
        // "Teach/.." leads back to the content folder itself and is refused even though it does
        // not leave it.
        Assert.Throws<ArgumentException>(() => Resources.LoadText("Teach/.."));
    }

    /// <summary>
    /// A denial may be a short name such as "camera" or the full permission name, and denying one
    /// permission leaves others granted, as the third row shows.
    /// </summary>
    [Theory]
    [InlineData("camera", "android.permission.CAMERA", false)]
    [InlineData("location", "android.permission.ACCESS_FINE_LOCATION", false)]
    [InlineData("location", "android.permission.CAMERA", true)]
    [InlineData("android.permission.CAMERA", "android.permission.CAMERA", false)]
    [InlineData("storage", "android.permission.WRITE_EXTERNAL_STORAGE", false)]
    public void Permissions_are_granted_unless_denied(string deny, string asked, bool granted)
    {
        using var e = Engine.Create(EngineOptions.ForTests() with { DeniedPermissions = [deny] });
        Assert.Equal(granted, Permissions.HasUserAuthorizedPermission(asked));
        string? answer = null;
        Permissions.RequestUserPermission(asked, n => answer = "granted", n => answer = "denied");
        // The answer must not arrive inside the request call; it is delivered by the next Tick, so
        // callers can finish their setup first.
        Assert.Null(answer);
        e.Tick();
        Assert.Equal(granted ? "granted" : "denied", answer);
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept()
    {
        var dir = Directory.CreateTempSubdirectory("velto-dev-").FullName;
        try
        {
            string first;
            using (Engine.Create(EngineOptions.ForTests(dir))) first = DeviceInfo.UniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            using (Engine.Create(EngineOptions.ForTests(dir))) Assert.Equal(first, DeviceInfo.UniqueIdentifier);
            // An unreadable identifier is replaced by a new one with a warning, so the device
            // counts as a different one afterwards.
            File.WriteAllText(Path.Combine(dir, "device-id"), "garbage");
            using (var e = Engine.Create(EngineOptions.ForTests(dir)))
            {
                Assert.NotEqual(first, DeviceInfo.UniqueIdentifier);
                Assert.True(e.Log.Memory.Contains("not valid", LogLevel.Warning));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
