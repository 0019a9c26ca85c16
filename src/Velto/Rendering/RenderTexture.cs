/*
 * Describes an off-screen image whose size and depth are fixed at construction, while Create asks
 * the backend to make it. Temporary targets come from a pool held in the engine's RenderState:
 * GetTemporary takes one out, and ReleaseTemporary puts it back for reuse.
 */
namespace Velto;

/// <summary>An off-screen render target with an optional depth buffer.</summary>
public class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width}x{height}.");
        Width = width; Height = height; Depth = depth;
    }

    public override int Width { get; }
    public override int Height { get; }
    public int Depth { get; }
    /// <summary>
    /// Construction alone does not set the native object, so a new target reports false.
    /// </summary>
    public bool IsCreated => Native is not null;

    public bool Create()
    {
        Graphics.Backend.CreateRenderTexture(this);
        return true;
    }

    public void Release() => Dispose();

    /// <summary>Target that <see cref="Texture2D.ReadPixels"/> reads from; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => EngineLocal<RenderState>.Current.ActiveTarget;
        set => EngineLocal<RenderState>.Current.ActiveTarget = value;
    }

    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
        => EngineLocal<RenderState>.Current.TemporaryTargets.Get(width, height, depth);

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        // Null is accepted and ignored, so callers need not check.
        if (rt is not null) EngineLocal<RenderState>.Current.TemporaryTargets.Release(rt);
    }
}

/// <summary>Reuses released temporary targets of the same size.</summary>
internal sealed class TemporaryTargetPool
{
    private readonly List<RenderTexture> _free = new();

    public RenderTexture Get(int width, int height, int depth)
    {
        for (int i = 0; i < _free.Count; i++)
        {
            var rt = _free[i];
            // Needs an exact match, depth included; a larger free target is not used.
            if (rt.Width == width && rt.Height == height && rt.Depth == depth)
            {
                // Taking it off the list ensures no second caller gets it before it is released
                // again.
                _free.RemoveAt(i);
                return rt;
            }
        }
        return new RenderTexture(width, height, depth) { Name = "temporary" };
    }

    public void Release(RenderTexture rt)
    {
        // The check stops a target released twice from being listed twice and then handed to two
        // users.
        if (!_free.Contains(rt)) _free.Add(rt);
        // Keeps at most 16 free targets; a seventeenth disposes the one at the front, which has
        // waited longest.
        while (_free.Count > 16) { _free[0].Release(); _free.RemoveAt(0); }
    }
}
