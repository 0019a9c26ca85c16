using Velto;

namespace Orvane.App.Hunt;

/// <summary>F4 switches between desktop panning and the phone's touch rules (emulated touch as a handheld).</summary>
public sealed class DeviceTypeSwitch : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.F4)) return;
        var next = SystemInfo.DeviceType == DeviceType.Handheld ? DeviceType.Desktop : DeviceType.Handheld;
        DeviceInfo.DeviceType = next;
        Log.Info(next == DeviceType.Handheld
            ? "Device: handheld (touch panning: one or two fingers, a finger added mid-gesture only zooms)"
            : "Device: desktop (every drag pans)");
    }
}
