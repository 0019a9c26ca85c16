/*
 * Presses Escape through the engine's input injector and checks which part of the hunt answers it:
 * an open sheet closes first, and the next press leaves for scene 0. Tests begin with Start, which
 * has the base class install the back key, then SkipTutorial, since an open tutorial would take
 * the press meant for the sheet or the map. The second test also follows the manager's life:
 * leaving ends it and stops location, and loading the hunt again makes another.
 */
using Orvane.App.Host;
using Orvane.App.Scenes;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests;

/// <summary>Esc (the phone's back button) in the hunt, driven through the real key as the desktop run does.</summary>
// Shares the window collection: one hunt engine at a time beside the other hunt scene tests.
[Collection("Window")]
public class HuntBackKeyTests() : HuntSceneTest("orvane-hunt-back")
{
    void Start() => StartHunt(withBackKey: true);

    void Esc()
    {
        var injector = InputInjector.Of(_engine);
        injector.PressKey(KeyCode.Escape);
        injector.ReleaseKey(KeyCode.Escape);
        // These frames let the engine act on the press, a scene change included, so callers can
        // assert straight away.
        _runner.RunFrames(3);
    }

    /// <summary>Pages through a tutorial the opened sheet brought up, so the next Esc is the sheet's.</summary>
    void SkipTutorial()
    {
        // Each Esc moves the tutorial on. The cap of 20 turns one that never closes into the
        // failed assertion below instead of an endless loop, and a null teach or teachObj counts
        // as closed.
        for (int i = 0; i < 20 && GameManager.gm!.teach?.teachObj?.ActiveInHierarchy == true; i++) Esc();
        Assert.False(GameManager.gm!.teach?.teachObj?.ActiveInHierarchy == true, "the tutorial did not close");
    }

    /// <summary>
    /// Passing true finds inactive objects too, which is needed to look at a sheet before it opens
    /// and after it closes.
    /// </summary>
    static GameObject Sheet(string name) => VeltoObject.FindObjectsOfType<RectTransform>(true).First(r => r.GameObject.Name == name).GameObject;

    static void Click(string name) => VeltoObject.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == name).OnClick.Invoke();

    string Scene => _engine.Scenes.ActiveScene.Name;

    [Theory]
    [InlineData("SearchButton", "ChestList")]
    [InlineData("BagButton", "Bag")]
    [InlineData("HandBookButton", "HandBook")]
    public void Esc_closes_the_open_sheet_first_then_the_map_goes_to_the_start_page(string opener, string sheet)
    {
        Start();
        _runner.RunFrames(2);
        SkipTutorial();
        Click(opener);
        Assert.True(_runner.RunUntil(() => Sheet(sheet).ActiveInHierarchy && GameManager.gm!.canClick, 1_000_000, TimeSpan.FromSeconds(30)), sheet + " did not open");
        _runner.RunFrames(2);
        SkipTutorial();
        Assert.True(Sheet(sheet).ActiveInHierarchy);

        Esc();
        Assert.Equal(HuntScene.Name, Scene);
        Assert.False(Sheet(sheet).ActiveInHierarchy);

        Esc();
        Assert.NotEqual(HuntScene.Name, Scene);
        Assert.Equal(0, _engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Leaving_the_hunt_ends_its_kept_manager_and_coming_back_starts_it_again()
    {
        Start();
        _runner.RunFrames(2);
        SkipTutorial();
        var first = GameManager.gm!;
        Esc();
        Assert.Equal(0, _engine.Scenes.ActiveScene.BuildIndex);
        // Counted after leaving, so the Skip below judges only what is logged while the start page
        // runs.
        int logged = _engine.Log.Memory.Entries.Count();
        _runner.RunSeconds(3); // the start page runs on for a while

        Assert.False(VeltoObject.IsAlive(first));
        Assert.Empty(VeltoObject.FindObjectsOfType<GameManager>(true));
        Assert.NotEqual(LocationServiceStatus.Running, Devices.For(_engine).Location.Status);
        var since = _engine.Log.Memory.Entries.Skip(logged).Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.True(since.Count == 0, string.Join("\n", since));

        _engine.Scenes.LoadScene(HuntScene.BuildIndex);
        _runner.RunFrames(2);
        // Checked before WaitForStartUp, because that wait reads the static GameManager.gm and an
        // old manager that had finished loading would satisfy it at once.
        Assert.NotSame(first, GameManager.gm);
        WaitForStartUp();
        Assert.Equal(LocationServiceStatus.Running, Devices.For(_engine).Location.Status);
    }

}
