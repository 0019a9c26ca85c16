using Orvane.App.Scenes;
using Velto;

namespace Orvane.App.Hunt;

/// <summary>
/// On the phone, leaving the hunt unloads the whole engine part, kept objects included. The desktop goes on
/// to the start page instead, so the manager kept across loads is ended here, with the location service it
/// started, rather than running on against a scene that is gone.
/// </summary>
public static class HuntLeave
{
    public static void Watch(Engine engine, GameManager gm)
    {
        Action<Scene>? unloaded = null;
        unloaded = scene =>
        {
            if (scene.BuildIndex != HuntScene.BuildIndex) return;
            engine.Scenes.SceneUnloaded -= unloaded;
            if (VeltoObject.IsAlive(gm)) VeltoObject.DestroyImmediate(gm.GameObject);
            GPSLocation.onGPSUpdate = null;
            Devices.For(engine).Location.Stop();
            engine.Log.Info("Left the hunt: its game manager and the location service are stopped");
        };
        engine.Scenes.SceneUnloaded += unloaded;
    }
}
