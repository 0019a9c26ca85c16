/*
 * Holds what a draw needs besides geometry: a shader, property values by id, texture scale and
 * offset, a queue and the chosen pass. The overloads that take a name turn it into an id with
 * Shader.PropertyToID and then use the same two dictionaries as the id overloads. Setters that
 * change what is drawn call Redraw.Request, so code that writes to the dictionaries directly must
 * ask for a frame itself. For immediate drawing, SetPass comes first and Graphics.DrawMeshNow then
 * reads ActivePass.
 */
using System.Numerics;

namespace Velto;

/// <summary>A shader with named property values and a render queue.</summary>
public sealed class Material : VeltoObject
{
    /// <summary>
    /// Values are boxed as float, Vector4, Matrix4x4 or Texture. Colours are stored as Vector4, so
    /// GetColor and GetVector read the same entry.
    /// </summary>
    internal readonly Dictionary<int, object> Values = new();
    /// <summary>
    /// X and Y hold the scale, Z and W the offset. A missing entry means scale 1 and offset 0.
    /// </summary>
    internal readonly Dictionary<int, Vector4> TextureST = new();
    private Shader _shader;
    /// <summary>
    /// Null follows the shader's own queue.
    /// </summary>
    private int? _renderQueue;

    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int ColorId = Shader.PropertyToID("_Color");

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        // Without this entry Color would read as Color.Clear, the fallback in GetColor.
        Values[ColorId] = (Vector4)Color.White;
    }

    /// <summary>Copy of another material (values, queue and shader).</summary>
    public Material(Material source)
    {
        // The dictionaries are filled entry by entry, so later sets on either material leave the
        // other alone, though textures are shared by reference. ActivePass is not taken over and
        // starts at 0.
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        Name = source.Name;
        foreach (var kv in source.Values) Values[kv.Key] = kv.Value;
        foreach (var kv in source.TextureST) TextureST[kv.Key] = kv.Value;
    }

    public Shader Shader
    {
        get => _shader;
        // Property values stay in place when the shader changes, and so does a queue set on this
        // material.
        set { _shader = value ?? throw new ArgumentNullException(nameof(value)); Redraw.Request(); }
    }

    /// <summary>
    /// Once set, the number wins over the shader's queue, even after another shader is assigned.
    /// </summary>
    public int RenderQueue { get => _renderQueue ?? _shader.RenderQueue; set { _renderQueue = value; Redraw.Request(); } }
    public int PassCount => _shader.PassCount;

    /// <summary>Pass chosen by <see cref="SetPass"/> for the next <see cref="Graphics.DrawMeshNow"/>.</summary>
    internal int ActivePass { get; private set; }

    public Color Color { get => GetColor(ColorId); set => SetColor(ColorId, value); }
    public Texture? MainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTexId); set => SetTextureOffset(MainTexId, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTexId); set => SetTextureScale(MainTexId, value); }

    /// <summary>
    /// Looks at values stored on this material, not at what the shader declares; a texture's scale
    /// or offset alone does not count.
    /// </summary>
    public bool HasProperty(string name) => Values.ContainsKey(Shader.PropertyToID(name));

    public void SetFloat(string name, float v) => Put(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => Put(id, v);
    /// <summary>
    /// Kept as a float, so GetInt reads it back through a cast that drops any fraction: a stored
    /// 2.7 gives 2.
    /// </summary>
    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetColor(string name, Color c) => Put(Shader.PropertyToID(name), (Vector4)c);
    public void SetColor(int id, Color c) => Put(id, (Vector4)c);
    public void SetVector(string name, Vector4 v) => Put(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => Put(id, v);
    public void SetMatrix(string name, Matrix4x4 m) => Put(Shader.PropertyToID(name), m);
    public void SetTexture(string name, Texture? t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture? t)
    {
        // the same texture written again (a video frame applied every update) changes nothing on screen
        if (Values.TryGetValue(id, out var old) ? ReferenceEquals(old, t) : t is null) return;
        // Null removes the entry, so HasProperty turns false and GetTexture returns null.
        if (t is null) Values.Remove(id); else Values[id] = t;
        Redraw.Request();
    }

    /// <summary>Stores a value; a new one asks for the next frame (the same one written every frame does not).</summary>
    private void Put(int id, object value)
    {
        // Equals on boxed values compares type as well as content, so a float replaced by a
        // Vector4 under the same id counts as a change.
        if (Values.TryGetValue(id, out var old) && old.Equals(value)) return;
        Values[id] = value;
        Redraw.Request();
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// A missing id or a value of another type gives 0 instead of throwing; the other getters fall
    /// back in the same way.
    /// </summary>
    public float GetFloat(int id) => Values.TryGetValue(id, out var v) && v is float f ? f : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => Values.TryGetValue(id, out var v) && v is Vector4 c ? (Color)c : Color.Clear;
    public Vector4 GetVector(string name) => Values.TryGetValue(Shader.PropertyToID(name), out var v) && v is Vector4 c ? c : Vector4.Zero;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => Values.TryGetValue(id, out var v) ? v as Texture : null;

    public void SetTextureOffset(string name, Vector2 o) => SetTextureOffset(Shader.PropertyToID(name), o);
    public void SetTextureScale(string name, Vector2 s) => SetTextureScale(Shader.PropertyToID(name), s);
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));

    private Vector4 ST(int id) => TextureST.TryGetValue(id, out var st) ? st : new Vector4(1, 1, 0, 0);
    /// <summary>
    /// Scale and offset share one vector, so each setter carries the other half over: scale (2, 2)
    /// followed by offset (0.5, 0) stores (2, 2, 0.5, 0).
    /// </summary>
    private void SetTextureOffset(int id, Vector2 o) { var st = ST(id); TextureST[id] = new Vector4(st.X, st.Y, o.X, o.Y); Redraw.Request(); }
    private void SetTextureScale(int id, Vector2 s) { var st = ST(id); TextureST[id] = new Vector4(s.X, s.Y, st.Z, st.W); Redraw.Request(); }
    private Vector2 GetTextureOffset(int id) { var st = ST(id); return new Vector2(st.Z, st.W); }
    private Vector2 GetTextureScale(int id) { var st = ST(id); return new Vector2(st.X, st.Y); }
    internal Vector4 GetTextureST(int id) => ST(id);

    /// <summary>Chooses the pass used by the next immediate draw. False when the pass does not exist.</summary>
    public bool SetPass(int pass)
    {
        // The unsigned comparison also rejects negatives, since -1 becomes 4294967295. On false
        // the earlier pass stays chosen.
        if ((uint)pass >= (uint)PassCount) return false;
        ActivePass = pass;
        return true;
    }

    public void CopyPropertiesFromMaterial(Material other)
    {
        // Merges rather than replaces: entries found only in this material survive, shared ids
        // take the other's value, and the shader, queue and active pass are untouched.
        foreach (var kv in other.Values) Values[kv.Key] = kv.Value;
        foreach (var kv in other.TextureST) TextureST[kv.Key] = kv.Value;
        Redraw.Request();
    }
}
