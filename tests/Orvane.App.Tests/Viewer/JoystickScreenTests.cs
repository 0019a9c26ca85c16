/*
 * Checks that joystick mode in landscape shows exactly one joystick, whether the mode comes from
 * loading a single video or from the panel's toggle in a three-scene tour. Both routes wait for
 * media data before the mode is checked.
 */
using Brisvale.UIControl;
using Orvane.App.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Viewer;

public class JoystickScreenTests : ViewerAppTest
{
    [Theory]
    [InlineData("video")]    // one medium: joystick mode from the start
    [InlineData("switch")]   // a tour, joystick switched on from the panel
    public void Joystick_mode_in_landscape_shows_one_joystick_at_the_lower_left(string how)
    {
        if (how == "video") Start(new AppOptions { Scene = "1", Video = "http://127.0.0.1:9/v.mp4" });
        else Start(new AppOptions { Scene = "1", Json = MakeTour(Path.Combine(Engine.Application.DataPath, "tour"), ThreeScenes) });
        Assert.True(RunUntil(() => Mgr?.Data is { Length: > 0 }));
        // Set only after the data has arrived; the video case must already be in joystick mode by
        // itself.
        if (how == "switch") VeltoObject.FindObjectOfType<KestrelMediaControlPanel>()!._joystickToggle!.IsOn = true;
        Runner.RunFrames(3);
        Assert.True(Mgr!.IsJoystickMode);
        var shown = VeltoObject.FindObjectsOfType<Joystick>().Where(j => j.GameObject.ActiveInHierarchy).ToArray();
        var stick = Assert.Single(shown);
        var rect = stick.GameObject.GetComponent<RectTransform>()!;
        // An anchor minimum of (0, 0) ties the stick to its parent's lower-left corner.
        Assert.Equal((0f, 0f), (rect.AnchorMin.X, rect.AnchorMin.Y));
    }
}
