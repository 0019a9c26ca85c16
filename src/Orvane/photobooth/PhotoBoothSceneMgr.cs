using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;
using Velto.XR;

namespace Brisvale.PhotoBooth;

/// <summary>
/// The AR photo booth: the camera image (through the AR session when the device has AR, else the booth's
/// own feed on a quad behind the model), one balloon model to choose, place and turn, and the shutter that
/// hides the controls, takes the photo and flashes white with a shutter sound.
/// </summary>
public class PhotoBoothSceneMgr : Behaviour
{
    public GameObject[] _arrIgnoreWhileCapturing = [];
    public ScreenshotManager? _screenshotMgr;
    public GameObject[] _arrBalloonObj = [];
    public Button[] _arrBalloonBtn = [];
    public DragInputHandler? _inputHandle;
    public Image? _whiteFlashImg;
    public AudioSource? _camShutterAudio;
    public ARSession? _arSession;
    public GameObject? _notificationObj;
    public Button? _confirmBtn;
    public Material? _mobileCamMat;
    public DrawCamMesh? _mobileCamDrawer;
    public Camera? _originCam;
    public Camera? _arSessionCam;
    /// <summary>Shown when fallback mode finds no usable back camera (the desk's answer to a device without one).</summary>
    public GameObject? _noCameraObj;
    public Mesh? _selfMadeMesh;
    public bool _isMobileCamAvailable;

    /// <summary>The open camera of fallback mode, if one opened.</summary>
    public CameraTexture? MobileCamTexture { get; private set; }

    /// <summary>The model shown now.</summary>
    public int BalloonIndex { get; private set; } = -1;

