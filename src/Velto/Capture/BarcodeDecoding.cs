namespace Velto;

/// <summary>A code read from a picture: its text as it stands and the symbology's name (for example "QR_CODE").</summary>
public sealed record BarcodeResult(string Text, string Format);

/// <summary>Reads QR and other codes from camera frames.</summary>
public interface IBarcodeDecoder
{
    /// <summary>Why no code can be read, or null when the decoder works.</summary>
    string? UnavailableReason { get; }

    /// <summary>The code in a frame of RGBA pixels (rows top first), or null when none is readable.</summary>
    BarcodeResult? Decode(ReadOnlySpan<byte> topDownRgba, int width, int height);
}

/// <summary>A build without a decoder: never reads anything, and says so.</summary>
public sealed class UnsupportedBarcodeDecoder : IBarcodeDecoder
{
    public string? UnavailableReason => "this build has no code decoder";
    public BarcodeResult? Decode(ReadOnlySpan<byte> topDownRgba, int width, int height) => null;
}

/// <summary>Where decoders come from; a decoding backend sets <see cref="Factory"/> at start.</summary>
public static class BarcodeDecoders
{
    public static Func<IBarcodeDecoder>? Factory { get; set; }

    /// <summary>A new decoder with default settings (the unsupported one when no backend is set).</summary>
    public static IBarcodeDecoder Create() => Factory?.Invoke() ?? new UnsupportedBarcodeDecoder();
}
