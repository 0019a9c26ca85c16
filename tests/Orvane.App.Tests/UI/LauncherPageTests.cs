/*
 * Tests the start page as a user meets it: which experience cards appear, where they sit, and what
 * a tap on them opens. Launcher builds the real entry scene over a chosen set of registered scene
 * indices, and the tests then look objects up by their "Open …" names. Taps are simulated through
 * a hand-driven pointer source, with frames run between press and release.
 */
using System.Numerics;
using Orvane.App.Home;
using Orvane.App.Scenes;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.UI;

[Collection("Window")]
public class LauncherPageTests
{
    /// <summary>
    /// The caller owns the returned engine and has to dispose it. Experiences are registered as
    /// empty scenes named by index, such as "Experience2", which is enough to see where a card
    /// leads.
    /// </summary>
    static (Engine, HeadlessRunner) Launcher(params int[] experiences)
    {
        var engine = Engine.Create(EngineOptions.ForTests());
        UIScreen.SizeOverride = new Vector2(1280, 720);
        var session = new AppSession(new AppOptions { Headless = true }, engine);
        engine.Scenes.Register(0, EntryScene.Name, s => EntryScene.Build(s, session));
        engine.Scenes.Register(UiDemoScene.BuildIndex, UiDemoScene.Name, UiDemoScene.Build);
        foreach (var index in experiences) engine.Scenes.Register(index, $"Experience{index}", _ => { });
        engine.Scenes.LoadScene(0);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        return (engine, runner);
    }

    [Theory]
    [InlineData(new int[0], new string[0])]
    [InlineData(new[] { 2 }, new[] { "熱氣球尋寶" })]
    [InlineData(new[] { 3, 1, 2 }, new[] { "全景影音導覽", "熱氣球尋寶", "AR 拍貼亭" })]
    public void Only_the_experiences_this_build_has_get_a_card_in_table_order(int[] built, string[] cards)
    {
        var (engine, _) = Launcher(built);
        using (engine)
        {
            // Walks the experience table, not the built array, so the result keeps table order:
            // indices 3, 1, 2 still have to give the cards in the table's sequence.
            var shown = HomeExperiences.All.Select(e => GameObject.Find($"Open {e.Title}")).Where(g => g is not null).ToList();
            Assert.Equal(cards, shown.Select(g => g!.Name["Open ".Length..]));
            // side by side, left to right, none off the reference screen
            var xs = shown.Select(g => g!.GetComponent<RectTransform>()!.AnchoredPosition.X).ToList();
            Assert.Equal(xs.OrderBy(x => x), xs);
            // With x measured from the centre, a 1280-wide screen spans -640 to 640; the 180
            // margin leaves -460 to 460 for a card's anchored position.
            Assert.All(xs, x => Assert.InRange(x, -640 + 180, 640 - 180));
        }
    }

    [Fact]
    public void A_card_opens_its_experience_and_the_demo_row_its_page()
    {
        var (engine, runner) = Launcher(2);
        using (engine)
        {
            var pointers = new ManualPointerSource();
            EventSystem.Current!.PointerSource = pointers;
            // Corners 0 and 2 are diagonal opposites, so their average is the middle of the
            // rectangle. Press and release fall in separate frames.
            void Tap(string name)
            {
                var rt = GameObject.Find(name)!.GetComponent<RectTransform>()!;
                var corners = new Vector3[4];
                rt.GetWorldCorners(corners);
                var at = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
                pointers.Press(0, at); runner.RunFrames(1);
                pointers.Release(0); runner.RunFrames(2);
            }
            Assert.Null(GameObject.Find("Open 繪圖示範頁")); // not registered here
            Tap("Open UI 示範頁");
            Assert.Equal(UiDemoScene.Name, engine.Scenes.ActiveScene.Name);
            engine.Scenes.LoadScene(0);
            runner.RunFrames(2);
            EventSystem.Current!.PointerSource = pointers; // the new scene brought its own event system
            Tap("Open 熱氣球尋寶");
            Assert.Equal("Experience2", engine.Scenes.ActiveScene.Name);
        }
    }
}