    protected override void Start() => StartCoroutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        _notificationObj?.SetActive(false);
        _confirmBtn?.OnClick.AddListener(() => _notificationObj?.SetActive(false));
        if (_arSession != null) _arSession.Enabled = false;
        if (ARSession.State is ARSessionState.None or ARSessionState.CheckingAvailability)
            yield return ARSession.CheckAvailability();
        Log.Info("AR session state: " + ARSession.State);
        if (ARSession.State == ARSessionState.Unsupported)
        {
            _notificationObj?.SetActive(true);
            if (_arSessionCam != null) _arSessionCam.Enabled = false;
            if (_originCam != null)
            {
                _originCam.Enabled = true;
                _inputHandle?.SetCamera(_originCam);
            }
            _SwitchToMobileCamMode();
        }
        else if (_arSession != null) _arSession.Enabled = true;
        for (int i = 0; i < _arrBalloonBtn.Length; i++)
        {
            int index = i;
            _arrBalloonBtn[i].OnClick.AddListener(() => SetBalloonToObserve(index));
        }
        SetBalloonToObserve(0);
    }

    public void BackToHome() => Application.Unload();

    // set from the press until the controls are back: a second press before the facility starts would
    // otherwise remember the controls as hidden and leave them hidden for good
    bool _capturing;

    public void StartCapture()
    {
        if (_screenshotMgr == null || _screenshotMgr.IsCapturing || _capturing) return;
        StartCoroutine(_CaptureCoroutine());
    }

    public void SetBalloonToObserve(int balloonIndex)
    {
        if (balloonIndex < 0 || balloonIndex >= _arrBalloonObj.Length) return;
        for (int i = 0; i < _arrBalloonObj.Length; i++) _arrBalloonObj[i].SetActive(i == balloonIndex);
        BalloonIndex = balloonIndex;
        _inputHandle?.SetObjToObserve(_arrBalloonObj[balloonIndex]);
    }

    internal IEnumerator _CaptureCoroutine()
    {
        _capturing = true;
        var shown = new bool[_arrIgnoreWhileCapturing.Length];
        for (int i = 0; i < shown.Length; i++)
        {
            shown[i] = _arrIgnoreWhileCapturing[i].ActiveInHierarchy;
            _arrIgnoreWhileCapturing[i].SetActive(false);
        }
        yield return new WaitForEndOfFrame();
        if (_screenshotMgr != null) yield return _screenshotMgr.Capture();
        for (int i = 0; i < shown.Length; i++) _arrIgnoreWhileCapturing[i].SetActive(shown[i]);
        _capturing = false;
        StartCoroutine(_FlashCoroutine(0.15f, 0.4f));
    }

    internal IEnumerator _FlashCoroutine(float fadeinTime, float fadeoutTime)
    {
        if (_whiteFlashImg == null) yield break;
        var clear = new Color(0, 0, 0, 0);
        float ctr = 0;
        _whiteFlashImg.Color = clear;
        _whiteFlashImg.GameObject.SetActive(true);
        if (_camShutterAudio?.Clip is { } clip) _camShutterAudio.PlayOneShot(clip);
        while (ctr < fadeinTime)
        {
            ctr += Time.DeltaTime;
            _whiteFlashImg.Color = Color.Lerp(clear, Color.White, Math.Min(1, ctr / fadeinTime));
            yield return null;
        }
        ctr = 0;
        while (ctr < fadeoutTime)
        {
            ctr += Time.DeltaTime;
            _whiteFlashImg.Color = Color.Lerp(Color.White, clear, Math.Min(1, ctr / fadeoutTime));
            yield return null;
        }
        _whiteFlashImg.GameObject.SetActive(false);
    }

    /// <summary>The feed quad: four corners, texture coordinates turned by the camera's rotation, mirrored for a front camera.</summary>
    internal static Mesh _GenerateSquareMesh(float width, float height, float videoRotateAngle, bool isFrontFacing)
    {
        float w = width / 2, h = height / 2;
        var vertices = new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0) };
        var uv = FeedUvs(videoRotateAngle, isFrontFacing);
        var mesh = new Mesh { Name = "CamFeedQuad", Vertices = vertices, Uv = uv };
        mesh.SetIndices([0, 1, 3, 2], MeshTopology.Quads);
        mesh.RecalculateBounds();
        return mesh;
    }

    internal static Vector2[] FeedUvs(float angle, bool isFrontFacing)
    {
        while (angle < 0) angle += 360;
        while (angle > 360) angle -= 360;
        Vector2[] uv = angle switch
        {
            90 => [new(1, 0), new(0, 0), new(1, 1), new(0, 1)],
            180 => [new(1, 1), new(1, 0), new(0, 1), new(0, 0)],
            270 => [new(0, 1), new(1, 1), new(0, 0), new(1, 0)],
            _ => [new(0, 0), new(0, 1), new(1, 0), new(1, 1)],
        };
        if (isFrontFacing) uv = [uv[2], uv[3], uv[0], uv[1]];
        return uv;
    }

    void _SwitchToMobileCamMode()
    {
        if (_originCam == null) return;
        float h = 2 * _originCam.FarClipPlane * MathF.Tan(_originCam.FieldOfView * 0.017453292f / 2);
        float w = h * _originCam.Aspect;
        Log.Info("Mobile cam mat's shader [" + (_mobileCamMat?.Shader?.Name ?? "") + "]");
        MobileCamTexture = _GetMobileCamTex((int)w, (int)h, false);
        if (_mobileCamMat != null && MobileCamTexture != null) _mobileCamMat.MainTexture = MobileCamTexture;
        if (MobileCamTexture == null || !MobileCamTexture.IsPlaying)
        {
            // no back camera to show: the quad stays dark and the booth says so, the model still works
            Log.Warning("Photo booth: no usable back camera; the feed stays dark");
            _noCameraObj?.SetActive(true);
        }
        _selfMadeMesh = _GenerateSquareMesh(w, h, MobileCamTexture?.VideoRotationAngle ?? 0, false);
        _isMobileCamAvailable = true;
        if (_mobileCamDrawer != null)
        {
            _mobileCamDrawer.CamMat = _mobileCamMat;
            _mobileCamDrawer.SetCamMesh(_selfMadeMesh);
        }
    }

    CameraTexture? _GetMobileCamTex(int texWidth, int texHeight, bool isFrontFacing)
    {
        var devices = CameraTexture.Devices;
        Log.Info("Devices count " + devices.Length);
        for (int i = 0; i < devices.Length; i++)
        {
            Log.Info("device(" + i + ") name: " + devices[i].Name);
            if (devices[i].IsFrontFacing != isFrontFacing) continue;
            var tex = new CameraTexture(devices[i].Name, texWidth, texHeight, 30);
            tex.Play();
            Log.Info("device videoRotationAngle " + tex.VideoRotationAngle);
            return tex;
        }
        return null;
    }

    protected override void OnDestroy() => MobileCamTexture?.Stop();
}
