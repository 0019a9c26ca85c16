using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>
/// The QR scanner page: shows the live camera in a raw image and, every 30th frame, hands the current frame to
/// the code decoder; a code read opens the result panel, and no decoding runs while it shows.
/// </summary>
public class QrCodeScan : Behaviour
{
    public const int ScanEveryFrames = 30;

    public CameraTexture? myCam;
    public IBarcodeDecoder reader = BarcodeDecoders.Create();
    public BarcodeResult? res;
    public bool flag = true;
    public RawImage? WebCamImg;
    public QrcodeScanInfo? QrcodeScanInfo;
    /// <summary>One line under the picture saying what the scanner is doing (no camera, no picture yet, looking).</summary>
    public Text? StatusText;

    /// <summary>Frames handed to the decoder so far.</summary>
    public int Scans { get; private set; }

    public const string LookingText = "將 QR 碼對準畫面中央";
    public const string NoCameraText = "找不到可用的相機，無法掃描";
    public const string NoPictureText = "相機還沒有畫面，請稍候";

    protected override void Start()
    {
        Screen.AutorotateToLandscapeLeft = false;
        Screen.AutorotateToLandscapeRight = false;
        Screen.Orientation = ScreenOrientation.Portrait;
    }

    public void OpenScan() => StartCoroutine(open_Camera());

    public void EnableWebCam(bool enable)
    {
        if (enable) StartCoroutine(open_Camera());
        else CloseScan();
    }

    public void CloseScan()
    {
        if (myCam == null || !myCam.IsPlaying) return;
        myCam.Stop();
        if (WebCamImg != null) WebCamImg.Enabled = false;
    }

    IEnumerator open_Camera()
    {
        bool? answered = null;
        Permissions.RequestUserPermission(Permissions.Camera, _ => answered = true, _ => answered = false);
        while (answered is null) yield return null;
        if (answered != true) yield break;
        if (myCam is { IsPlaying: true }) yield break; // already open: one camera is enough
        var devices = CameraTexture.Devices;
        if (devices.Length == 0)
        {
            SetStatus(NoCameraText);
            yield break;
        }
        myCam = new CameraTexture(devices[0].Name, Screen.Width, Screen.Height, 30);
        myCam.Play();
        if (!myCam.IsPlaying)
        {
            SetStatus(NoCameraText);
            yield break;
        }
        if (WebCamImg != null)
        {
            WebCamImg.Texture = myCam;
            FitPicture(WebCamImg, myCam.VideoRotationAngle);
            WebCamImg.Enabled = true;
        }
        SetStatus(LookingText);
    }

    /// <summary>
    /// A camera that lies sideways (rotation 90 or 270, as a phone's in portrait) gets the swapped size and is
    /// turned upright; an upright one (a desk camera) fills the picture as it is.
    /// </summary>
    static void FitPicture(RawImage image, int rotation)
    {
        var rt = image.RectTransform;
        if (rt.ParentRect is not { } parent) return;
        var room = parent.Rect;
        bool sideways = rotation % 180 != 0;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = sideways ? new Vector2(room.Height, room.Width) : new Vector2(room.Width, room.Height);
        rt.Transform.LocalRotation = MathV.Euler(0, 0, -rotation);
    }

    protected override void Update()
    {
        if (myCam == null || !flag || !myCam.IsPlaying || Time.FrameCount % ScanEveryFrames != 0) return;
        if (WebCamImg != null) WebCamImg.Texture = myCam;
        StartCoroutine(scan());
    }

    internal IEnumerator scan()
    {
        if (QrcodeScanInfo != null && QrcodeScanInfo.GameObject.ActiveSelf) yield break;
        flag = false;
        yield return new WaitForEndOfFrame();
        try
        {
            if (myCam == null || myCam.FrameCount == 0) { SetStatus(NoPictureText); yield break; }
            int w = myCam.Width, h = myCam.Height;
            // the texture keeps its rows bottom first; the decoder is given them top first
            var rows = myCam.GetRawTextureData().ToArray();
            ImageCodec.FlipRows(rows, w, h);
            Scans++;
            try { res = reader.Decode(rows, w, h); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Log.Warning("QR decode failed on a frame: " + e.Message);
                res = null;
            }
            SetStatus(LookingText);
            if (res != null) QrcodeScanInfo?.ShowResult(res.Text);
        }
        finally { flag = true; }
    }

    void SetStatus(string text)
    {
        if (StatusText != null && StatusText.Value != text) StatusText.Value = text;
    }

    protected override void OnDisable() => CloseScan();
}

/// <summary>The scanner's result panel: the decoded text as it stands, the Cardboard toggle, confirm and cancel.</summary>
public class QrcodeScanInfo : Behaviour
{
    public Text? UrlText;
    public Toggle? Cardboard;
    /// <summary>Says why a text cannot be opened; hidden while there is nothing to say.</summary>
    public Text? ProblemText;
    /// <summary>The media scene the confirmed code opens.</summary>
    public const int VideoSceneIndex = 1;

    public void ShowResult(string text)
    {
        if (UrlText != null) UrlText.Value = text;
        Cardboard?.SetIsOnWithoutNotify(false);
        ProblemText?.GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>Opens the medium over half the sphere (Cardboard on) or all of it; a text that is no usable medium is refused on the panel.</summary>
    public void Confirm()
    {
        var key = (UrlText?.Value ?? "").Trim();
        if (QrMediaKey.Problem(key) is { } problem)
        {
            Log.Warning("QR code is not a medium to open: " + problem);
            if (ProblemText != null)
            {
                ProblemText.Value = problem;
                ProblemText.GameObject.SetActive(true);
            }
            return;
        }
        SelectPage.Instance?.GoToVideo(key, Cardboard is { IsOn: true } ? 0.5f : 1.0f, VideoSceneIndex);
    }

    public void Cancel() => GameObject.SetActive(false);
}
