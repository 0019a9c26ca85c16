using System.Numerics;

namespace Velto;

/// <summary>A rectangle of a texture (pixels, from the bottom-left) with a pivot and nine-slice border.</summary>
public sealed class Sprite : VeltoObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100; Border = border;
        Name = texture.Name;
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    /// <summary>Normalised pivot within <see cref="Rect"/> (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top border in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>Texture coordinates of <see cref="Rect"/>: (uMin, vMin, uMax, vMax).</summary>
    public Vector4 Uv => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default)
        => new(texture ?? throw new ArgumentNullException(nameof(texture)), rect, pivot, pixelsPerUnit, border);

    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
