namespace Velto.Raylib.Textures;

/// <summary>
/// Makes <see cref="ImagePrefetch"/> decode with Skia (several times the speed of the managed decoder on a large
/// JPEG), into a buffer whose rows the window's first upload takes and gives back band by band.
/// </summary>
public static class SkiaImageDecoder
{
    public static void Install()
    {
        ImagePrefetch.Decoder = data => BandedImageDecoder.Decode(data, null, null);
        ImagePrefetch.StreamDecoder = data => new ImageBands(data);
    }
}
