using System.Numerics;

namespace Velto;

/// <summary>
/// One back camera that looks into a 360° photo: each frame shows the part of an equirectangular
/// picture that a camera turned by <see cref="Attitude"/> would see, so on a desk the feed looks like a
/// place and turns with the simulated device. The picture's centre is straight ahead, its right half
/// to the right, its top row straight up. A frame is drawn again only when the attitude changed.
/// </summary>
public sealed class PanoramaCameraProvider : ICameraProvider
{
    public const string DeviceName = "Panorama camera";
    /// <summary>Largest side of a frame; larger requests are scaled down keeping their shape.</summary>
    public const int MaxSide = 960;

    readonly Func<(int Width, int Height, byte[] Rgba)> _load;
    (int Width, int Height, byte[] Rgba)? _picture;

    /// <param name="load">The equirectangular picture as top-first RGBA rows; read at the first open.</param>
    /// <param name="attitude">The camera's world rotation (looking along +Z, Y up) at the time of a frame.</param>
    public PanoramaCameraProvider(Func<(int Width, int Height, byte[] Rgba)> load, Func<Quaternion> attitude)
    {
        _load = load;
        Attitude = attitude;
    }

    public Func<Quaternion> Attitude { get; }

    /// <summary>Vertical field of view of the simulated lens in degrees.</summary>
    public float FieldOfView { get; init; } = 60f;

    public CameraDevice[] Devices => [new(DeviceName, false)];

    public ICameraSource Open(CameraDevice device, int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (_picture is not { } picture)
        {
            try { picture = _load(); }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
            {
                throw new InvalidOperationException("panorama camera picture cannot be read: " + e.Message, e);
            }
            if (picture.Width <= 0 || picture.Height <= 0 || picture.Rgba.Length < picture.Width * picture.Height * 4)
                throw new InvalidOperationException("panorama camera picture has no pixels");
            _picture = picture;
        }
        var (w, h) = FrameSize(requestedWidth, requestedHeight);
        return new Source(this, picture, w, h);
    }

    /// <summary>The frame size for a request: 640×480 when unsaid, at most <see cref="MaxSide"/> on the longer side.</summary>
    public static (int Width, int Height) FrameSize(int requestedWidth, int requestedHeight)
    {
        double w = requestedWidth <= 0 ? 640 : requestedWidth, h = requestedHeight <= 0 ? 480 : requestedHeight;
        double scale = Math.Min(1, MaxSide / Math.Max(w, h));
        return (Math.Max(16, (int)Math.Round(w * scale)), Math.Max(16, (int)Math.Round(h * scale)));
    }

    sealed class Source(PanoramaCameraProvider owner, (int Width, int Height, byte[] Rgba) picture, int width, int height) : ICameraSource
    {
        Quaternion? _drawn;
        // the lens plane's coordinates of each column and row; a pixel's ray is made as it is drawn (a ray per
        // pixel kept would be 6 MB for 960 × 540)
        readonly (float[] X, float[] Y) _plane = Plane(width, height, owner.FieldOfView);

        public int Width => width;
        public int Height => height;
        public int RotationAngle => 0;
        public bool VerticallyMirrored => false;

        public bool ReadFrame(double now, byte[] rgba)
        {
            var q = owner.Attitude();
            if (_drawn is { } last && MathF.Abs(Quaternion.Dot(last, q)) > 0.9999999f) return false;
            _drawn = q;
            Draw(q, rgba);
            return true;
        }

        void Draw(Quaternion q, byte[] rgba)
        {
            var turn = Matrix4x4.CreateFromQuaternion(q);
            int pw = picture.Width, ph = picture.Height;
            var src = picture.Rgba;
            var (px, py) = _plane;
            Parallel.For(0, height, y =>
            {
                for (int x = 0; x < width; x++)
                {
                    var d = Vector3.TransformNormal(Vector3.Normalize(new Vector3(px[x], py[y], 1)), turn);
                    float lon = MathF.Atan2(d.X, d.Z);
                    float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
                    int u = (int)((lon / MathF.Tau + 0.5f) * pw);
                    int v = (int)((0.5f - lat / MathF.PI) * ph);
                    u = ((u % pw) + pw) % pw;
                    v = Math.Clamp(v, 0, ph - 1);
                    Buffer.BlockCopy(src, (v * pw + u) * 4, rgba, (y * width + x) * 4, 4);
                }
            });
        }

        /// <summary>Where each column and row (top first) meets the lens plane at distance 1.</summary>
        static (float[] X, float[] Y) Plane(int w, int h, float fovDegrees)
        {
            float t = MathF.Tan(fovDegrees * MathV.Deg2Rad / 2), aspect = (float)w / h;
            var xs = new float[w];
            var ys = new float[h];
            for (int x = 0; x < w; x++) xs[x] = ((x + 0.5f) / w * 2 - 1) * t * aspect;
            for (int y = 0; y < h; y++) ys[y] = (1 - (y + 0.5f) / h * 2) * t;
            return (xs, ys);
        }

        public void Dispose() { }
    }
}
