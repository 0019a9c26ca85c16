using System.Collections;
using Velto;

/// <summary>A test of turning the phone: pinned portrait, then a sideways tilt opens build index 1 and remembers the side.</summary>
public class 手機翻轉02 : Behaviour
{
    public const string SideKey = "LeftandRight";
    private bool _watching;

    protected override void Start()
    {
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.Portrait);
        StartCoroutine(WatchLater());
    }

    private IEnumerator WatchLater()
    {
        yield return new WaitForSeconds(0.8f);
        _watching = true;
    }

    protected override void Update()
    {
        if (!_watching) return;
        float x = Input.Acceleration.X;
        if (x > 0.9f) Open("右");
        else if (x < -0.9f) Open("左");
    }

    private void Open(string side)
    {
        _watching = false;
        SceneManager.LoadScene(1);
        Prefs.SetString(SideKey, side);
        Prefs.Save();
    }
}
