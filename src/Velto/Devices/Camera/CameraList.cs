namespace Velto;

/// <summary>How one camera of a list faces and how its picture is turned.</summary>
public readonly record struct CameraFeedOptions(bool? FrontFacing, int? RotationAngle);

/// <summary>Several cameras, each from its own provider (for example a back test pattern and a front one).</summary>
public sealed class CameraList : ICameraProvider
{
    readonly List<(CameraDevice Listed, CameraDevice Own, ICameraProvider Provider, CameraFeedOptions Options)> _entries = new();

    public void Add(ICameraProvider provider, CameraFeedOptions options, string? name = null)
    {
        foreach (var own in provider.Devices)
        {
            var listed = new CameraDevice(name ?? own.Name, options.FrontFacing ?? own.IsFrontFacing);
            string baseName = listed.Name;
            for (int i = 2; _entries.Any(e => e.Listed.Name == listed.Name); i++) listed = listed with { Name = $"{baseName} {i}" };
            _entries.Add((listed, own, provider, options));
        }
    }

    public int Count => _entries.Count;

    public CameraDevice[] Devices => _entries.Select(e => e.Listed).ToArray();

    public ICameraSource Open(CameraDevice device, int requestedWidth, int requestedHeight, int requestedFps)
    {
        foreach (var e in _entries)
        {
            if (e.Listed != device) continue;
            var source = e.Provider.Open(e.Own, requestedWidth, requestedHeight, requestedFps);
            return e.Options.RotationAngle is { } angle ? new Rotated(source, angle) : source;
        }
        throw new InvalidOperationException($"no camera named \"{device.Name}\"");
    }

    /// <summary>A source whose device reports a rotation (as a phone's sensor mounting does).</summary>
    sealed class Rotated(ICameraSource inner, int angle) : ICameraSource
    {
        public int Width => inner.Width;
        public int Height => inner.Height;
        public int RotationAngle => angle;
        public bool VerticallyMirrored => inner.VerticallyMirrored;
        public bool ReadFrame(double now, byte[] rgba) => inner.ReadFrame(now, rgba);
        public void Dispose() => inner.Dispose();
    }
}

/// <summary>What a video camera feed is made from; the media backend registers the factory.</summary>
/// <param name="Location">A video file path, or a capture device's path (Device true).</param>
public sealed record CameraFeedRequest(string Location, bool Device);
