/*
 * Builds the mesh for a sprite, or for a plain rectangle when there is none. Setters store a value
 * and mark the vertices dirty; the base class's GetMesh later calls OnPopulateMesh, which finds
 * the sprite's share of its texture, shrinks the target to the sprite's aspect if asked, and hands
 * both to ImageMesh or adds a single quad. SetNativeSize works on the RectTransform instead, and
 * the mesh then follows the new rectangle.
 */
using System.Numerics;

namespace Velto.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite drawn whole, as a nine-slice frame, or filled by an amount (linear or radial).</summary>
public class Image : Graphic
{
    [SerializeField] Sprite? _sprite;
    [SerializeField] ImageType _type;
    [SerializeField] FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] float _fillAmount = 1f;
    [SerializeField] bool _fillClockwise = true;
    [SerializeField] int _fillOrigin;
    [SerializeField] bool _preserveAspect;
    [SerializeField] bool _fillCenter = true;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); } } }
    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    /// <summary>Share shown in filled mode, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set { float v = Math.Clamp(value, 0f, 1f); if (v != _fillAmount) { _fillAmount = v; SetVerticesDirty(); } } }
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>Radial: 0 bottom, 1 right, 2 top, 3 left. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.</summary>
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => _sprite?.Texture ?? base.MainTexture;

    /// <summary>Sizes the rectangle to the sprite's pixel size (at 100 pixels per unit).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        // A sprite 64 pixels wide at 50 pixels per unit becomes 64 * 100 / 50 = 128 wide; a
        // density of zero or less counts as 100.
        var size = _sprite.Rect.Size * (100f / (_sprite.PixelsPerUnit > 0 ? _sprite.PixelsPerUnit : 100f));
        var rt = RectTransform;
        // Brings the anchors together so that their span adds nothing and SizeDelta is the whole
        // size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
        SetVerticesDirty();
    }

    /// <summary>
    /// Converts the sprite's pixel rectangle to texture fractions: x 32, width 32 in a texture 128
    /// wide gives 0.25 and 0.25. A missing or zero-sized texture yields the full range, which
    /// avoids dividing by zero.
    /// </summary>
    Rect SpriteUv()
    {
        if (_sprite?.Texture is not { } tex || tex.Width == 0 || tex.Height == 0) return new Rect(0, 0, 1, 1);
        var r = _sprite.Rect;
        return new Rect(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = RectTransform.Rect;
        var uv = SpriteUv();
        var color = (Vector4)Color;
        if (_preserveAspect && _sprite is not null && _sprite.Rect.Height > 0 && rect.Height > 0)
            rect = FitAspect(rect, _sprite.Rect.Width / _sprite.Rect.Height, RectTransform.Pivot);
        switch (_type)
        {
            // A sliced image without a sprite or border falls to the default case and is drawn as
            // one quad.
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                var tex = _sprite.Texture;
                // The drawn border scales with density while uvB stays in texture fractions: 20
                // pixels at 200 pixels per unit is drawn 10 units wide.
                float ppu = (_sprite.PixelsPerUnit > 0 ? _sprite.PixelsPerUnit : 100f) / 100f;
                var b = _sprite.Border;
                var uvB = tex is null ? Vector4.Zero : new Vector4(b.X / tex.Width, b.Y / tex.Height, b.Z / tex.Width, b.W / tex.Height);
                ImageMesh.Sliced(vh, rect, b / ppu, uv, uvB, color, _fillCenter);
                break;
            // For linear fills only origin 1 selects the far end; other values act as 0.
            case ImageType.Filled:
                if (_fillMethod == FillMethod.Radial360)
                    ImageMesh.Radial360(vh, rect, uv, color, _fillAmount, _fillOrigin, _fillClockwise);
                else
                    ImageMesh.LinearFill(vh, rect, uv, color, _fillAmount, _fillMethod == FillMethod.Horizontal, _fillOrigin == 1);
                break;
            default:
                vh.AddQuad(rect.Min, rect.Max, uv.Min, uv.Max, color);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side and shares the slack by pivot: 200 x 100 at aspect 1 with pivot 0.5 becomes
    /// 100 x 100, moved right by 50. Callers must pass a positive height.
    /// </summary>
    static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        float x = r.X + (r.Width - w) * pivot.X, y = r.Y + (r.Height - h) * pivot.Y;
        return new Rect(x, y, w, h);
    }
}
