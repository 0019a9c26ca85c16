namespace Velto;

/// <summary>Colour formats of render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel (the camera's and the screen's format).</summary>
    ARGB32,
    /// <summary>16-bit floats per channel: values above 1 survive, as a glow chain may want.</summary>
    ARGBHalf,
}

/// <summary>All a render target is made from: size, colour format, depth bits and filtering.</summary>
public record struct RenderTextureDescriptor(int Width, int Height,
    RenderTextureFormat ColorFormat = RenderTextureFormat.ARGB32, int DepthBufferBits = 0, FilterMode Filter = FilterMode.Bilinear)
{
    /// <summary>The same target at another size (a reduced copy in a chain).</summary>
    public readonly RenderTextureDescriptor WithSize(int width, int height) => this with { Width = width, Height = height };
}
