using System.Collections.Concurrent;

namespace Velto;

public enum BlendMode { Opaque, Alpha, Additive, Premultiplied }
public enum CullMode { Off, Back, Front }

/// <summary>One GLSL 330 program with its fixed render state.</summary>
public sealed class ShaderPass
{
    public ShaderPass(string vertexSource, string fragmentSource)
    {
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string VertexSource { get; }
    public string FragmentSource { get; }
    public BlendMode Blend { get; init; } = BlendMode.Opaque;
    public bool DepthWrite { get; init; } = true;
    public bool DepthTest { get; init; } = true;
    public CullMode Cull { get; init; } = CullMode.Off;
}

/// <summary>
/// A named set of passes. Programs receive <c>mvp</c>, <c>matModel</c>, <c>matView</c>, <c>matProjection</c>,
/// <c>_Time</c>, <c>_ScreenParams</c>, attributes <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexTexCoord2</c>,
/// <c>vertexColor</c>, and every material property by its name (textures also as <c>NAME_ST</c>: scale xy, offset zw).
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();

    public Shader(string name, params ShaderPass[] passes)
    {
        if (passes.Length == 0) throw new ArgumentException("A shader needs at least one pass.", nameof(passes));
        Name = name;
        Passes = passes;
    }

    public string Name { get; }
    public IReadOnlyList<ShaderPass> Passes { get; }
    public int PassCount => Passes.Count;

    /// <summary>Default render queue of materials using this shader (2000 opaque, 3000 transparent).</summary>
    public int RenderQueue { get; init; } = 2000;

    /// <summary>Built-in and registered shaders by name; null when unknown.</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        return Registry.TryGetValue(name, out var s) ? s : null;
    }

    public static void Register(Shader shader) => Registry[shader.Name] = shader;

    public static int PropertyToID(string name)
    {
        var id = Ids.GetOrAdd(name, static _ => Ids.Count + 1);
        Names.TryAdd(id, name);
        return id;
    }

    public static string IdToName(int id) => Names.TryGetValue(id, out var n) ? n : $"#{id}";

    public static void SetGlobalFloat(string name, float value) { Globals[PropertyToID(name)] = value; Redraw.Request(); }
    public static void SetGlobalVector(string name, System.Numerics.Vector4 value) { Globals[PropertyToID(name)] = value; Redraw.Request(); }
    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyToID(name), value);
    public static void SetGlobalTexture(int id, Texture? value)
    {
        if (value is null) Globals.Remove(id); else Globals[id] = value;
        Redraw.Request();
    }
    public static float GetGlobalFloat(string name) => Globals.TryGetValue(PropertyToID(name), out var v) && v is float f ? f : 0f;
    /// <summary>The global texture of that name (a pass's temporary target among them), or null.</summary>
    public static Texture? GetGlobalTexture(string name) => Globals.TryGetValue(PropertyToID(name), out var v) ? v as Texture : null;

    internal static Dictionary<int, object> Globals => EngineLocal<RenderState>.Current.Globals;

    public override string ToString() => Name;
}
