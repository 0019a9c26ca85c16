namespace Velto.Media;

/// <summary>Camera feeds from a looping video file or a video4linux capture device, decoded by libvlc.</summary>
public static class VlcCameraFeeds
{
    /// <summary>Lets "--camera file:VIDEO" and "--camera device[:PATH]" use libvlc.</summary>
    public static void Register() => CameraProviders.VideoFeeds = request => new VlcCameraProvider(request);
}

/// <summary>One camera: a video that loops as a live feed, or a capture device.</summary>
public sealed class VlcCameraProvider(CameraFeedRequest request) : ICameraProvider
{
    public CameraFeedRequest Request { get; } = request;

    public CameraDevice[] Devices =>
        [new(Request.Device ? "Capture device " + Request.Location : "Video file camera " + Path.GetFileName(Request.Location), false)];

    public ICameraSource Open(CameraDevice device, int requestedWidth, int requestedHeight, int requestedFps)
    {
        var location = Request.Device ? "v4l2://" + Request.Location : Request.Location;
        if (!Request.Device && !File.Exists(location)) throw new InvalidOperationException("camera video not found: " + location);
        return new VlcCameraSource(new VlcVideoSession(new VideoOpenRequest(location, AutoPlay: true, Loop: !Request.Device, Muted: true)), location);
    }
}

/// <summary>Frames of a libvlc session as top-first RGBA, converted on the caller's thread when asked for.</summary>
internal sealed class VlcCameraSource(IVideoSession session, string location) : ICameraSource
{
    VideoFrame? _held;
    bool _reportedError;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int RotationAngle => 0;
    public bool VerticallyMirrored => false;

    public bool ReadFrame(double now, byte[] rgba)
    {
        while (session.TryDequeueEvent(out var type, out var code))
            if (type == VideoEventType.Error && !_reportedError)
            {
                _reportedError = true;
                Log.Error($"Camera feed {location} failed ({code}); the camera shows its last picture");
            }
        var frame = _held ?? session.TakeFrame();
        _held = null;
        if (frame is null) return false;
        if (frame.Width != Width || frame.Height != Height || rgba.Length < frame.Width * frame.Height * 4)
        {
            // The caller sizes its buffer from Width and Height: keep the frame for the next call.
            Width = frame.Width; Height = frame.Height;
            _held = frame;
            return false;
        }
        YuvToRgba.Convert(frame, rgba);
        session.ReturnFrame(frame);
        return true;
    }

    public void Dispose()
    {
        if (_held is { } f) session.ReturnFrame(f);
        _held = null;
        session.Dispose();
    }
}

/// <summary>Planar YUV 4:2:0 (studio range) to RGBA rows top first, on the CPU.</summary>
internal static class YuvToRgba
{
    public static void Convert(VideoFrame f, byte[] rgba)
    {
        int w = f.Width;
        // Fixed-point coefficients (x 1024) of BT.709 or BT.601.
        int rv = f.Bt709 ? 1836 : 1634, gu = f.Bt709 ? 218 : 401, gv = f.Bt709 ? 546 : 832, bu = f.Bt709 ? 2163 : 2066;
        Parallel.For(0, f.Height, y =>
        {
            int yo = y * f.PitchY, co = (y >> 1) * f.PitchC, o = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                int l = (f.Y[yo + x] - 16) * 1192;
                int u = f.U[co + (x >> 1)] - 128, v = f.V[co + (x >> 1)] - 128;
                rgba[o] = Clamp((l + rv * v) >> 10);
                rgba[o + 1] = Clamp((l - gu * u - gv * v) >> 10);
                rgba[o + 2] = Clamp((l + bu * u) >> 10);
                rgba[o + 3] = 255;
                o += 4;
            }
        });
    }

    static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}
