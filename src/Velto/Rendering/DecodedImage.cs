namespace Velto;

/// <summary>Decoded RGBA pixels, 4 bytes each, rows from the bottom up (row 0 is the bottom of the image).</summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image size must be positive.");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("Pixel buffer is smaller than width × height × 4.", nameof(rgba));
        Width = width; Height = height; Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>Raised when image bytes are not a PNG or JPEG that can be read.</summary>
public sealed class ImageDecodeException(string message, Exception? inner = null) : Exception(message, inner);
