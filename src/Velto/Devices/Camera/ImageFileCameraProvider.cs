/*
 * Serves a still picture through the camera interfaces. Open decodes the file anew on each call,
 * checks the result and wraps it in a Source, which hands the picture over once and then reports
 * no new frame. The device and the requested size and rate are ignored, so the picture keeps its
 * own dimensions.
 */
namespace Velto;

/// <summary>One back camera that shows a still image file.</summary>
public sealed class ImageFileCameraProvider : ICameraProvider
{
    readonly Func<string, (int Width, int Height, byte[] Rgba)> _decode;

    public ImageFileCameraProvider(string path, Func<string, (int Width, int Height, byte[] Rgba)> decode)
    {
        Path = path;
        _decode = decode;
    }

    public string Path { get; }

    public CameraDevice[] Devices => [new("Image file camera", false)];

    public ICameraSource Open(CameraDevice device, int requestedWidth, int requestedHeight, int requestedFps)
    {
        (int Width, int Height, byte[] Rgba) image;
        try
        {
            // The listed decoding failures become InvalidOperationException, the one type
            // CameraTexture.Play catches and logs.
            image = _decode(Path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidOperationException($"camera image {Path} cannot be read: {e.Message}", e);
        }
        // ReadFrame copies width * height * 4 bytes, so a shorter buffer must be refused here: 2×2
        // pixels need 16 bytes.
        if (image.Width <= 0 || image.Height <= 0 || image.Rgba.Length < image.Width * image.Height * 4)
            throw new InvalidOperationException($"camera image {Path} has no pixels");
        return new Source(image.Width, image.Height, image.Rgba);
    }

    sealed class Source(int width, int height, byte[] pixels) : ICameraSource
    {
        bool _sent;

        public int Width => width;
        public int Height => height;
        public int RotationAngle => 0;
        public bool VerticallyMirrored => false;

        public bool ReadFrame(double now, byte[] rgba)
        {
            if (_sent) return false;
            Buffer.BlockCopy(pixels, 0, rgba, 0, width * height * 4);
            _sent = true;
            return true;
        }

        public void Dispose() { }
    }
}
