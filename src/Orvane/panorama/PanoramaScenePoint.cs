/*
 * Holds one cross point of a scene: its place, the scene it leads to, its hint and its colour. It
 * decides nothing itself; the scene manager reuses instances, calling SetPointData first and then
 * SetPointPos where needed, EnableHint and SetPointColor, and turns the hint to the viewer through
 * LookAtPos every frame.
 */
using System.Numerics;
using Velto;

namespace Brisvale.PanoramicMapping;

/// <summary>A cross point: walking within reach of it changes to the scene it leads to.</summary>
public class PanoramaScenePoint : Behaviour
{
    public const string CameraTag = "CameraTag";
    public const string DirectionTag = "Direction";

    [SerializeField] private string _connectSceneKey = "";
    public SpriteRenderer? _sprRenderer;
    public GameObject? Hint;
    public int ConnectSceneIndex;

    public string ConnectSceneKey => _connectSceneKey;

    /// <summary>The colour last given, for the panel and tests.</summary>
    public Color PointColor { get; private set; } = Color.White;

    public void SetPointData(PanoramaScenePointData data, GameObject camera)
    {
        Transform.Position = camera.Transform.Position + data.Position;
        _connectSceneKey = data.ContactScene;
        var toOrigin = -Transform.Position;
        // The point faces the world origin; when it stands there, no direction can be normalised
        // and the old rotation stays.
        if (toOrigin.LengthSquared() > 1e-8f) Transform.Rotation = MathV.LookRotation(Vector3.Normalize(toOrigin), Vector3.UnitY);
        ConnectSceneIndex = data.ContactSceneIndex;
    }

    public void SetPointPos(Vector3 pos) => Transform.Position = pos;

    public void LookAtPos(Vector3 pos)
    {
        if (Hint is null) return;
        if ((pos - Hint.Transform.Position).LengthSquared() < 1e-8f) return;
        Hint.Transform.LookAt(pos, Vector3.UnitY);
    }

    public void EnableHint(bool enable) => Hint?.SetActive(enable);

    public void SetPointColor(Color clr)
    {
        // Recorded before the renderer check, so PointColor gives the last colour even for a point
        // with no renderer.
        PointColor = clr;
        if (_sprRenderer is null) return;
        // Made only when the renderer has no material yet and a sprite can supply the texture;
        // later calls just recolour.
        if (_sprRenderer.SharedMaterial is null && _sprRenderer.Sprite is { } sprite)
            _sprRenderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitTransparent)!) { Name = "Cross point", MainTexture = sprite.Texture };
        var m = _sprRenderer.Material;
        if (m is not null) m.Color = clr;
    }
}

/// <summary>An empty marker component.</summary>
public class PanoramaIntermediary : Behaviour { }
