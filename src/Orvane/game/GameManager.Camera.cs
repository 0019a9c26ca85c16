using System.Collections;
using System.Numerics;
using Velto;

public partial class GameManager
{
    const float Deg2Rad = 0.017453292f;

    // the one opening routine; switching on again while it waits for a camera starts no second one
    Coroutine? _openingWebCam;

    /// <summary>Runs or stops the camera backdrop as the switch's active face says.</summary>
    public void OpenWebCamIfNeeds()
    {
        if (webCamIsOnObj != null && webCamIsOnObj.ActiveSelf)
        {
            background?.SetColor("_Color", new Color(1, 1, 1, 1));
            if (_openingWebCam == null) _openingWebCam = StartCoroutine(Opening());
        }
        else
        {
            StopCoroutine(_openingWebCam); // still waiting for a camera: it waits no more
            _openingWebCam = null;
            webcamTexture?.Stop();
            background?.SetColor("_Color", new Color(1, 1, 1, 0));
            RenderSettings.Skybox = skybox;
        }
    }

    IEnumerator Opening()
    {
        yield return OpenWebCamAsync();
        _openingWebCam = null;
    }

    public IEnumerator OpenWebCamAsync()
    {
        var devices = CameraTexture.Devices;
        webcamTexture ??= new CameraTexture(
            (int)MathF.Ceiling(Screen.Width * 0.75f),
            (int)MathF.Ceiling(Screen.Height * 0.75f));
        // Waits a frame at a time until a camera is listed, since devices[0] below would throw on
        // an empty array.
        while (devices.Length == 0)
        {
            yield return null;
            devices = CameraTexture.Devices; // a camera plugged in later is picked up
        }
        webcamTexture.DeviceName = devices[0].Name;
        webcamTexture.Play();
        if (background != null)
        {
            background.MainTexture = webcamTexture;
            int angle = webcamTexture.VideoRotationAngle;
            // The angle comes in degrees and _Rotation gets radians: 90 becomes about 1.571.
            background.SetFloat("_Rotation", angle * Deg2Rad);
            // An unmirrored picture is flipped on one axis: x at 0 or 180 degrees, y at 90 or 270.
            if (!webcamTexture.VideoVerticallyMirrored)
                background.MainTextureScale = angle % 180 == 0 ? new Vector2(-1, 1) : new Vector2(1, -1);
        }
        RenderSettings.Skybox = null;
    }

    public void CloseWebCam()
    {
        webcamTexture?.Stop();
        RenderSettings.Skybox = skybox;
    }

    public void ToggleWebCam()
    {
        bool on = webCamIsOnObj != null && webCamIsOnObj.ActiveSelf;
        webCamIsOnObj?.SetActive(!on);
        webCamIsOffObj?.SetActive(on);
        OpenWebCamIfNeeds();
    }
}
