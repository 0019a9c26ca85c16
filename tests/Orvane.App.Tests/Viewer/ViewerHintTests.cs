using Brisvale.Testing;
using Orvane.App.Viewer;
using Velto;

namespace Orvane.App.Tests.Viewer;

public class ViewerHintTests : ViewerAppTest
{
    [Fact]
    public void A_tour_says_how_to_move_and_to_walk_into_cross_points_then_the_hint_fades_away()
    {
        // a returning user: the first-run tutorial would hold the hint under it
        Prefs.SetString(LandscapeTutorial.FirstTimeKey, LandscapeTutorial.FirstTimeValue);
        var json = MakeTour(Path.Combine(Engine.Application.DataPath, "tour"), ThreeScenes);
        Start(new AppOptions { Scene = "1", Json = json });
        Assert.True(RunUntil(() => Mgr is { Data.Length: 3, IsSceneLocked: false }));
        Runner.RunFrames(2);
        var hint = VeltoObject.FindObjectOfType<ViewerHint>()!;
        Assert.True(hint.IsShowing);
        Assert.Contains("方向鍵", hint.Message);
        Assert.Contains("走進", hint.Message);
        Assert.True(hint.Group!.Alpha > 0.9f);
        Mgr!.IsJoystickMode = true;
        Runner.RunFrames(2);
        Assert.Contains("搖桿", hint.Message);
        Runner.RunSeconds(ViewerHint.ShownSeconds + ViewerHint.FadeSeconds + 1);
        Assert.False(hint.IsShowing);
    }

    [Theory]
    [InlineData(true, false, false, "搖桿")]     // one medium: the joystick, no cross points to name
    [InlineData(false, false, true, "方向鍵")]   // a tour without tracking: keys, and the cross points
    [InlineData(false, true, true, "轉動手機")]  // tracked phone: turn it to look
    public void The_hint_names_what_moves_the_viewer_in_its_mode(bool joystick, bool tracking, bool points, string names)
    {
        var text = ViewerHint.Compose(joystick, tracking, points);
        Assert.Contains(names, text);
        Assert.Equal(points, text.Contains("場景點"));
    }

    // The arrows turn the view and W/A/S/D move it: the hint and F1's list say so, not "arrows move".
    [Fact]
    public void The_hint_and_the_key_list_say_the_arrows_turn_and_wasd_moves()
    {
        var text = ViewerHint.Compose(joystick: false, tracking: false, hasCrossPoints: true);
        Assert.Contains("方向鍵轉向", text);
        Assert.Contains("W/A/S/D 移動", text);
        Assert.Contains(ViewerKeys.Help, k => k.Keys == "方向鍵" && k.What.StartsWith("轉向"));
        Assert.Contains(ViewerKeys.Help, k => k.Keys.Contains('W') && k.What.Contains("移動"));
    }
}
