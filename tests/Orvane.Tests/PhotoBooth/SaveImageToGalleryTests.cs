/*
 * Checks saving a photo to the gallery, from the computed height to the written PNG. Rig builds an
 * engine with a camera, a loading animator and a saver that writes to a folder; tests call Save,
 * run frames until the result callback comes and then look at the file, the loading flag and the
 * log. The last test covers PhotoLoader's lookup by name.
 */
using Brisvale.PhotoBooth;
using Velto;

namespace Orvane.Tests.PhotoBooth;

public class SaveImageToGalleryTests
{
    /// <summary>
    /// The height is h × 1080 / w with the fraction dropped: 720 × 1080 / 1280 is 607.5 and gives
    /// 607.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 2340)]
    [InlineData(720, 1280, 1920)]
    [InlineData(1280, 720, 607)]
    public void The_photo_is_1080_wide_in_the_screens_shape(int w, int h, int expected) =>
        Assert.Equal(expected, SaveImageToGallery.PhotoHeight(w, h));

    /// <summary>
    /// The caller owns the returned engine and must dispose it; denied names the permissions the
    /// engine refuses.
    /// </summary>
    static (Engine, HeadlessRunner, SaveImageToGallery, Animator) Rig(params string[] denied)
    {
        var engine = Engine.Create(EngineOptions.ForTests() with { DeniedPermissions = denied });
        var runner = new HeadlessRunner(engine);
        new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var loadingGo = new GameObject("loading");
        var loading = loadingGo.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddParameter("Loading", AnimatorParameterType.Bool);
        loading.Controller = controller;
        var saver = new GameObject("saver").AddComponent<SaveImageToGallery>();
        saver.loading = loading;
        // The pictures go under the engine's own data path, not into a gallery of the machine.
        saver.gallery = new FolderGallery(engine) { Root = Path.Combine(engine.Application.DataPath, "pictures") };
        return (engine, runner, saver, loading);
    }

    [Fact]
    public void Two_saves_in_quick_succession_each_land_and_end()
    {
        var (engine, runner, saver, loading) = Rig();
        using var _ = engine;
        var results = new List<(bool, string?)>();
        saver.onSaveResult = (ok, path) => results.Add((ok, path));
        saver.Save();
        saver.Save();
        // The flag is already up when Save returns, before a frame has run.
        Assert.True(loading.GetBool("Loading"));
        // Bounded by 60 seconds of time and not by a frame count.
        Assert.True(runner.RunUntil(() => results.Count == 2, int.MaxValue, TimeSpan.FromSeconds(60)));
        Assert.All(results, r => Assert.True(r.Item1));
        // Two different paths show that the second save did not overwrite the first.
        Assert.Equal(2, results.Select(r => r.Item2).Distinct().Count());
        Assert.All(results, r => Assert.Equal((1080, SaveImageToGallery.PhotoHeight(Screen.Width, Screen.Height)), Size(r.Item2!)));
        Assert.False(loading.GetBool("Loading"));
        Assert.Equal(2, engine.Log.Memory.Messages.Count(m => m.StartsWith("Media save result: True ")));
    }

    [Fact]
    public void A_refused_storage_permission_ends_the_wait_instead_of_hanging()
    {
        var (engine, runner, saver, loading) = Rig("storage");
        using var _ = engine;
        (bool, string?)? result = null;
        saver.onSaveResult = (ok, path) => result = (ok, path);
        saver.Save();
        runner.RunFrames(3);
        // The callback still comes, with false and no path, so a caller waiting for it is
        // released; the loading flag and the running count must fall back too.
        Assert.Equal((false, (string?)null), result);
        Assert.False(loading.GetBool("Loading"));
        Assert.Equal(0, saver.Running);
        Assert.True(engine.Log.Memory.Contains("Permission result: Denied"));
    }

    static (int, int) Size(string png)
    {
        var image = ImageCodec.Decode(File.ReadAllBytes(png));
        return (image.Width, image.Height);
    }

    [Fact]
    public void The_photo_loader_finds_a_texture_by_its_exact_name_only()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var loader = new GameObject("l").AddComponent<PhotoLoader>();
        Assert.False(loader.TryGetTexture("a", out var none));
        Assert.Null(none);
        loader.Textures.Add(new Texture2D(1, 1) { Name = "Photo" });
        Assert.True(loader.TryGetTexture("Photo", out var found));
        Assert.Equal("Photo", found!.Name);
        // Differs from the stored name only in case.
        Assert.False(loader.TryGetTexture("photo", out _));
    }
}
