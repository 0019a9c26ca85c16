using System.Globalization;
using Velto;

namespace Brisvale.Testing;

/// <summary>The entry scene's branch: asks the host which scene to enter and opens 1, 2 or 3 on its answer.</summary>
public class MobileBranchMgr : Behaviour
{
    protected override void Start()
    {
        try { HostBridge.CallActivity("tellVeltoWhichSceneToEnter", GameObject.Name); }
        catch (InvalidOperationException e) { Log.Error("tellVeltoWhichSceneToEnter: " + e.Message); }
        DeviceOrientationManager.AutoRotateScreen = false;
    }

    public void EnterVeltoScene(string sceneToEnter)
    {
        if (!int.TryParse(sceneToEnter, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) n = 0;
        EnterVeltoScene(n);
    }

    public void EnterVeltoScene(int sceneIndex)
    {
        if (sceneIndex is 1 or 2 or 3) SceneManager.LoadScene(sceneIndex);
    }
}
