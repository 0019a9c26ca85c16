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
    public const string Usage = "none | test-pattern | front | file:IMAGE | file:VIDEO | device[:PATH]; several cameras comma-separated; "
        + "@front, @back, @0, @90, @180 or @270 after one set its facing and reported rotation";

    public const string FrontPatternName = "Front test pattern camera";

    /// <summary>Makes camera feeds of videos and capture devices; set by the media backend (libvlc). Null: none.</summary>
    public static Func<CameraFeedRequest, ICameraProvider>? VideoFeeds { get; set; }

    /// <summary>Where capture devices are looked for unless a caller names another folder.</summary>
    public const string DeviceFolder = "/dev";

    /// <param name="decodeImage">Decodes an image file to (width, height, RGBA rows top first); PNG/JPEG through <see cref="ImageCodec"/> when null.</param>
    /// <exception cref="FormatException">The source is not one of the forms above, or names something that is not there.</exception>
    /// <param name="deviceFolder">Where "device" looks for capture devices (video*); /dev when null.</param>
    public static ICameraProvider FromSource(string? source, Func<string, (int Width, int Height, byte[] Rgba)>? decodeImage = null, string? deviceFolder = null)
    {
        source = source?.Trim() ?? "";
        if (source.Length == 0 || source.Equals("test-pattern", StringComparison.OrdinalIgnoreCase)) return new TestPatternCameraProvider();
        if (source.Equals("none", StringComparison.OrdinalIgnoreCase)) return new NoCameraProvider();
        var list = new CameraList();
        foreach (var entry in source.Split(',', StringSplitOptions.TrimEntries))
        {
            if (entry.Length == 0) throw new FormatException($"--camera \"{source}\": an empty entry in the list");
            var (entrySource, options) = SplitOptions(entry);
            var (provider, name) = One(entrySource, decodeImage, deviceFolder ?? DeviceFolder);
            // "front" is a front camera unless "@back" says otherwise.
            if (name == FrontPatternName) options = options with { FrontFacing = options.FrontFacing ?? true };
            list.Add(provider, options, name);
        }
        return list;
    }

    static (string Source, CameraFeedOptions Options) SplitOptions(string entry)
    {
        var parts = entry.Split('@');
        bool? front = null;
        int? rotation = null;
        foreach (var o in parts.Skip(1))
        {
            switch (o.Trim().ToLowerInvariant())
            {
                case "front": front = true; break;
                case "back": front = false; break;
                case "0" or "90" or "180" or "270": rotation = int.Parse(o.Trim(), System.Globalization.CultureInfo.InvariantCulture); break;
                default: throw new FormatException($"--camera \"{entry}\": unknown option \"@{o}\" (use @front, @back, @0, @90, @180 or @270)");
            }
        }
        return (parts[0].Trim(), new CameraFeedOptions(front, rotation));
    }

    static (ICameraProvider Provider, string? Name) One(string entrySource, Func<string, (int, int, byte[])>? decodeImage, string deviceFolder)
    {
        int colon = entrySource.IndexOf(':');
        string kind = (colon < 0 ? entrySource : entrySource[..colon]).ToLowerInvariant();
        string rest = colon < 0 ? "" : entrySource[(colon + 1)..];
        switch (kind)
        {
            case "test-pattern" when rest.Length == 0:
                return (new TestPatternCameraProvider(), null);
            case "front" when rest.Length == 0:
                return (new TestPatternCameraProvider(), FrontPatternName);
            case "none":
                throw new FormatException("--camera none stands alone, not in a list");
            case "file":
                if (rest.Length == 0) throw new FormatException("--camera file:IMAGE needs an image or video file");
                if (!File.Exists(rest)) throw new FormatException("--camera file: image or video not found: " + rest);
                switch (MediaFileSniffer.Sniff(rest))
                {
                    case MediaFileKind.Image: return (new ImageFileCameraProvider(rest, decodeImage ?? DecodeFile), null);
                    case MediaFileKind.Video: return (Feed(new CameraFeedRequest(Path.GetFullPath(rest), false)), null);
                    default: throw new FormatException("--camera file: " + rest + " is neither an image (PNG, JPEG) nor a video");
                }
            case "device":
                var path = rest.Length > 0 ? rest : FirstCaptureDevice(deviceFolder)
                    ?? throw new FormatException($"--camera device: no video capture device on this machine (no {deviceFolder}/video*); use test-pattern or file:VIDEO instead");
                if (!File.Exists(path) && !Directory.Exists(path)) throw new FormatException("--camera device: no capture device at " + path);
                return (Feed(new CameraFeedRequest(path, true)), null);
            default:
                throw new FormatException($"--camera \"{entrySource}\" is not one of: {Usage}");
        }
    }

    static ICameraProvider Feed(CameraFeedRequest request) =>
        VideoFeeds is { } make ? make(request)
        : throw new FormatException($"--camera: {request.Location} needs video decoding, which this build does not have");

    /// <summary>The first video4linux capture device, or null.</summary>
    public static string? FirstCaptureDevice(string deviceFolder = DeviceFolder)
    {
        try
        {
            return Directory.Exists(deviceFolder)
                ? Directory.GetFiles(deviceFolder, "video*").Order(StringComparer.Ordinal).FirstOrDefault()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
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
