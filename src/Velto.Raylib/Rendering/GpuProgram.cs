/*
 * Compiles a shader pass through raylib once and remembers the result and its uniform locations.
 * For is the way in: it picks the pass and returns the cached program, which callers check for
 * Failed before drawing.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Velto.Raylib.Rendering;

/// <summary>A compiled <see cref="ShaderPass"/> with its uniform locations.</summary>
internal sealed unsafe class GpuProgram
{
    private static readonly ConditionalWeakTable<ShaderPass, GpuProgram> Cache = new();
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    /// <summary>Uniforms set by the previous bind, with their kind, so stale values can be cleared.</summary>
    internal Dictionary<int, int> LastSet = new();
    internal Dictionary<int, int> NowSet = new();

    public uint Id { get; }
    public bool Failed { get; }

    private GpuProgram(ShaderPass pass, string name)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        Id = shader.Id;
        // Raylib may hand back its default shader when compilation fails, so that id counts as
        // failure too.
        Failed = shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault();
        if (Failed) Log.Error($"Shader '{name}' did not compile; objects using it are not drawn.");
    }

    public static GpuProgram For(Velto.Shader shader, int pass)
    {
        // With two passes, 5 becomes 1 and -1 becomes 0; a shader without passes makes Clamp
        // throw.
        var p = shader.Passes[Math.Clamp(pass, 0, shader.PassCount - 1)];
        // GetValue may run its factory twice under a race; the lock prevents a double compile.
        lock (Cache) return Cache.GetValue(p, key => new GpuProgram(key, shader.Name));
    }

    public int Location(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib_cs.Raylib.GetShaderLocation(new RlShader { Id = Id }, name);
        // A missing uniform's -1 is cached as well.
        _locations[name] = loc;
        return loc;
    }
}
