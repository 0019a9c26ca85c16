namespace Velto;

/// <summary>An image texture with a CPU copy of its pixels (RGBA, rows from the bottom up).</summary>
public class Texture2D : Texture
{
    private int _width, _height;
    private byte[] _pixels;

    public Texture2D(int width, int height, bool mipChain = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}.");
        _width = width; _height = height;
        _pixels = new byte[width * height * 4];
        MipChain = mipChain;
    }

    public override int Width => _width;
    public override int Height => _height;
    public bool MipChain { get; }

    /// <summary>True while the CPU copy no longer matches the GPU copy.</summary>
    internal bool Dirty { get; set { if (value && !field) Redraw.Request(); field = value; } } = true;

    /// <summary>Raw RGBA bytes, bottom row first. Call <see cref="Apply"/> after changing them.</summary>
    public Span<byte> GetRawTextureData() => Readable();

    private byte[] Readable() => IsReadable ? _pixels
        : throw new InvalidOperationException($"Texture '{Name}' is not readable: its pixels were let go after upload.");

    internal byte[] PixelBuffer => _pixels;

    /// <summary>False once the CPU copy was given up after upload (<see cref="LoadImage(byte[], bool)"/>); its pixels can no longer be read or changed.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Decodes PNG or JPEG bytes into this texture (size changes to the image's) and uploads it.</summary>
    public bool LoadImage(byte[] data) => LoadImage(data, markNonReadable: false);

    /// <summary>
    /// As <see cref="LoadImage(byte[])"/>; with <paramref name="markNonReadable"/> the CPU copy is let go once the GPU
    /// has the picture (a photo only drawn need not be held twice: 128 MB for 8192 × 4096). Headless, where the CPU
    /// copy is the only one, it is kept.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable)
    {
        DecodedImage image;
        var ahead = ImagePrefetch.TakeDecoded(data);
        try
        {
            if (markNonReadable && !Graphics.Backend.IsHeadless && ahead is not DecodedImage
                && Graphics.Backend.LoadImageUnread(this, data, ahead as IDisposable) is var (width, height))
            {
                // uploaded as it was decoded: no CPU copy was ever whole
                _width = width; _height = height; _pixels = [];
                IsReadable = false;
                ContentVersion++;
                return true;
            }
            if (ahead is DecodedImage ready)
            {
                // decoded ahead on a worker: only the upload is left
                image = ready;
                _width = image.Width; _height = image.Height; _pixels = image.Rgba;
                Dirty = true;
                Graphics.Backend.UploadTexture(this);
                Dirty = false;
            }
            else image = Graphics.Backend.LoadImage(this, data);
        }
        catch (ImageDecodeException e)
        {
            Log.Warning($"Texture '{Name}': {e.Message}");
            return false;
        }
        finally { (ahead as IDisposable)?.Dispose(); }
        _width = image.Width; _height = image.Height; _pixels = image.Rgba;
        IsReadable = true;
        if (markNonReadable && !Graphics.Backend.IsHeadless && !Dirty)
        {
            _pixels = [];
            IsReadable = false;
        }
        ContentVersion++;
        return true;
    }

    public Color32[] GetPixels32()
    {
        var result = new Color32[_width * _height];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(Readable().AsSpan()).CopyTo(result);
        return result;
    }

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _width * _height) throw new ArgumentException($"Expected {_width * _height} pixels, got {pixels.Length}.", nameof(pixels));
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels).CopyTo(Readable());
        Dirty = true;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1); y = Math.Clamp(y, 0, _height - 1);
        int i = (y * _width + x) * 4;
        var px = Readable();
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        var px = Readable();
        Color32 c = color;
        int i = (y * _width + x) * 4;
        px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A;
        Dirty = true;
    }

    /// <summary>Replaces size and pixels at once (camera frames, decoded images).</summary>
    public void SetPixelData(int width, int height, byte[] bottomUpRgba)
    {
        if (width <= 0 || height <= 0 || bottomUpRgba.Length < width * height * 4)
            throw new ArgumentException($"Pixel data does not match {width}x{height}.", nameof(bottomUpRgba));
        _width = width; _height = height; _pixels = bottomUpRgba;
        IsReadable = true;
        Dirty = true;
        // a new picture without an Apply (a camera frame): whatever keeps a drawing of it must draw it again
        ContentVersion++;
    }

    /// <summary>Sends the CPU copy to the GPU.</summary>
    public void Apply()
    {
        Readable();
        Graphics.Backend.UploadTexture(this);
        Dirty = false;
        ContentVersion++;
    }

    /// <summary>Copies pixels from the active render texture (or the screen) into this texture at (destX, destY).</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        int x = (int)source.X, y = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        var pixels = Readable();
        var data = Graphics.Backend.ReadPixels(RenderTexture.Active, x, y, w, h);
        for (int row = 0; row < h; row++)
        {
            int dy = destY + row;
            if ((uint)dy >= (uint)_height) continue;
            int cw = Math.Min(w, _width - destX);
            if (cw <= 0 || destX < 0) continue;
            data.AsSpan(row * w * 4, cw * 4).CopyTo(pixels.AsSpan((dy * _width + destX) * 4));
        }
        Dirty = true;
    }

    /// <summary>A texture from a web request's decoded image (top row first).</summary>
    public static Texture2D FromImage(ImageData image, bool mipChain = true) => FromImage(image, mipChain, markNonReadable: false);

    /// <summary>
    /// As <see cref="FromImage(ImageData, bool)"/>; with <paramref name="markNonReadable"/> the CPU copy is let go once the
    /// GPU has it, as <see cref="LoadImage(byte[], bool)"/> does (kept headless, where it is the only one).
    /// </summary>
    public static Texture2D FromImage(ImageData image, bool mipChain, bool markNonReadable)
    {
        var pixels = (byte[])image.Rgba.Clone();
        ImageCodec.FlipRows(pixels, image.Width, image.Height);
        var tex = new Texture2D(image.Width, image.Height, pixels, mipChain);
        tex.Apply();
        if (markNonReadable && !Graphics.Backend.IsHeadless && !tex.Dirty)
        {
            tex._pixels = [];
            tex.IsReadable = false;
        }
        return tex;
    }

    // pixels handed over (bottom row first), not allocated and then replaced
    private Texture2D(int width, int height, byte[] bottomUpRgba, bool mipChain)
    {
        _width = width; _height = height; _pixels = bottomUpRgba;
        MipChain = mipChain;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Readable(), _width, _height);

    private static readonly Lazy<Texture2D> s_white = new(() => Solid(Color.White, "white"));
    private static readonly Lazy<Texture2D> s_black = new(() => Solid(Color.Black, "black"));

    public static Texture2D WhiteTexture => s_white.Value;
    public static Texture2D BlackTexture => s_black.Value;

    private static Texture2D Solid(Color c, string name)
    {
        var t = new Texture2D(4, 4, false) { Name = name };
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        return t;
    }
}
