using Velto;

namespace Orvane.App.Hunt;

/// <summary>The hunt scene's objects that the game manager refers to.</summary>
public static class HuntSceneContent
{
    public static void Build(GameManager gm)
    {
        RenderSettings.Skybox = HuntLook.Sky();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camGo.Transform.Position = new System.Numerics.Vector3(0, 1.6f, 0);
        gm.background = HuntLook.Backdrop(camera);
        gm.noNet = Panel("noNet");
        gm.noGps = Panel("noGps");
        gm.noCam = Panel("noCam");
        gm.alert = Panel("alert");
        gm.pointObj = Panel("pointObj");
        gm.webCamIsOnObj = new GameObject("webCamIsOn");
        gm.webCamIsOffObj = new GameObject("webCamIsOff");
        gm.webCamIsOnObj.SetActive(false);
    }

    static GameObject Panel(string name)
    {
        var p = new GameObject(name);
        p.SetActive(false);
        return p;
    }
}
