namespace Velto.UI;

/// <summary>A component that rewrites the mesh of the graphic on its object after the graphic built it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>A component that changes the material the graphic on its object draws with.</summary>
public interface IMaterialModifier
{
    UIMaterial GetModifiedMaterial(UIMaterial baseMaterial);
}

/// <summary>Base of mesh effects: rebuilds its graphic's mesh when enabled, disabled or asked to.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    Graphic? _graphic;

    public Graphic? Graphic => _graphic ??= GameObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable() => Graphic?.SetVerticesDirty();
    protected override void OnDisable() => Graphic?.SetVerticesDirty();
}
