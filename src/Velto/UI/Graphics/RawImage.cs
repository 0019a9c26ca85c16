/*
 * Draws a texture, or the part of it chosen by UvRect, as one quad; setters mark the mesh dirty
 * only on a real change, and OnPopulateMesh reads the values at the next rebuild.
 */
namespace Velto.UI;

/// <summary>A texture drawn over the rectangle, through a texture rectangle (0..1, origin at the bottom-left).</summary>
public class RawImage : Graphic
{
    [SerializeField] Texture? _texture;
    [SerializeField] Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { if (_texture != value) { _texture = value; SetVerticesDirty(); } } }
    public Rect UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    public override Texture? MainTexture => _texture ?? base.MainTexture;

    public void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        // One unit per texel shown: a texture 256 wide with a UvRect width of 0.5 becomes 128
        // wide.
        rt.SizeDelta = new System.Numerics.Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        vh.AddQuad(r.Min, r.Max, _uvRect.Min, _uvRect.Max, Color);
    }
}
