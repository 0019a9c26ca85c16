using System.Numerics;

namespace Velto.UI;

/// <summary>
/// One vertex of a UI mesh: position in the graphic's local space, colour (0..1 RGBA),
/// the texture coordinate and three extra coordinate channels that UI shaders may read.
/// </summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector4 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;

    public UIVertex(Vector3 position, Vector4 color, Vector2 uv)
    {
        Position = position; Color = color; Uv0 = new Vector4(uv, 0, 0);
        Uv1 = Uv2 = Uv3 = default;
    }
}
