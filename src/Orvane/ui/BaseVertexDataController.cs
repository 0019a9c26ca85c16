using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>
/// Writes six numbers into the extra texture-coordinate channels of every vertex of its graphic,
/// so the UI shader reads per-graphic parameters (uv1.x greys, uv1.y dims) without its own material.
/// </summary>
public class BaseVertexDataController : BaseMeshEffect
{
    [Serializable]
    public class VertexUVs
    {
        public Graphic? graphic;
        public float _uv1x, _uv1y, _uv2x, _uv2y, _uv3x, _uv3y;

        public float uv1x { get => _uv1x; set { _uv1x = value; Dirty(); } }
        public float uv1y { get => _uv1y; set { _uv1y = value; Dirty(); } }
        public float uv2x { get => _uv2x; set { _uv2x = value; Dirty(); } }
        public float uv2y { get => _uv2y; set { _uv2y = value; Dirty(); } }
        public float uv3x { get => _uv3x; set { _uv3x = value; Dirty(); } }
        public float uv3y { get => _uv3y; set { _uv3y = value; Dirty(); } }

        // Always, even for an unchanged value: a rebuilt graphic must carry the numbers again.
        void Dirty() => graphic?.SetVerticesDirty();
    }

    public VertexUVs vertexUVs = new();

    public float uv1x { get => vertexUVs.uv1x; set => vertexUVs.uv1x = value; }
    public float uv1y { get => vertexUVs.uv1y; set => vertexUVs.uv1y = value; }
    public float uv2x { get => vertexUVs.uv2x; set => vertexUVs.uv2x = value; }
    public float uv2y { get => vertexUVs.uv2y; set => vertexUVs.uv2y = value; }
    public float uv3x { get => vertexUVs.uv3x; set => vertexUVs.uv3x = value; }
    public float uv3y { get => vertexUVs.uv3y; set => vertexUVs.uv3y = value; }

    protected override void Awake()
    {
        vertexUVs.graphic = GetComponent<Graphic>();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        var v = new UIVertex();
        var u = vertexUVs;
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            v.Uv1 = new Vector4(u._uv1x, u._uv1y, 0, 0);
            v.Uv2 = new Vector4(u._uv2x, u._uv2y, 0, 0);
            v.Uv3 = new Vector4(u._uv3x, u._uv3y, 0, 0);
            vh.SetUIVertex(v, i);
        }
    }
}
