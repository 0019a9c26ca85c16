using ZXing;
using ZXing.Common;

namespace Velto.Media;

/// <summary>Velto's code decoder on ZXing.Net (managed): QR codes first, frames given as RGBA rows top first.</summary>
public sealed class ZxingBarcodeDecoder : IBarcodeDecoder
{
    readonly BarcodeReaderGeneric _reader = new()
    {
        AutoRotate = true,
        Options = new DecodingOptions { TryHarder = true, PossibleFormats = [BarcodeFormat.QR_CODE] },
    };

    /// <summary>Makes every <see cref="BarcodeDecoders.Create"/> a ZXing decoder.</summary>
    public static void Register() => BarcodeDecoders.Factory = () => new ZxingBarcodeDecoder();

    public string? UnavailableReason => null;

    public BarcodeResult? Decode(ReadOnlySpan<byte> topDownRgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || topDownRgba.Length < width * height * 4) return null;
        // ZXing reads rows from the top, as the caller hands them
        var source = new RGBLuminanceSource(topDownRgba[..(width * height * 4)].ToArray(), width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var result = _reader.Decode(source);
        return result is null ? null : new BarcodeResult(result.Text ?? "", result.BarcodeFormat.ToString());
    }
}
