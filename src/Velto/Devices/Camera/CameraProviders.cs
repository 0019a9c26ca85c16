namespace Velto;

/// <summary>A camera the device has.</summary>
public readonly record struct CameraDevice(string Name, bool IsFrontFacing);

/// <summary>Supplies the camera list and opens live frames for a camera texture.</summary>
public interface ICameraProvider
{
    CameraDevice[] Devices { get; }

    /// <exception cref="InvalidOperationException">The camera cannot be opened; the message says why.</exception>
    ICameraSource Open(CameraDevice device, int requestedWidth, int requestedHeight, int requestedFps);
}

/// <summary>An open camera: its frame size and orientation, and its frames as RGBA bytes (rows top first).</summary>
public interface ICameraSource : IDisposable
{
    int Width { get; }
    int Height { get; }
    int RotationAngle { get; }
    bool VerticallyMirrored { get; }

    /// <summary>Writes the frame due at <paramref name="now"/> (seconds) into <paramref name="rgba"/>; false when there is no new one.</summary>
    bool ReadFrame(double now, byte[] rgba);
}

/// <summary>A device without cameras.</summary>
public sealed class NoCameraProvider : ICameraProvider
{
    public CameraDevice[] Devices => [];

    public ICameraSource Open(CameraDevice device, int requestedWidth, int requestedHeight, int requestedFps) =>
        throw new InvalidOperationException("this device has no camera");
}

/// <summary>Builds a camera provider from a command-line source.</summary>
public static class CameraProviders
{
    public const string Usage = "none | test-pattern | file:IMAGE";

    /// <param name="decodeImage">Decodes an image file to (width, height, RGBA rows top first); PNG/JPEG through <see cref="ImageCodec"/> when null.</param>
    /// <exception cref="FormatException">The source is not one of the forms above.</exception>
    public static ICameraProvider FromSource(string? source, Func<string, (int Width, int Height, byte[] Rgba)>? decodeImage = null)
    {
        source = source?.Trim() ?? "";
        int colon = source.IndexOf(':');
        string kind = (colon < 0 ? source : source[..colon]).ToLowerInvariant();
        string rest = colon < 0 ? "" : source[(colon + 1)..];
        switch (kind)
        {
            case "none":
                return new NoCameraProvider();
            case "" or "test-pattern":
                return new TestPatternCameraProvider();
            case "file":
                if (rest.Length == 0) throw new FormatException("--camera file:IMAGE needs an image file");
                if (!File.Exists(rest)) throw new FormatException("--camera file: image not found: " + rest);
                return new ImageFileCameraProvider(rest, decodeImage ?? DecodeFile);
            default:
                throw new FormatException($"--camera \"{source}\" is not one of: {Usage}");
        }
    }

    /// <summary>A PNG or JPEG file as top-first RGBA rows.</summary>
    public static (int Width, int Height, byte[] Rgba) DecodeFile(string path)
    {
        DecodedImage image;
        try { image = ImageCodec.Decode(File.ReadAllBytes(path)); }
        catch (ImageDecodeException e) { throw new InvalidDataException(e.Message, e); }
        var rgba = (byte[])image.Rgba.Clone();
        ImageCodec.FlipRows(rgba, image.Width, image.Height);
        return (image.Width, image.Height, rgba);
    }
}
