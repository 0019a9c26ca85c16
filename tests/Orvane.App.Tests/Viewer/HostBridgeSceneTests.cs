/*
 * Drives the viewer app through its host calls and checks which scene opens, how the screen is
 * turned and how the viewer is left. Each test starts the app with its own AppOptions through the
 * base class, then advances frames by hand, because scene loads and message delivery take effect
 * over frames rather than inside the call. Answers reach the app as options, as direct calls on
 * its objects or as messages posted to Feed, and what it asks of the host is read back from Calls.
 * Orientation is static state on Screen and DeviceOrientationManager, so it is read straight after
 * the step that sets it.
 */
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Orvane.App.Viewer;
using Velto;

namespace Orvane.App.Tests.Viewer;

public class HostBridgeSceneTests : ViewerAppTest
{
    /// <summary>
    /// 2 lies in range and opens its scene. 4 is past the end, 0 is below the start, and empty or
    /// non-numeric text is no number: these leave the player on Entry without an exception.
    /// </summary>
    [Theory]
    [InlineData("2", "BalloonHunt")]
    [InlineData("4", "Entry")]
    [InlineData("0", "Entry")]
    [InlineData("", "Entry")]
    [InlineData("two", "Entry")]
    public void The_host_answer_opens_scenes_one_to_three_only(string answer, string expected)
    {
        // With no scene option the app stays on Entry, so the answer can be given by calling the
        // branch manager directly.
        Start(new AppOptions());
        Assert.Equal("Entry", Engine.Scenes.ActiveScene.Name);
        GameObject.Find(nameof(MobileBranchMgr))!.GetComponent<MobileBranchMgr>()!.EnterVeltoScene(answer);
        // The load is not finished when EnterVeltoScene returns, hence the frames before the
        // check.
        Runner.RunFrames(2);
        Assert.Equal(expected, Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The viewer is already open when Start returns, pinned to landscape with automatic rotation
    /// off.
    /// </summary>
    [Fact]
    public void The_scene_option_is_answered_through_the_host_call()
    {
        Start(new AppOptions { Scene = "1" });
        Assert.Equal(ViewerScenes.HostFedName, Engine.Scenes.ActiveScene.Name);
        Assert.False(DeviceOrientationManager.AutoRotateScreen);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
    }

    /// <summary>
    /// The columns are the scene option, whether an external host is listening, the scene the run
    /// ends in, and whether the first Entry load builds the start page. With an external host the
    /// option 1 is not followed and the page is built, while the menu's name still opens the menu.
    /// </summary>
    [Theory]
    [InlineData(null, false, "Entry", true)]
    [InlineData("0", false, "Entry", true)]
    [InlineData("1", false, ViewerScenes.HostFedName, false)]
    [InlineData("2", false, "BalloonHunt", false)]
    [InlineData(ViewerScenes.MenuName, false, ViewerScenes.MenuName, false)]
    // an external host chooses where to go, or leaves the player on the start page
    [InlineData("1", true, "Entry", true)]
    [InlineData(ViewerScenes.MenuName, true, ViewerScenes.MenuName, false)]
    public void The_first_entry_builds_the_start_page_only_for_a_run_that_may_stay_there(string? scene, bool hostStdin, string opened, bool pageFirst)
    {
        var pages = new List<bool>();
        // Subscribed before Start, because the first Entry load happens during it. Each load of
        // Entry adds one record of whether the page existed at that moment, so the list keeps the
        // first visit apart from later ones.
        Engine.Scenes.SceneLoaded += s => { if (s.Name == "Entry") pages.Add(GameObject.Find("Launcher") is not null); };
        Start(new AppOptions { Scene = scene, HostStdin = hostStdin });
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == opened, 10));
        // Entry is loaded first in every case, even when the run goes straight on to another
        // scene, so there is a first record to read.
        Assert.Equal(pageFirst, pages[0]);

        // back home the start page is there
        Engine.Scenes.LoadScene(0);
        Runner.RunFrames(3);
        Assert.Equal("Entry", Engine.Scenes.ActiveScene.Name);
        // The last record belongs to the return home, where the page must exist whatever the first
        // visit did.
        Assert.True(pages[^1]);
    }

