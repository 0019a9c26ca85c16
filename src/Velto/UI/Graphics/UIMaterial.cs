using System.Numerics;

namespace Velto.UI;

/// <summary>
/// The material a UI graphic draws with: named numeric properties (stencil state among them),
/// a render queue and, optionally, the GLSL fragment body of a custom UI shader.
/// Stencil properties: "_Stencil" (reference), "_StencilComp" (comparison, 8 = always, 6 = not equal,
/// 3 = equal, 0 = off), "_StencilOp" (0 keep, 2 replace, ...), "_StencilReadMask", "_StencilWriteMask",
/// "_ColorMask" and "_UseUIAlphaClip" (discard nearly transparent pixels).
/// Every property also reaches a custom fragment shader as the uniform of its name: floats as
/// <c>float</c>, colours and vectors as <c>vec4</c>, textures as <c>sampler2D</c>.
/// </summary>
public sealed class UIMaterial
{
    readonly Dictionary<string, float> _props = new();
    readonly Dictionary<string, Vector4> _vectors = new();
    readonly Dictionary<string, Texture?> _textures = new();

    public const int DefaultRenderQueue = 3000;

    public string Name { get; set; } = "UI/Default";
    public int RenderQueue { get; set { if (field != value) { field = value; Noted(); } } } = DefaultRenderQueue;
    /// <summary>Body of a custom fragment function (GLSL 330) or null for the default UI shader; see the renderer for its inputs.</summary>
    public string? FragmentShader { get; set { if (field != value) { field = value; Noted(); } } }
    public Texture? MainTexture { get; set { if (field != value) { field = value; Noted(); } } }

    /// <summary>Set once a draw list has drawn with this material: from then on its changes redraw the UI.</summary>
    internal bool Drawn;

    static int s_changes;

    /// <summary>Grows when a material some draw list has drawn with changes (lists then walk everything once).</summary>
    internal static int ChangesToDrawnMaterials => Volatile.Read(ref s_changes);

    /// <summary>Grows with every change (a list keeps a graphic's picture only while its material's version stands).</summary>
    internal int Version;

    void Noted()
    {
        Version++;
        if (!Drawn) return;
        Interlocked.Increment(ref s_changes);
        Redraw.Request();
    }

    public UIMaterial() { }

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public UIMaterial(UIMaterial source)
    {
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        FragmentShader = source.FragmentShader;
        MainTexture = source.MainTexture;
        foreach (var (k, v) in source._props) _props[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    /// <summary>The shared default UI material (no stencil, render queue 3000). Do not modify it; copy it.</summary>
    public static UIMaterial Default { get; } = new();

    public bool HasProperty(string name) => _props.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);
    public void SetFloat(string name, float value)
    {
        if (_props.TryGetValue(name, out var old) && old == value) return;
        _props[name] = value;
        Noted();
    }

    public void SetInt(string name, int value) => SetFloat(name, value);
    public float GetFloat(string name) => _props.TryGetValue(name, out var v) ? v : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public IReadOnlyDictionary<string, float> Properties => _props;

    /// <summary>A colour property: a vec4 (r, g, b, a) in the shader.</summary>
    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));
    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 value)
    {
        if (_vectors.TryGetValue(name, out var old) && old == value) return;
        _vectors[name] = value;
        Noted();
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;
    /// <summary>Colour and vector properties.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>A texture property: a sampler2D of that name (null binds white).</summary>
    public void SetTexture(string name, Texture? value)
    {
        if (_textures.TryGetValue(name, out var old) && ReferenceEquals(old, value)) return;
        _textures[name] = value;
        Noted();
    }

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    internal float Get(string name, float fallback) => _props.TryGetValue(name, out var v) ? v : fallback;
}
