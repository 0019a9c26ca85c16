/*
 * Checks what Escape does in a plain scene, in a media scene and on the start page, and that F1
 * toggles the key help. Each test makes its own headless engine and steps frames by hand; the
 * Escape tests also register stub scenes, install the back key and load a scene before pressing.
 * Scene 0 plays the start page, so the name of the active scene afterwards tells whether the key
 * went home or was dealt with on the spot.
 */
using System.Numerics;
using Orvane.App.Host;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.UI;

[Collection("Window")]
public class BackAndKeyHelpTests
{
    /// <summary>
    /// Injects press and release back to back, then runs three frames; the asserts that follow rely
    /// on those frames for the key to be seen and for a scene change to finish.
    /// </summary>
    static void Press(Engine engine, HeadlessRunner runner, KeyCode key)
    {
        var injector = InputInjector.Of(engine);
        injector.PressKey(key);
        injector.ReleaseKey(key);
        runner.RunFrames(3);
    }

    [Theory]
    [InlineData(false, "Entry")]   // no rule of its own: back to the start page
    [InlineData(true, "Page")]     // the scene's rule dealt with it: it stays
    public void Esc_in_a_scene_follows_its_back_rule_or_goes_home(bool ruleHandles, string after)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        int asked = 0;
        engine.Scenes.Register(0, "Entry", _ => { });
        // The callback's return value decides the outcome: true keeps Page active, false lets the
        // back key load Entry. The counter proves the rule was asked exactly once either way.
        engine.Scenes.Register(5, "Page", _ => new GameObject("Rule").AddComponent<BackRule>().OnBack = () => { asked++; return ruleHandles; });
        BackKey.Install(engine);
        engine.Scenes.LoadScene(5);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        Press(engine, runner, KeyCode.Escape);
        Assert.Equal(1, asked);
        Assert.Equal(after, engine.Scenes.ActiveScene.Name);
        Assert.False(engine.HasQuit);
    }

    sealed class Loader : Behaviour, Brisvale.UIControl.ISceneLoader
    {
        public int Calls;
        public void BackToHome() => Calls++;
    }

    [Fact]
    public void Esc_in_a_media_scene_is_its_home_button()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        Loader? loader = null;
        engine.Scenes.Register(0, "Entry", _ => { });
        // The builder fills the captured variable, so it stays null until scene 5 has been built.
        engine.Scenes.Register(5, "Media", _ => loader = new GameObject("Loader").AddComponent<Loader>());
        BackKey.Install(engine);
        engine.Scenes.LoadScene(5);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        Press(engine, runner, KeyCode.Escape);
        Assert.Equal(1, loader!.Calls);
        Assert.Equal("Media", engine.Scenes.ActiveScene.Name); // the loader decides where home is
    }

    [Fact]
    public void Esc_on_the_start_page_quits()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        engine.Scenes.Register(0, "Entry", _ => { });
        BackKey.Install(engine);
        engine.Scenes.LoadScene(0);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        Press(engine, runner, KeyCode.Escape);
        Assert.True(engine.HasQuit);
        Assert.Equal(0, engine.Application.ExitCode);
    }

    [Fact]
    public void F1_shows_and_hides_the_keys()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        UIScreen.SizeOverride = new Vector2(1280, 720);
        var help = KeyHelp.Add([("Esc", "back")], shownAtStart: false, tab: true);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(1);
        Assert.False(help.Shown);
        Assert.True(GameObject.Find("Keys Tab")!.ActiveInHierarchy);
        Press(engine, runner, KeyCode.F1);
        Assert.True(help.Shown);
        // Tab and key list take turns: with the help shown, the lookup by name no longer finds the
        // tab.
        Assert.Null(GameObject.Find("Keys Tab"));
        Press(engine, runner, KeyCode.F1);
        Assert.False(help.Shown);
    }
}
