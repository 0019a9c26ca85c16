using System.Numerics;

namespace Velto.UI;

/// <summary>
/// Base of everything a canvas draws: colour, ray-cast target flag, material override, and a
/// mesh built in local space by <see cref="OnPopulateMesh"/> and then rewritten by mesh modifiers.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] Color _color = Color.White;
    [SerializeField] UIMaterial? _material;
    [NonSerialized] VertexHelper? _mesh;
    [NonSerialized] bool _verticesDirty = true;
    [NonSerialized] Rect _meshRect;
    [NonSerialized] RectTransform? _rect;

    public Color Color { get => _color; set { if (_color != value) { _color = value; SetVerticesDirty(); } } }

    /// <summary>A tint multiplied in at draw time (controls use it for their state colours).</summary>
    public Color TintColor { get; set { if (field != value) { field = value; NoteDrawChanged(); } } } = Color.White;

    /// <summary>False lets pointers pass through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material override; null draws with <see cref="UIMaterial.Default"/>.</summary>
    public UIMaterial? Material { get => _material; set { if (_material != value) { _material = value; NoteDrawChanged(); } } }

    public virtual UIMaterial DefaultMaterial => UIMaterial.Default;

    /// <summary>
    /// The material the UI draws this graphic with this frame: the override (or default),
    /// passed through any material modifiers on the object. Asked once per draw.
    /// </summary>
    public virtual UIMaterial MaterialForRendering
    {
        get
        {
            var m = _material ?? DefaultMaterial;
            if (GameObject.GetComponent<IMaterialModifier>() is null) return m;
            foreach (var mod in GameObject.GetComponents<IMaterialModifier>())
                if (mod is not Behaviour b || b.IsActiveAndEnabled) m = mod.GetModifiedMaterial(m);
            return m;
        }
    }

    /// <summary>The texture the mesh samples; null means plain white.</summary>
    public virtual Texture? MainTexture => _material?.MainTexture;

    /// <summary>True for graphics whose vertices carry a glyph-atlas page in the z of the first texture channel.</summary>
    public virtual bool UsesGlyphAtlas => false;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (Canvas.On(t.GameObject) is { IsActiveAndEnabled: true } c) return c;
            return null;
        }
    }

    protected override void Awake() => _ = RectTransform;

    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        NoteDrawChanged();
    }

    /// <summary>Says the material this graphic draws with (its override or a modifier's result) changed.</summary>
    public virtual void SetMaterialDirty() => NoteDrawChanged();

    /// <summary>Marks the object for the draw list's next pass (and the host's next frame).</summary>
    protected void NoteDrawChanged() => GameObjectOrNull?.Transform.NoteChanged();
    public void SetAllDirty() { SetVerticesDirty(); SetMaterialDirty(); }

    /// <summary>Fills the mesh in local space; the default is a quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        vh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, _color);
    }

    /// <summary>Extra reason to rebuild the mesh this frame (the text's screen scale changed, for instance).</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>The current mesh, rebuilt when marked dirty or when the rectangle changed.</summary>
    public VertexHelper GetMesh() => GetMesh(RectTransform.Rect);

    /// <summary>The mesh for a rectangle already known to be current (the draw list's layout pass).</summary>
    internal VertexHelper GetMesh(Rect rect)
    {
        if (_mesh is null || _verticesDirty || rect != _meshRect || NeedsRebuild())
        {
            _mesh ??= new VertexHelper();
            _mesh.Clear();
            _meshRect = rect;
            _verticesDirty = false;
            OnPopulateMesh(_mesh);
            // in component order, as GetComponents gives them, without its array
            foreach (var c in GameObject.ComponentList)
                if (c is IMeshModifier mod && !c.Destroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
                    mod.ModifyMesh(_mesh);
        }
        return _mesh;
    }

    /// <summary>Whether a screen point (pixels, y up) falls on this graphic (its rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var canvas = Canvas;
        if (canvas is null) return false;
        var world = canvas.RootCanvas.ScreenToWorld(screenPoint);
        if (world is null) return false;
        return ContainsWorldPoint(RectTransform, world.Value);
    }

    /// <summary>Whether a point in local space (already known to be on the plane) hits this graphic.</summary>
    protected internal virtual bool HitLocal(Vector2 local, Rect rect) => UIGraph.Inside(rect, local);

    internal static bool ContainsWorldPoint(RectTransform rt, Vector3 world)
    {
        if (!Matrix4x4.Invert(rt.Transform.LocalToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(world, inv);
        var r = rt.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    protected override void OnEnable() => SetVerticesDirty();
}
