using System.Numerics;
using Velto;

/// <summary>
/// Spreads the sphere's medium over the view range chosen when the scene was selected (1: 360°, 0.5: 180°).
/// The media controller swaps a photo or video material onto the sphere later, so the range is carried onto
/// whatever material the sphere shows, not only the one it had at the start.
/// </summary>
public class SphereRender : Behaviour
{
    private MeshRenderer? _renderer;
    private Material? _applied;
    private float _viewX = 1;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Start()
    {
        if (_renderer is null) return;
        _viewX = SelectPage.Instance?.ViewRange ?? 1;
        var m = _renderer.Material;
        if (m is null) return;
        Apply(m);
    }

    protected override void LateUpdate()
    {
        if (_renderer?.SharedMaterial is { } m && !ReferenceEquals(m, _applied)) Apply(m);
    }

    private void Apply(Material m)
    {
        m.MainTextureOffset = Vector2.Zero;
        m.MainTextureScale = Vector2.One;
        m.SetFloat("_ViewX", _viewX);
        _applied = m;
    }

    /// <summary>The share of the sphere the medium is spread over.</summary>
    public float ViewX => _viewX;
}
