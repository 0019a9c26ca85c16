using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>Six per-graphic numbers for a UI shader, written into the second to fourth texture-coordinate channels.</summary>
[Serializable]
public class VertexUVs
{
    public Graphic? graphic;
    public float _uv1x, _uv1y, _uv2x, _uv2y, _uv3x, _uv3y;

    // Every write rebuilds, even of the value already there.
    public float uv1x { get => _uv1x; set { _uv1x = value; Rebuild(); } }
    public float uv1y { get => _uv1y; set { _uv1y = value; Rebuild(); } }
    public float uv2x { get => _uv2x; set { _uv2x = value; Rebuild(); } }
    public float uv2y { get => _uv2y; set { _uv2y = value; Rebuild(); } }
    public float uv3x { get => _uv3x; set { _uv3x = value; Rebuild(); } }
    public float uv3y { get => _uv3y; set { _uv3y = value; Rebuild(); } }

    void Rebuild() => graphic?.SetVerticesDirty();
}

/// <summary>Hands a graphic's shader six numbers through its vertices, so one material serves many looks.</summary>
public class BaseVertexDataController : BaseMeshEffect
{
    public VertexUVs vertexUVs = new();

    protected override void Awake()
    {
        vertexUVs.graphic = GetComponent<Graphic>();
    }

    public override void ModifyMesh(VertexHelper helper)
    {
        if (!IsActiveAndEnabled || helper.CurrentVertCount == 0) return;
        var v = new UIVertex();
        var uv1 = new Vector4(vertexUVs.uv1x, vertexUVs.uv1y, 0, 0);
        var uv2 = new Vector4(vertexUVs.uv2x, vertexUVs.uv2y, 0, 0);
        var uv3 = new Vector4(vertexUVs.uv3x, vertexUVs.uv3y, 0, 0);
        for (int i = 0; i < helper.CurrentVertCount; i++)
        {
            helper.PopulateUIVertex(ref v, i);
            v.Uv1 = uv1;
            v.Uv2 = uv2;
            v.Uv3 = uv3;
            helper.SetUIVertex(v, i);
        }
    }
}
