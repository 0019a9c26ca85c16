/*
 * Supplies the quad mesh and world matrix with which a sprite is drawn. The render path picks a
 * material and then calls Rebuild, while the bounds path calls Rebuild alone; both return the same
 * cached mesh. Property setters only report a change, so the geometry is refreshed when a mesh is
 * next asked for.
 */
using System.Numerics;

namespace Velto;

/// <summary>Draws a sprite as a quad in the object's XY plane, sized by its pixels per unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    private readonly Mesh _mesh = new() { Name = "Sprite" };
    private (Sprite? Sprite, Color Color, bool FlipX, bool FlipY) _built;
    private Material? _default;

    public Sprite? Sprite { get; set { if (!EqualityComparer<Sprite?>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }
    public Color Color { get; set { if (!EqualityComparer<Color>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = Color.White;
    public bool FlipX { get; set { if (!EqualityComparer<bool>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }
    public bool FlipY { get; set { if (!EqualityComparer<bool>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }

    internal override Mesh? GetRenderMesh(Camera camera, out Matrix4x4 localToWorld)
    {
        localToWorld = Transform.LocalToWorldMatrix;
        if (Sprite is null) return null;
        if (SharedMaterial is null)
        {
            _default ??= new Material(Shader.Find(BuiltinShaders.UnlitTransparent)!) { Name = "Sprite" };
            SharedMaterial = _default;
        }
        // Only the fallback material follows the sprite's texture; a material assigned from
        // outside keeps its own.
        if (ReferenceEquals(SharedMaterial, _default)) _default!.MainTexture = Sprite.Texture;
        Rebuild();
        return _mesh;
    }

    private protected override Mesh? GetRenderMeshForBounds()
    {
        if (Sprite is null) return null;
        Rebuild();
        return _mesh;
    }

    /// <summary>
    /// Needs a non-null Sprite, which both callers check first.
    /// </summary>
    private void Rebuild()
    {
        var key = (Sprite, Color, FlipX, FlipY);
        if (_built == key) return;
        _built = key;
        var s = Sprite!;
        float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
        // Puts the pivot at the local origin: a 200x100 pixel rect at 100 pixels per unit with
        // pivot (0.5, 0.5) spans -1 to 1 by -0.5 to 0.5.
        float x0 = -s.Pivot.X * w, y0 = -s.Pivot.Y * h;
        var uv = s.Uv;
        // Flipping swaps texture edges, not corners, so the quad keeps its place and winding.
        float u0 = FlipX ? uv.Z : uv.X, u1 = FlipX ? uv.X : uv.Z, v0 = FlipY ? uv.W : uv.Y, v1 = FlipY ? uv.Y : uv.W;
        _mesh.Vertices = [new(x0, y0, 0), new(x0, y0 + h, 0), new(x0 + w, y0 + h, 0), new(x0 + w, y0, 0)];
        _mesh.Uv = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        _mesh.Colors = [Color, Color, Color, Color];
        _mesh.Triangles = [0, 1, 2, 0, 2, 3];
    }
}
