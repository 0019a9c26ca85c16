/*
 * Turns a list of points into a flat strip of triangles that is rebuilt for the viewing camera
 * each time GetRenderMesh is called. WorldPoints closes the loop and moves the points into world
 * space, then BuildRibbon widens them towards both sides and fills the one mesh this renderer
 * owns. Because that mesh is overwritten per call, its contents belong to the last camera asked.
 * Property changes only note a redraw; they do not touch the mesh.
 */
using System.Numerics;

namespace Velto;

/// <summary>A polyline drawn as a camera-facing ribbon.</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] _positions = [];
    private readonly Mesh _mesh = new() { Name = "Line" };
    private Material? _default;

    public bool UseWorldSpace { get; set { if (!EqualityComparer<bool>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = true;
    public bool Loop { get; set { if (!EqualityComparer<bool>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }
    public float StartWidth { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = 0.1f;
    public float EndWidth { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = 0.1f;
    public float WidthMultiplier { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = 1f;
    public Color StartColor { get; set { if (!EqualityComparer<Color>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = Color.White;
    public Color EndColor { get; set { if (!EqualityComparer<Color>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = Color.White;

    public int PositionCount
    {
        get => _positions.Length;
        // Growing keeps the existing points and adds zero vectors at the end; a negative count is
        // treated as 0.
        set { Array.Resize(ref _positions, Math.Max(0, value)); Redraw.Note(this); }
    }

    public void SetPosition(int index, Vector3 position) { _positions[index] = position; Redraw.Note(this); }
    public Vector3 GetPosition(int index) => _positions[index];
    /// <summary>
    /// Stores a copy, so later edits to the caller's array have no effect until it is set again.
    /// </summary>
    public void SetPositions(Vector3[] positions) { _positions = (Vector3[])positions.Clone(); Redraw.Note(this); }
    public int GetPositions(Vector3[] into)
    {
        // Copies as many points as fit and returns that number, so 5 points into an array of 3
        // gives 3.
        int n = Math.Min(into.Length, _positions.Length);
        Array.Copy(_positions, into, n);
        return n;
    }

    internal override Mesh? GetRenderMesh(Camera camera, out Matrix4x4 localToWorld)
    {
        // Identity is right in both modes, because WorldPoints has already applied the transform
        // when the points are local.
        localToWorld = Matrix4x4.Identity;
        var points = WorldPoints();
        if (points.Length < 2) return null;
        if (SharedMaterial is null)
        {
            _default ??= new Material(Shader.Find(BuiltinShaders.Line)!) { Name = "Line" };
            SharedMaterial = _default;
        }
        BuildRibbon(points, camera.Transform.Position);
        return _mesh;
    }

    private Vector3[] WorldPoints()
    {
        var pts = _positions;
        // Repeating the first point adds the closing segment, so 3 points become 4. Two points are
        // left alone, as closing them would only retrace the same segment.
        if (Loop && pts.Length > 2) pts = [.. pts, pts[0]];
        if (UseWorldSpace) return pts;
        var m = Transform.LocalToWorldMatrix;
        return Array.ConvertAll(pts, p => Vector3.Transform(p, m));
    }

    private void BuildRibbon(Vector3[] pts, Vector3 eye)
    {
        int n = pts.Length;
        var verts = new Vector3[n * 2];
        var colors = new Color[n * 2];
        var uvs = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            // End points use their single segment; inner points use the line between both
            // neighbours, which makes adjoining segments share one averaged edge.
            var dir = i == 0 ? pts[1] - pts[0] : i == n - 1 ? pts[n - 1] - pts[n - 2] : pts[i + 1] - pts[i - 1];
            var toEye = eye - pts[i];
            var side = Vector3.Cross(dir, toEye);
            // The cross product vanishes when points coincide or the line runs straight at the
            // eye; normalizing it would give NaN, so the Y axis stands in.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            // The caller guarantees at least two points, so the divisor is not zero. With 3 points
            // t is 0, 0.5 and 1, counted by index rather than by distance.
            float t = i / (float)(n - 1);
            // Widths 0.1 and 0.3 with multiplier 1 give 0.1 at t = 0.5: half of the interpolated
            // 0.2, applied to each side.
            float half = (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier * 0.5f;
            verts[2 * i] = pts[i] - side * half;
            verts[2 * i + 1] = pts[i] + side * half;
            colors[2 * i] = colors[2 * i + 1] = Color.Lerp(StartColor, EndColor, t);
            uvs[2 * i] = new Vector2(t, 0); uvs[2 * i + 1] = new Vector2(t, 1);
        }
        var tris = new int[(n - 1) * 6];
        for (int i = 0, k = 0; i < n - 1; i++)
        {
            int a = 2 * i;
            // Each segment joins vertex pair a, a+1 to the next pair a+2, a+3; the first one
            // yields 0,1,3 and 0,3,2.
            tris[k++] = a; tris[k++] = a + 1; tris[k++] = a + 3;
            tris[k++] = a; tris[k++] = a + 3; tris[k++] = a + 2;
        }
        _mesh.Clear();
        // Vertices must go in before Triangles, whose setter rejects indices beyond the current
        // vertex count.
        _mesh.Vertices = verts;
        _mesh.Colors = colors;
        _mesh.Uv = uvs;
        _mesh.Triangles = tris;
    }
}
