/*
 * Connects scene components to drawing: an enabled renderer is listed in the engine's RenderState,
 * and GetRenderMesh supplies its mesh and matrix. Materials and meshes come in shared and own
 * forms. Reading Material or Mesh replaces the shared object with a private copy once, so edits do
 * not reach other users; reading SharedMaterial or SharedMesh never copies. The subclasses differ
 * only in where their mesh comes from.
 */
using System.Numerics;

namespace Velto;

/// <summary>Base of components that draw with materials.</summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] _materials = new Material?[1];
    /// <summary>
    /// True when the first material already belongs to this renderer, so reading Material must not
    /// copy it again.
    /// </summary>
    private bool _instanced;

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        // An empty array, possible through SharedMaterials, is replaced by one slot before
        // writing. Clearing the flag makes the next read of Material copy the new one.
        set { if (_materials.Length == 0) _materials = new Material?[1]; _materials[0] = value; _instanced = false; Redraw.Note(this); }
    }

    /// <summary>This renderer's own copy of its first material, made on first access.</summary>
    public Material? Material
    {
        get
        {
            if (!_instanced && _materials.Length > 0 && _materials[0] is { } shared)
            {
                // Writes to the slot directly, since the SharedMaterial setter would reset the
                // flag.
                _materials[0] = new Material(shared) { Name = shared.Name + " (Instance)" };
                _instanced = true;
            }
            return SharedMaterial;
        }
        // The flag must be set after SharedMaterial, whose setter clears it. An assigned material
        // counts as this renderer's own and is not copied on read.
        set { SharedMaterial = value; _instanced = value is not null; Redraw.Note(this); }
    }

    /// <summary>
    /// Both directions copy the array but not the materials, so changing an element of the returned
    /// array has no effect until it is assigned back.
    /// </summary>
    public Material?[] SharedMaterials { get => (Material?[])_materials.Clone(); set { _materials = (Material?[])value.Clone(); Redraw.Note(this); } }

    public int SortingOrder { get; set { if (!EqualityComparer<int>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }

    /// <summary>Mesh to draw and its local-to-world matrix, or null when there is nothing to draw.</summary>
    internal abstract Mesh? GetRenderMesh(Camera camera, out Matrix4x4 localToWorld);

    public Bounds Bounds
    {
        get
        {
            var mesh = GetRenderMeshForBounds();
            // Without a mesh the bounds shrink to a point at the object's position.
            return mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// Subclasses that do not override this, such as LineRenderer, get the point-sized bounds.
    /// </summary>
    private protected virtual Mesh? GetRenderMeshForBounds() => null;

    protected override void OnEnable() => EngineLocal<RenderState>.Current.Renderers.Add(this);
    protected override void OnDisable() => EngineLocal<RenderState>.Current.Renderers.Remove(this);

    /// <summary>
    /// This is the live list, not a copy, so enabling or disabling a renderer while looping over it
    /// breaks the enumeration.
    /// </summary>
    internal static IReadOnlyList<Renderer> All => EngineLocal<RenderState>.Current.Renderers;
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? _mesh;
    private bool _instanced;

    public Mesh? SharedMesh { get => _mesh; set { _mesh = value; _instanced = false; Redraw.Note(this); } }

    public Mesh? Mesh
    {
        get
        {
            if (!_instanced && _mesh is not null)
            {
                // The getters already return copies, so the new mesh shares no arrays with the old
                // one.
                var copy = new Mesh { Name = _mesh.Name + " (Instance)", Vertices = _mesh.Vertices, Colors = _mesh.Colors, Normals = _mesh.Normals };
                for (int c = 0; c < 4; c++) copy.SetUVs(c, _mesh.GetUVs(c));
                // Runs after Vertices is filled, as indices are checked against it; passing the
                // topology keeps quads and lines as they are.
                copy.SetIndices(_mesh.GetIndices(), _mesh.Topology);
                _mesh = copy;
                _instanced = true;
            }
            return _mesh;
        }
        // An assigned mesh counts as owned, so the getter returns that same object; null clears
        // the flag.
        set { _mesh = value; _instanced = value is not null; Redraw.Note(this); }
    }
}

public sealed class MeshRenderer : Renderer
{
    internal override Mesh? GetRenderMesh(Camera camera, out Matrix4x4 localToWorld)
    {
        localToWorld = Transform.LocalToWorldMatrix;
        // Uses SharedMesh because reading Mesh would make a private copy just by drawing. Without
        // a filter the result is null and nothing is drawn.
        return GetComponent<MeshFilter>()?.SharedMesh;
    }

    private protected override Mesh? GetRenderMeshForBounds() => GetComponent<MeshFilter>()?.SharedMesh;
}

/// <summary>Draws its own mesh, which can be swapped at run time (no bone deformation).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>
    /// Assigning the mesh already in use does not note a redraw.
    /// </summary>
    public Mesh? SharedMesh { get; set { if (!EqualityComparer<Mesh?>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }

    internal override Mesh? GetRenderMesh(Camera camera, out Matrix4x4 localToWorld)
    {
        localToWorld = Transform.LocalToWorldMatrix;
        return SharedMesh;
    }

    private protected override Mesh? GetRenderMeshForBounds() => SharedMesh;
}
