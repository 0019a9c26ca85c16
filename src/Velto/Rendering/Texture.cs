namespace Velto;

/// <summary>Base of GPU images. The backend keeps its own resource in <see cref="Native"/>.</summary>
public abstract class Texture : VeltoObject, IDisposable
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrap = TextureWrapMode.Repeat;

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode { get => _filter; set { _filter = value; SamplingVersion++; } }
    public TextureWrapMode WrapMode { get => _wrap; set { _wrap = value; SamplingVersion++; } }

    /// <summary>Backend resource; null until uploaded.</summary>
    internal object? Native { get; set; }
    internal int SamplingVersion { get; private set { field = value; Redraw.Request(); } }

    /// <summary>Bumped whenever the pixels change outside the GPU (camera frames, Apply).</summary>
    public int ContentVersion { get; protected internal set { field = value; Redraw.Request(); } }

    public void Dispose()
    {
        Graphics.Backend.ReleaseTexture(this);
        Native = null;
    }
}
