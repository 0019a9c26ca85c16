namespace Velto.UI;

/// <summary>
/// The material a UI graphic draws with: named numeric properties (stencil state among them),
/// a render queue and, optionally, the GLSL fragment body of a custom UI shader.
/// Stencil properties: "_Stencil" (reference), "_StencilComp" (comparison, 8 = always, 6 = not equal,
/// 3 = equal, 0 = off), "_StencilOp" (0 keep, 2 replace, ...), "_StencilReadMask", "_StencilWriteMask",
/// "_ColorMask" and "_UseUIAlphaClip" (discard nearly transparent pixels).
/// </summary>
public sealed class UIMaterial
{
    readonly Dictionary<string, float> _props = new();

    public const int DefaultRenderQueue = 3000;

    public string Name { get; set; } = "UI/Default";
    public int RenderQueue { get; set; } = DefaultRenderQueue;
    /// <summary>Body of a custom fragment function (GLSL 330) or null for the default UI shader; see the renderer for its inputs.</summary>
    public string? FragmentShader { get; set; }
    public Texture? MainTexture { get; set; }

    public UIMaterial() { }

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public UIMaterial(UIMaterial source)
    {
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        FragmentShader = source.FragmentShader;
        MainTexture = source.MainTexture;
        foreach (var (k, v) in source._props) _props[k] = v;
    }

    /// <summary>The shared default UI material (no stencil, render queue 3000). Do not modify it; copy it.</summary>
    public static UIMaterial Default { get; } = new();

    public bool HasProperty(string name) => _props.ContainsKey(name);
    public void SetFloat(string name, float value) => _props[name] = value;
    public void SetInt(string name, int value) => _props[name] = value;
    public float GetFloat(string name) => _props.TryGetValue(name, out var v) ? v : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public IReadOnlyDictionary<string, float> Properties => _props;

    internal float Get(string name, float fallback) => _props.TryGetValue(name, out var v) ? v : fallback;
}
