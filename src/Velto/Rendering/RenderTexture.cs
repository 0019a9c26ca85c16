/*
 * Describes off-screen targets and recycles short-lived ones. Constructing a target only records
 * its size and format; Create asks the backend for the GPU resource. GetTemporary and
 * ReleaseTemporary go through the current engine's pool, so a caller owns a temporary target from
 * one call to the other and must not use it afterwards.
 */
namespace Velto;

/// <summary>An off-screen render target with an optional depth buffer.</summary>
public class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24) : this(new RenderTextureDescriptor(width, height, DepthBufferBits: depth)) { }

    public RenderTexture(RenderTextureDescriptor descriptor)
    {
        // Pooled targets passed this check too, so a temporary request with a zero size matches
        // none and throws here.
        if (descriptor.Width <= 0 || descriptor.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(descriptor), $"Render texture size must be positive, got {descriptor.Width}x{descriptor.Height}.");
        Width = descriptor.Width; Height = descriptor.Height; Depth = descriptor.DepthBufferBits; Format = descriptor.ColorFormat;
        FilterMode = descriptor.Filter;
    }

    public override int Width { get; }
    public override int Height { get; }
    public int Depth { get; }
    public RenderTextureFormat Format { get; }
    /// <summary>What this target was made from (its filtering as it is now).</summary>
    public RenderTextureDescriptor Descriptor => new(Width, Height, Format, Depth, FilterMode);
    public bool IsCreated => Native is not null;

    /// <summary>
    /// The result is always true; a failure can show only as an exception from the backend.
    /// </summary>
    public bool Create()
    {
        Graphics.Backend.CreateRenderTexture(this);
        return true;
    }

    /// <summary>
    /// Frees the backend resource and clears Native, so IsCreated turns false while size and format
    /// stay.
    /// </summary>
    public void Release() => Dispose();

    /// <summary>Target that <see cref="Texture2D.ReadPixels"/> reads from; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => EngineLocal<RenderState>.Current.ActiveTarget;
        set => EngineLocal<RenderState>.Current.ActiveTarget = value;
    }

    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
        => GetTemporary(new RenderTextureDescriptor(width, height, DepthBufferBits: depth));

    /// <summary>A pooled target of that size, format and depth, with the descriptor's filtering.</summary>
    public static RenderTexture GetTemporary(RenderTextureDescriptor descriptor)
        => EngineLocal<RenderState>.Current.TemporaryTargets.Get(descriptor);

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is not null) EngineLocal<RenderState>.Current.TemporaryTargets.Release(rt);
    }
}

/// <summary>Reuses released temporary targets of the same size, format and depth.</summary>
internal sealed class TemporaryTargetPool
{
    private readonly List<RenderTexture> _free = new();

    public RenderTexture Get(RenderTextureDescriptor d)
    {
        for (int i = 0; i < _free.Count; i++)
        {
            var rt = _free[i];
            // Filtering is left out of the match because it can be changed on an existing target.
            if (rt.Width == d.Width && rt.Height == d.Height && rt.Depth == d.DepthBufferBits && rt.Format == d.ColorFormat)
            {
                _free.RemoveAt(i);
                // The setter bumps SamplingVersion and requests a redraw even for an equal value,
                // hence the test.
                if (rt.FilterMode != d.Filter) rt.FilterMode = d.Filter;
                return rt;
            }
        }
        return new RenderTexture(d) { Name = "temporary" };
    }

    public void Release(RenderTexture rt)
    {
        // A second release must not add the target twice, or two callers could get the same one.
        if (!_free.Contains(rt)) _free.Add(rt);
        // Oldest release goes first: a 17th free target disposes the one at index 0, leaving 16.
        while (_free.Count > 16) { _free[0].Release(); _free.RemoveAt(0); }
    }
}
