/*
 * Plays whole visits to the host-fed viewer on the headless engine: walking a tour, VR, leaving,
 * live reload, finger drags and simulated tracking. Each test writes the three-scene tour with
 * MakeTour, starts scene "1" on it and waits until the manager holds its three nodes and the scene
 * is unlocked. Only then does it act through the camera rig, buttons or injected input, and run
 * frames before it looks at the result. Loading happens partly off the main thread, so waits go by
 * condition and not by a frame count.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Brisvale.UIControl;
using Orvane.App.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Viewer;

public class ViewerEndToEndTests : ViewerAppTest
{
    [Fact]
    public void A_tour_from_the_host_is_walked_through_viewed_in_vr_and_left_to_the_host()
    {
        var json = MakeTour(Path.Combine(Engine.Application.DataPath, "tour"), ThreeScenes);
        Start(new AppOptions { Scene = "1", Json = json, ExitOnLeave = true });
        var player = VeltoObject.FindObjectOfType<MediaPlayController>()!;
        // Both conditions are needed: the data can be there while the first picture is still
        // loading and the scene locked.
        Assert.True(RunUntil(() => Mgr is { Data.Length: 3, IsSceneLocked: false }));
        var mgr = Mgr!;
        Assert.Equal(0, mgr.CurrentSceneIndex);
        Assert.Equal(MediaPlayController.EMediaType.Photo, player.CurrentMediaType);
        Assert.True(Engine.Log.Memory.Contains("從本地端載入圖片，路徑為 " + mgr.Data![0].SceneKey));
        Assert.False(mgr.IsJoystickMode);
        var fresh = mgr._freshPointClr;
        // Scene 0 has two connections, so only the first two points are in use; the list can hold
        // further, inactive ones.
        Assert.All(mgr.ScenePoints.Take(2), p => Assert.Equal(fresh, p.PointColor));

        // Walk ahead into the point leading to scene 1.
        var cam = VeltoObject.FindObjectOfType<CamController>()!;
        Assert.True(RunUntil(() =>
        {
            // The push stops once scene 1 is current, or it would carry the viewer on from the
            // centre that is asserted below.
            if (mgr.CurrentSceneIndex == 0) cam.MoveCam(new Vector3(0, 0, 60));
            return mgr.CurrentSceneIndex == 1;
        }));
        Assert.True(RunUntil(() => !mgr.IsSceneLocked));
        Assert.True(Engine.Log.Memory.Contains("從本地端載入圖片，路徑為 " + mgr.Data![1].SceneKey));
        // Entering a scene puts the rig back at the origin, whatever distance was walked to reach
        // the point.
        Assert.Equal(Vector3.Zero, cam.CamPos);
        var back = mgr.ScenePoints[0];
        // Scene 1 has one connection, back to scene 0. That scene was already visited, so its
        // point takes the walked colour, and the second point left from scene 0 must be switched
        // off.
        Assert.Equal((0, mgr._walkedPointClr), (back.ConnectSceneIndex, back.PointColor));
        Assert.False(mgr.ScenePoints[1].GameObject.ActiveSelf);

        // VR on and off from the panel's button.
        var vrButton = VeltoObject.FindObjectOfType<KestrelMediaControlPanel>()!._switchVRBtn!;
        var vr = VeltoObject.FindObjectOfType<BrisvaleVRCam>()!;
        vrButton.OnClick.Invoke();
        Runner.RunFrames(2);
        Assert.True(vr.IsVRMode && mgr.IsVRMode);
        Assert.True(vr._vrCamGroup!.ActiveSelf);
        Assert.False(vr._normalCamGroup!.ActiveSelf);
        vrButton.OnClick.Invoke();
        Runner.RunFrames(2);
        Assert.False(vr.IsVRMode);
        Assert.True(vr._normalCamGroup.ActiveSelf);

        // Home leaves the engine part: this host was told to exit.
        VeltoObject.FindObjectOfType<KestrelMediaControlPanel>()!._homeBtn!.OnClick.Invoke();
        // ExitOnLeave turns the home button into a request to quit, so the flag is awaited here
        // and not a scene change.
        Assert.True(RunUntil(() => Engine.Application.QuitRequested));
    }

    [Fact]
    public void A_watched_tour_reloads_on_change_and_stays_in_the_scene_that_showed()
    {
        var folder = Path.Combine(Engine.Application.DataPath, "tour");
        var json = MakeTour(folder, ThreeScenes);
        Start(new AppOptions { Scene = "1", Json = json, Watch = true });
        Assert.True(RunUntil(() => Mgr is { Data.Length: 3, IsSceneLocked: false }));
        Mgr!.ChangeScene(2);
        // Scene 2 must be fully shown before the file is rewritten, as it is the scene the reload
        // has to find again.
        Assert.True(RunUntil(() => !Mgr!.IsSceneLocked));
        // Scene 2 becomes node 1 of the new graph; the viewer stays on it.
        File.WriteAllText(json, """
            {"MediaNodes":[
              {"MediaURL":"DIR/scene-0.png","MediaType":1,"Connections":[{"Angle":0,"Index":1}]},
              {"MediaURL":"DIR/scene-2.png","MediaType":1,"Connections":[{"Angle":0,"Index":0}]}]}
            """.Replace("DIR", folder));
        // The write time is pushed ahead so that the rewrite differs from the first version even
        // where file times are coarse.
        File.SetLastWriteTimeUtc(json, DateTime.UtcNow.AddSeconds(5));
        // Mgr is looked up at each check and may be null during the reload. The index goes from 2
        // to 1 because the viewer follows the medium and not the old number.
        Assert.True(RunUntil(() => Mgr?.Data?.Length == 2 && Mgr.CurrentSceneIndex == 1));
        Assert.EndsWith("scene-2.png", Mgr!.CurrentScene!.SceneKey);
    }

    [Fact]
    public void Without_tracking_a_finger_drag_turns_the_view()
    {
        var json = MakeTour(Path.Combine(Engine.Application.DataPath, "tour"), ThreeScenes);
        Start(new AppOptions { Scene = "1", Json = json });
        var cam = VeltoObject.FindObjectOfType<CamController>()!;
        Assert.True(RunUntil(() => Mgr is { Data.Length: 3, IsSceneLocked: false }));
        Assert.False(cam.IsJoystickMode || cam.IsARModeSupported);
        float yaw = cam.View.Yaw;
        // Fingers only, as scripted input and touch screens send them: no mouse button is down.
        var fingers = InputInjector.Of(Engine);
        fingers.TouchDown(0, new Vector2(640, 400));
        // Seven moves of at most 50 pixels take the finger from x = 640 to 300, as a real drag
        // arrives in steps.
        for (int x = 600; x >= 300; x -= 50) fingers.TouchMove(0, new Vector2(x, 400));
        fingers.TouchUp(0);
        Runner.RunFrames(12);
        // The absolute difference is taken, so the test asks for a turn of more than 5 degrees but
        // not for its direction.
        Assert.True(Math.Abs(cam.View.Yaw - yaw) > 5, $"yaw {yaw} → {cam.View.Yaw}");
    }

    [Fact]
    public void With_simulated_tracking_walking_the_phone_walks_the_viewer()
    {
        var json = MakeTour(Path.Combine(Engine.Application.DataPath, "tour"), ThreeScenes);
        Start(new AppOptions { Scene = "1", Json = json, Ar = ArMode.Simulated });
        var cam = VeltoObject.FindObjectOfType<CamController>()!;
        // Tracking support is awaited as well, since the steps below move the rig only through the
        // tracked phone.
        Assert.True(RunUntil(() => Mgr is { Data.Length: 3, IsSceneLocked: false } && cam.IsARModeSupported));
        Assert.False(cam.IsJoystickMode);
        // The tracked phone walks ahead; its steps move the rig.
        InputState.Of(Engine).SetKey(KeyCode.W, true);
        Runner.RunSeconds(0.5);
        InputState.Of(Engine).SetKey(KeyCode.W, false);
        Runner.RunFrames(2);
        // Half a second of walking may already reach a cross point. The new scene then starts at
        // the origin, so a position near zero passes if the scene has changed.
        Assert.True(cam.CamPos.Length() > 0.05f || Mgr!.CurrentSceneIndex != 0, $"viewer at {cam.CamPos}");
    }
}
