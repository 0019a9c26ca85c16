/*
 * Tests saving pictures to a gallery that is a plain folder. SaveImageToGallery returns the
 * permission at once, while the outcome arrives later through a callback, so the tests run engine
 * frames until it has come. Each test has its own engine and puts the gallery under that engine's
 * data path.
 */
namespace Velto.Tests.Capture;

public class FolderGalleryTests
{
    /// <summary>
    /// The content doesn't matter here; the tests look only at paths and results.
    /// </summary>
    static Texture2D Image()
    {
        var t = new Texture2D(3, 2, false);
        t.Apply();
        return t;
    }

    [Fact]
    public void Two_saves_at_once_both_land_under_different_names()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var runner = new HeadlessRunner(engine);
        var gallery = new FolderGallery(engine) { Root = Path.Combine(engine.Application.DataPath, "pictures") };
        var results = new List<(bool Ok, string? Path)>();
        Assert.Equal(GalleryPermission.Granted, gallery.SaveImageToGallery(Image(), "GalleryTest", "Image.png", (ok, p) => results.Add((ok, p))));
        // The second save is asked for with the same name before any frame has run, so the first
        // has not yet reported its path when the second begins.
        Assert.Equal(GalleryPermission.Granted, gallery.SaveImageToGallery(Image(), "GalleryTest", "Image.png", (ok, p) => results.Add((ok, p))));
        // The frame count is left unlimited, so only the 60 seconds end a run in which a callback
        // fails to come.
        Assert.True(runner.RunUntil(() => results.Count == 2, int.MaxValue, TimeSpan.FromSeconds(60)));
        Assert.All(results, r => Assert.True(r.Ok));
        Assert.Equal(2, results.Select(r => r.Path).Distinct().Count());
        Assert.All(results, r => Assert.Equal(Path.Combine(gallery.Root, "GalleryTest"), Path.GetDirectoryName(r.Path)));
    }

    [Fact]
    public void A_refused_storage_permission_says_so_at_once_and_never_calls_back()
    {
        using var engine = Engine.Create(EngineOptions.ForTests() with { DeniedPermissions = ["storage"] });
        var runner = new HeadlessRunner(engine);
        var gallery = new FolderGallery(engine) { Root = Path.Combine(engine.Application.DataPath, "pictures") };
        bool called = false;
        Assert.Equal(GalleryPermission.Denied, gallery.SaveImageToGallery(Image(), "A", "Image.png", (_, _) => called = true));
        // Gives a late callback ten frames in which to show itself; checking straight after the
        // call would prove little.
        runner.RunFrames(10);
        Assert.False(called);
        // The root folder is not even created when permission is denied.
        Assert.False(Directory.Exists(gallery.Root));
    }

    /// <summary>
    /// Leading parent steps are dropped, so "../../escape" becomes "escape" and "../x.png" becomes
    /// "x.png". Where nothing usable is left, as with ".." or an empty name, the defaults "Album"
    /// and "Image.png" are used.
    /// </summary>
    [Theory]
    [InlineData("../../escape", "Image.png", "escape", "Image.png")]
    [InlineData("Album", "../x.png", "Album", "x.png")]
    [InlineData("..", "", "Album", "Image.png")]
    public void Album_and_file_names_stay_inside_the_gallery(string album, string file, string expectedAlbum, string expectedFile)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var runner = new HeadlessRunner(engine);
        var gallery = new FolderGallery(engine) { Root = Path.Combine(engine.Application.DataPath, "pictures") };
        string? path = null;
        gallery.SaveImageToGallery(Image(), album, file, (_, p) => path = p);
        Assert.True(runner.RunUntil(() => path != null, int.MaxValue, TimeSpan.FromSeconds(60)));
        Assert.Equal(Path.Combine(gallery.Root, expectedAlbum, expectedFile), path);
    }
}