    /// <summary>
    /// The message is handed over with the start options, before the viewer scene and its parser
    /// exist, so it has to be kept until the parser can take it.
    /// </summary>
    [Fact]
    public void A_command_line_message_sent_before_the_parser_started_reaches_it()
    {
        var folder = Path.Combine(Engine.Application.DataPath, "tour");
        MakeTour(folder, ThreeScenes);
        var video = new HostMessage(nameof(MobileMediaParser), "SetVideoURL", "http://127.0.0.1:9/v.m3u8");
        Start(new AppOptions { Scene = "1", HostMessages = [video] });
        // A single entry keyed by the message's address shows that the message filled the manager,
        // not the tour written to the data folder.
        Assert.True(RunUntil(() => Mgr?.Data is { Length: 1 } d && d[0].SceneKey == video.Arg));
        Assert.True(Mgr!.IsJoystickMode);
    }

    [Fact]
    public void Tapping_home_twice_leaves_once_and_leaves_the_screen_portrait()
    {
        Start(new AppOptions { Scene = "1", ExitOnLeave = true });
        int unloads = 0;
        Engine.Application.UnloadRequested += () => unloads++;
        // Both taps go to the same parser with no frame between them, so the second arrives while
        // the first is still being carried out.
        var parser = VeltoObject.FindObjectOfType<MobileMediaParser>()!;
        parser.BackToHome();
        parser.BackToHome();
        Assert.True(RunUntil(() => Engine.HasQuit || Engine.Application.QuitRequested));
        // The extra frames give a second unload time to show up before the count is checked.
        Runner.RunFrames(5);
        Assert.Equal(1, unloads);
        Assert.True(Engine.Log.Memory.Contains("Unload結束等待片刻"));
    }

