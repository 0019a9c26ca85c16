namespace Velto.Raylib.Textures;

/// <summary>Makes <see cref="ImagePrefetch"/> decode with Skia (several times the speed of the managed decoder on a large JPEG).</summary>
public static class SkiaImageDecoder
{
    public static void Install() => ImagePrefetch.Decoder = data => BandedImageDecoder.Decode(data, null, null);
}
