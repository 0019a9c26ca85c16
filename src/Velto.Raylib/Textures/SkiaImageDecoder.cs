namespace Velto.Raylib.Textures;

/// <summary>
/// Makes <see cref="ImagePrefetch"/> decode with Skia (several times the speed of the managed decoder on a large
/// JPEG), into a buffer whose rows the window's first upload takes and gives back band by band.
/// </summary>
public static class SkiaImageDecoder
{
    /// <summary>A photo decoded ahead while the window is not open yet holds at most this much of itself decoded.</summary>
    const long HoldBeforeWindow = 32L << 20;

    /// <param name="window">A window will open: its textures then take the photo band by band, uploaded on a worker.</param>
    public static void Install(bool window = true)
    {
        ImagePrefetch.Decoder = data => BandedImageDecoder.Decode(data, null, null);
        ImagePrefetch.StreamDecoder = window ? data => ImageBands.Prefetch(data, HoldBeforeWindow) : null;
    }
}
