using Orvane.App.Hunt;
using Velto;
using Velto.XR;

namespace Orvane.App.Booth;

/// <summary>
/// The AR camera's background on a desk: while the AR session runs, the back camera's feed fills the view
/// behind the scene (on a phone the AR framework draws it).
/// </summary>
public sealed class ArFeedBackdrop : Behaviour
{
    CameraTexture? _feed;
    Material? _material;

    protected override void Update()
    {
        if (_feed != null || ARSystem.Current.State < ARSessionState.SessionInitializing) return;
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var back = CameraTexture.Devices.FirstOrDefault(d => !d.IsFrontFacing);
        if (back.Name is null) return;
        _material = HuntLook.Backdrop(camera);
        _feed = new CameraTexture(back.Name, 960, 540);
        _feed.Play();
        _material.MainTexture = _feed;
        _material.SetColor("_Color", Color.White);
    }

    protected override void OnDestroy() => _feed?.Stop();
}
