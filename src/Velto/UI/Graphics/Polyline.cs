using System.Numerics;

namespace Velto.UI;

/// <summary>A line through points given in local units from the rectangle's pivot.</summary>
public class Polyline : Graphic
{
    [SerializeField] List<Vector2> _points = new();
    [SerializeField] float _thickness = 4f;

    public IReadOnlyList<Vector2> Points => _points;
    public float Thickness { get => _thickness; set { _thickness = value; SetVerticesDirty(); } }

    public void SetPoints(IEnumerable<Vector2> points)
    {
        _points.Clear();
        _points.AddRange(points);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh) => PolylineMesh.Build(vh, _points, _thickness, Color);

    /// <summary>Lines take no pointer hits.</summary>
    public override bool Raycast(Vector2 screenPoint) => false;

    protected internal override bool HitLocal(Vector2 local, Rect rect) => false;
}
