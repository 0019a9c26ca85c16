using System.Numerics;
using Velto;

/// <summary>Spreads the sphere's medium over the view range chosen when the scene was selected (1: 360°, 0.5: 180°).</summary>
public class SphereRender : Behaviour
{
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Start()
    {
        if (_renderer is null) return;
        var m = _renderer.Material;
        if (m is null) return;
        m.MainTextureOffset = Vector2.Zero;
        m.MainTextureScale = Vector2.One;
        m.SetFloat("_ViewX", SelectPage.Instance?.ViewRange ?? 1);
    }
}
