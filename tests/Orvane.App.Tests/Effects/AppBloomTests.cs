/*
 * Checks how the --bloom option and the stored preference combine, and which cameras receive the
 * bloom pass. Start writes the stored value, builds a session with the option and installs the
 * effect, in that order, so that Install sees both. The outcome is read from AppBloom.Enabled,
 * from the engine's preferences and from the render pipeline's passes for a camera.
 */
using Orvane.App.Effects;
using Velto;

namespace Orvane.App.Tests.Effects;

public sealed class AppBloomTests
{
    static (Engine Engine, AppSession Session) Start(bool? bloom, int? stored = null)
    {
        var engine = Engine.Create(EngineOptions.ForTests());
        if (stored is { } s) engine.Prefs.SetInt(AppBloom.SETTING_KEY, s);
        var session = new AppSession(new AppOptions { Headless = true, Bloom = bloom }, engine);
        AppBloom.Install(session);
        return (engine, session);
    }

    /// <summary>"--bloom" sets the kept setting; without it the setting stands (off when there is none).</summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, 1, false)]
    [InlineData(null, 1, true)]
    [InlineData(null, null, false)]
    public void The_option_sets_the_kept_setting_and_without_it_the_setting_decides(bool? option, int? stored, bool on)
    {
        var (engine, _) = Start(option, stored);
        // The helper hands the engine over undisposed, so the test takes ownership here.
        using var _e = engine;
        Assert.Equal(on, AppBloom.Enabled);
        // The option is written back to the preference: in the second row an explicit off turns a
        // stored 1 into 0.
        Assert.Equal(on ? 1 : 0, engine.Prefs.GetInt(AppBloom.SETTING_KEY, 0));
    }

    [Fact]
    public void Only_marked_cameras_glow_and_a_marked_one_only_while_its_condition_holds()
    {
        var (engine, _) = Start(true);
        using var _e = engine;
        var plain = new GameObject("plain").AddComponent<Camera>();
        var viewer = new GameObject("viewer").AddComponent<Camera>();
        var hunt = new GameObject("hunt").AddComponent<Camera>();
        BloomCamera.Mark(viewer);
        bool cameraViewOpen = false;
        BloomCamera.Mark(hunt, () => cameraViewOpen);
        // Asks the pipeline again on each call, so a changed condition or setting shows up without
        // marking the camera a second time.
        static bool Glows(Camera c) => RenderPipeline.PassesFor(c).Any(p => p is MobileBloom.MobileBloomPass);
        Assert.Equal((false, true, false), (Glows(plain), Glows(viewer), Glows(hunt)));
        cameraViewOpen = true;
        Assert.True(Glows(hunt));
        AppBloom.Enabled = false;
        Assert.False(Glows(viewer));
        // The fallback of 1 makes this assert meaningful: 0 can only come back if switching off
        // really stored it.
        Assert.Equal(0, engine.Prefs.GetInt(AppBloom.SETTING_KEY, 1));
    }
}