    [Fact]
    public void Leaving_without_exit_goes_home_in_portrait_with_rotation_off()
    {
        Start(new AppOptions { Scene = "1" });
        VeltoObject.FindObjectOfType<MobileMediaParser>()!.BackToHome();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == "Entry"));
        Assert.False(DeviceOrientationManager.AutoRotateScreen);
        // Read from the log because the screen does not stay portrait: Entry lays it out as
        // landscape again shortly after it loads.
        Assert.True(Engine.Log.Memory.Contains("Screen Orientation Changed: Portrait"));
    }

    /// <summary>
    /// The exchange has two rounds: the branch manager asks for a scene, then the parser in the
    /// opened viewer asks for its media.
    /// </summary>
    [Fact]
    public void An_external_host_is_asked_on_standard_output_and_its_answer_waits_for_the_ask()
    {
        Start(new AppOptions { HostStdin = true });
        // The argument of the call names the object that the answer must address, and the message
        // posted next uses that same name.
        Assert.Contains("""{"call":"tellVeltoWhichSceneToEnter","arg":"MobileBranchMgr"}""", Calls.ToString());
        Feed.Post(new HostMessage(nameof(MobileBranchMgr), "EnterVeltoScene", "1"), afterAsked: true);
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.HostFedName));
        // The viewer's media answer is held until the parser asked for it.
        Assert.Contains("""{"call":"sendMessageToVelto","arg":"MobileMediaParser"}""", Calls.ToString());
        Feed.Post(new HostMessage(nameof(MobileMediaParser), "SetVideoURL", "v.mp4"), afterAsked: true);
        Assert.True(RunUntil(() => Mgr?.Data is { Length: 1 }));
    }

    [Fact]
    public void A_toast_call_shows_its_text_in_the_window()
    {
        Start(new AppOptions());
        HostBridge.CallActivity("createToastByVeltoMsg", "你好");
        Runner.RunFrames(1);
        var toast = VeltoObject.FindObjectOfType<Orvane.App.Host.DesktopToast>()!;
        Assert.Equal(("你好", true), (toast.Message, toast.IsShowing));
        // Three seconds outlast the toast, so it must have hidden itself.
        Runner.RunSeconds(3);
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void The_sample_document_is_written_under_the_data_folder()
    {
        Start(new AppOptions { Scene = "1" });
        VeltoObject.FindObjectOfType<MobileMediaParser>()!.TryToWriteJsonFile();
        // One call writes both files. The T file is checked for line breaks, and the F file is
        // parsed back to show that the document survives the round trip.
        var indented = File.ReadAllText(Path.Combine(Engine.Application.DataPath, "JsonTestFile", "test T.json"));
        var compact = File.ReadAllText(Path.Combine(Engine.Application.DataPath, "JsonTestFile", "test F.json"));
        var doc = JsonRecord.FromJson<JsonDataFor360Plus>(compact)!;
        Assert.Contains("\n", indented);
        Assert.Equal([PanoramicMediaType.Photo, PanoramicMediaType.Video, PanoramicMediaType.Video], doc.MediaNodes.Select(n => n.MediaType));
        // The opening photo links to the two videos by their index in MediaNodes, one 30 degrees
        // to each side.
        Assert.Equal([(30f, 1), (-30f, 2)], doc.MediaNodes[0].Connections.Select(c => (c.Angle, c.Index)));
    }

    [Fact]
    public void Going_home_lays_the_screen_out_through_the_manager_so_a_later_pin_still_turns_it()
    {
        Start(new AppOptions { Scene = "1" });
        VeltoObject.FindObjectOfType<MobileMediaParser>()!.BackToHome();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == "Entry"));
        Runner.RunFrames(2);
        // Both values are compared to catch a layout that turns the screen without the manager
        // knowing. The pin to portrait below then has a real change to make.
        Assert.Equal((ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeLeft), (Screen.Orientation, DeviceOrientationManager.CurrentOrientation));
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.Portrait);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.True(Screen.Height > Screen.Width);
    }

    /// <summary>
    /// FaceUp is neither landscape nor portrait and gets the same match as portrait.
    /// </summary>
    [Theory]
    [InlineData(DeviceOrientation.LandscapeLeft, 1f)]
    [InlineData(DeviceOrientation.LandscapeRight, 1f)]
    [InlineData(DeviceOrientation.Portrait, 0f)]
    [InlineData(DeviceOrientation.FaceUp, 0f)]
    public void In_DellmarVideo2_the_screen_shape_switches_the_scalers_match_and_leaves_the_panels(DeviceOrientation o, float match)
    {
        Start(new AppOptions { Scene = ViewerScenes.DellmarName });
        Assert.Equal(ViewerScenes.DellmarName, Engine.Scenes.ActiveScene.Name);
        var panels = VeltoObject.FindObjectOfType<Brisvale.UIControl.ControlPanelMgr>()!;
        // Taken before the event, because the rule is that the panels stay as they were, whichever
        // of them was showing.
        bool landscape = panels._landscapePanel!.GameObject.ActiveSelf, portrait = panels._portraitPanel!.GameObject.ActiveSelf;
        panels.ScreenChangeEvent(o);
        Assert.Equal(match, panels._canvasScaler!.MatchWidthOrHeight);
        Assert.Equal((landscape, portrait), (panels._landscapePanel.GameObject.ActiveSelf, panels._portraitPanel.GameObject.ActiveSelf));
    }

    [Fact]
    public void DellmarVideo2_shows_a_single_panel_in_either_screen_shape()
    {
        Start(new AppOptions { Scene = ViewerScenes.DellmarName });
        var panels = VeltoObject.FindObjectOfType<Brisvale.UIControl.ControlPanelMgr>()!;
        // Landscape comes at both ends so that switching back from portrait is covered too.
        foreach (var o in new[] { DeviceOrientation.LandscapeLeft, DeviceOrientation.Portrait, DeviceOrientation.LandscapeRight })
        {
            panels.ScreenChangeEvent(o);
            Runner.RunFrames(2);
            // The manager is filtered out because the search by panel type can return it as well.
            // ActiveInHierarchy also counts a panel as hidden when a parent is inactive.
            var shown = VeltoObject.FindObjectsOfType<Brisvale.UIControl.PanoramaMediaControlPanel>(includeInactive: true)
                .Where(p => p != panels && p.GameObject.ActiveInHierarchy).ToArray();
            Assert.Single(shown);
        }
    }

    [Fact]
    public void Back_leaves_vr_first_then_the_viewer()
    {
        Start(new AppOptions { Scene = "1" });
        // the viewer's own rule (the tutorials' rule, asked first, passes while no tutorial shows)
        var rule = Mgr!.GameObject.GetComponent<Orvane.App.Host.BackRule>()!;
        var parser = VeltoObject.FindObjectOfType<MobileMediaParser>()!;
        Mgr!.IsVRMode = true;
        // OnBack returns true when it has handled the press. The first press is spent on leaving
        // VR and must not start the unload; the second finds VR off and starts it.
        Assert.True(rule.OnBack!());
        Assert.False(Mgr!.IsVRMode);
        Assert.False(parser.IsUnloading);
        Assert.True(rule.OnBack!());
        Assert.True(parser.IsUnloading);
    }
}
