/*
 * Tests single operations of the game manager: placing the models for a screenshot, stacking
 * cameras, handing control back and stopping location on quit. Each test builds its own manager
 * and calls the operation directly. The refused camera keeps the start-up chain from running, so
 * it cannot start location or requests in between.
 */
using System.Numerics;
using Orvane.Tests.Support;
using Velto;

namespace Orvane.Tests.Game;

public class ManagerOperationsTests() : HuntTest("camera")
{
    [Fact]
    public void ScreenShotInit_places_the_models()
    {
        var gm = BuildManager();
        var models = new GameObject("models").AddComponent<BallonModelList>();
        GameManager.SetBallonModelList(models);
        Assert.Same(models, gm.ballonModelList);
        gm.ARScreenShotInit();
        Assert.Equal(new Vector3(0, -1, 6), models.Transform.Position);
        Assert.Equal(new Vector3(0.3f), models.Transform.LocalScale);
    }

    [Fact]
    public void The_uiCamera_joins_the_arCamera_stack_once()
    {
        var gm = BuildManager();
        var ar = new GameObject("AR Camera").AddComponent<Camera>();
        gm.uiCamera = new GameObject("UI Camera").AddComponent<Camera>();
        gm.AddARCameraStack();
        // The second call must find the camera already stacked; a duplicate entry would fail the
        // comparison.
        gm.AddARCameraStack();
        Assert.Equal([gm.uiCamera], ar.CameraStack);
    }

    [Fact]
    public void AppQuit_hands_control_back()
    {
        var gm = BuildManager();
        bool unloaded = false;
        Application.UnloadRequested += () => unloaded = true;
        gm.AppQuit();
        Runner.RunFrames(1);
        Assert.True(unloaded);
        // AppQuit asks the host to unload the game and must leave the engine itself running,
        // unlike Application.Quit.
        Assert.False(Engine.HasQuit);
    }

    [Fact]
    public void Quitting_stops_the_location_service()
    {
        BuildManager();
        Devices.Location.SetProvider(new FixedLocationProvider(1, 2));
        // Started by hand, so that Stopped at the end can only come from quitting and not from a
        // service that never ran.
        Devices.Location.Start();
        Application.Quit();
        Runner.RunFrames(1);
        Assert.Equal(LocationServiceStatus.Stopped, Devices.Location.Status);
    }
}
