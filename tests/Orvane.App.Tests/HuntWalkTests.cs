using Orvane.App.Hunt;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests;

/// <summary>Walking at the desk with the arrow keys: the dot and the position line follow at once.</summary>
// Shares the window collection: one hunt engine at a time beside the other hunt scene tests.
[Collection("Window")]
public class HuntWalkTests() : HuntSceneTest("orvane-hunt-walk")
{
    [Fact]
    public void A_held_arrow_key_moves_the_dot_within_a_second_while_the_games_fix_keeps_its_10_m_rule()
    {
        var gm = StartHunt(location: "walk", clock: new ManualClock(1.0 / 60));
        _runner.RunFrames(5);
        var dot = gm.currentPoint!;
        var before = dot.AnchoredPosition;
        double fixBefore = GPSLocation.instance!.Latitude;
        var hint = VeltoObject.FindObjectsOfType<HuntWalkHint>().Single().text!;
        var place = VeltoObject.FindObjectsOfType<HuntStatus>().Single().place!;
        string line = place.Value;
        var input = InputInjector.Of(_engine);
        input.PressKey(KeyCode.UpArrow);
        _runner.RunFrames(2);
        Assert.Equal("走動中：往北", hint.Value); // the first press shows at once
        _runner.RunFrames(60); // a second: 1.4 m north
        Assert.True(dot.AnchoredPosition.Y - before.Y > 1, $"the dot moved {dot.AnchoredPosition.Y - before.Y} map units in a second");
        Assert.Equal(before.X, dot.AnchoredPosition.X, 0.01);
        Assert.Equal(fixBefore, GPSLocation.instance.Latitude); // under 10 m: the game's fix stays
        _runner.RunFrames(60);
        Assert.NotEqual(line, place.Value); // 2.8 m: the fifth decimal of the latitude moved
        input.ReleaseKey(KeyCode.UpArrow);
        _runner.RunFrames(2);
        Assert.Equal(HuntWalkHint.Idle, hint.Value);
    }
}
