namespace Velto;

/// <summary>
/// A live camera texture: frames of a device camera, updated before every frame while playing.
/// Reports 16×16 until the first frame has arrived.
/// </summary>
public sealed class CameraTexture : Texture2D
{
    readonly Engine _engine;
    ICameraSource? _source;
    CameraDevice? _device;
    byte[] _top = [];
    byte[] _bottom = [];
    bool _subscribed;

    public CameraTexture(int requestedWidth = 0, int requestedHeight = 0, int requestedFps = 30)
        : this("", requestedWidth, requestedHeight, requestedFps) { }

    public CameraTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFps = 30) : base(16, 16, false)
    {
        _engine = Engine.Current ?? throw new InvalidOperationException("A camera texture needs a running engine.");
        DeviceName = deviceName;
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RequestedFPS = requestedFps;
        Name = "CameraTexture";
    }

    /// <summary>The cameras of the device.</summary>
    public static CameraDevice[] Devices => Velto.Devices.Cameras.Devices;

    /// <summary>The camera to open; empty means the first. Takes effect at the next <see cref="Play"/>.</summary>
    public string DeviceName { get; set; }

    public int RequestedWidth { get; set; }
    public int RequestedHeight { get; set; }
    public int RequestedFPS { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Clockwise angle in degrees the image must be turned to appear upright.</summary>
    public int VideoRotationAngle => _source?.RotationAngle ?? 0;

    public bool VideoVerticallyMirrored => _source?.VerticallyMirrored ?? false;

    public bool IsFrontFacing => _device?.IsFrontFacing ?? false;

    /// <summary>True during a frame in which a new camera image arrived.</summary>
    public bool DidUpdateThisFrame { get; private set; }

    /// <summary>How many camera images have arrived.</summary>
    public int FrameCount { get; private set; }

    public void Play()
    {
        if (IsPlaying) return;
        if (!_engine.Permissions.HasUserAuthorizedPermission(PermissionSet.Camera))
        {
            Log.Warning("Camera texture: camera permission refused; not playing");
            return;
        }
        if (_source == null)
        {
            var provider = Velto.Devices.For(_engine).Cameras;
            var devices = provider.Devices;
            CameraDevice? device = null;
            foreach (var d in devices)
                if (DeviceName.Length == 0 || d.Name == DeviceName) { device = d; break; }
            if (device == null)
            {
                Log.Warning(devices.Length == 0 ? "Camera texture: the device has no camera" : $"Camera texture: no camera named \"{DeviceName}\"");
                return;
            }
            try
            {
                _source = provider.Open(device.Value, RequestedWidth, RequestedHeight, RequestedFPS);
            }
            catch (InvalidOperationException e)
            {
                Log.Error("Camera texture: " + e.Message);
                return;
            }
            _device = device;
        }
        IsPlaying = true;
        if (!_subscribed)
        {
            _engine.BeforeFrame += Pull;
            _subscribed = true;
        }
        Pull();
    }

    /// <summary>Keeps the camera open but stops taking frames.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Closes the camera; a later <see cref="Play"/> opens it again.</summary>
    public void Stop()
    {
        IsPlaying = false;
        DidUpdateThisFrame = false;
        if (_subscribed)
        {
            _engine.BeforeFrame -= Pull;
            _subscribed = false;
        }
        _source?.Dispose();
        _source = null;
        _device = null;
    }

    void Pull()
    {
        DidUpdateThisFrame = false;
        var source = _source;
        if (!IsPlaying || source == null) return;
        int w = source.Width, h = source.Height, bytes = w * h * 4;
        if (_top.Length != bytes) _top = new byte[bytes];
        if (!source.ReadFrame(_engine.Time.RealtimeAsDouble, _top)) return;
        if (_bottom.Length != bytes) _bottom = new byte[bytes];
        int stride = w * 4;
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(_top, y * stride, _bottom, (h - 1 - y) * stride, stride);
        SetPixelData(w, h, _bottom);
        DidUpdateThisFrame = true;
        FrameCount++;
    }
}
