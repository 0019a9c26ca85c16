/*
 * Turns a material and a set of matrices into GL state for one draw: Bind, then the caller's draw,
 * then Unbind. Bind sets the pass's fixed state first, then built-in uniforms, then property
 * values from the shader globals, the extra values and the material, in rising priority. Values go
 * through Set, which hands out texture units and records plain uniforms in the program's NowSet
 * map. ClearStale compares that map with the previous bind's so values do not leak between
 * materials that share a program. Callers may override fixed state between Bind and the draw,
 * because Unbind restores the defaults.
 */
using System.Numerics;
using Raylib_cs;

namespace Velto.Raylib.Rendering;

/// <summary>Activates a material pass: program, fixed render state, matrices, globals and material properties.</summary>
internal static unsafe class MaterialBinder
{
    /// <summary>Set when a program that reads "_Time" was bound (the frame then animates by itself).</summary>
    [ThreadStatic] internal static bool TimeUsed;

    private static readonly int MainTexId = Velto.Shader.PropertyToID("_MainTex");

    public readonly record struct Matrices(Matrix4x4 View, Matrix4x4 Projection, Vector3 CameraPosition, int TargetWidth, int TargetHeight);

    /// <summary>False (and nothing bound) when the pass's program did not compile.</summary>
    public static bool Bind(Velto.Material material, int pass, Matrix4x4 model, in Matrices m, Texture? mainOverride = null, IReadOnlyDictionary<int, object>? extra = null)
    {
        var shader = material.Shader;
        // An out-of-range index uses the nearest pass: with 2 passes, 5 becomes 1 and -1 becomes
        // 0.
        pass = Math.Clamp(pass, 0, shader.PassCount - 1);
        var sp = shader.Passes[pass];
        var prog = GpuProgram.For(shader, pass);
        if (prog.Failed) return false;
        Rlgl.EnableShader(prog.Id);
        prog.NowSet.Clear();
        ApplyState(sp);

        // Matrices are in System.Numerics row-vector form, so products read left to right: model,
        // view, projection. SetMatrix transposes them on upload.
        var viewProj = m.View * m.Projection;
        SetMatrix(prog, "mvp", model * viewProj);
        SetMatrix(prog, "matModel", model);
        SetMatrix(prog, "matView", m.View);
        SetMatrix(prog, "matProjection", m.Projection);
        if (Matrix4x4.Invert(viewProj, out var inv)) SetMatrix(prog, "_InvViewProj", inv);
        float t = Time.GameTime;
        // A location of 0 or more means the linked program really uses _Time. RenderFrame reads
        // the flag after drawing and requests another frame.
        if (prog.Location("_Time") >= 0) TimeUsed = true;
        SetVec4(prog, "_Time", new Vector4(t / 20, t, t * 2, t * 3));
        // z and w hold one plus the size of a pixel: a target 100 wide and 50 high gives (100, 50,
        // 1.01, 1.02).
        SetVec4(prog, "_ScreenParams", new Vector4(m.TargetWidth, m.TargetHeight, 1 + 1f / Math.Max(1, m.TargetWidth), 1 + 1f / Math.Max(1, m.TargetHeight)));
        int camLoc = prog.Location("_WorldSpaceCameraPos");
        if (camLoc >= 0) { var c = m.CameraPosition; Rlgl.SetUniform(camLoc, &c, (int)ShaderUniformDataType.Vec3, 1); }

        int unit = 0;
        bool mainBound = false;
        // Later sources win because they write the same location again. A texture set twice takes
        // two units, and the sampler ends up pointing at the later one.
        foreach (var (id, value) in Velto.Shader.Globals) Set(prog, id, value, material, ref unit, ref mainBound);
        if (extra is not null) foreach (var (id, value) in extra) Set(prog, id, value, material, ref unit, ref mainBound);
        foreach (var (id, value) in material.Values)
        {
            // Skipped so the override, set after this loop, does not cost an extra texture unit.
            if (id == MainTexId && mainOverride is not null) continue;
            Set(prog, id, value, material, ref unit, ref mainBound);
        }
        if (mainOverride is not null) Set(prog, MainTexId, mainOverride, material, ref unit, ref mainBound);
        // Without a main texture from any source, white is bound, so a shader that multiplies by
        // _MainTex keeps its colour unchanged.
        if (!mainBound) Set(prog, MainTexId, Texture2D.WhiteTexture, material, ref unit, ref mainBound);
        ClearStale(prog);
        Rlgl.ActiveTextureSlot(0);
        return true;
    }

    /// <summary>Uniforms keep their values inside a program: zero those the previous bind set and this one did not.</summary>
    private static void ClearStale(GpuProgram prog)
    {
        // LastSet holds location and kind from this program's previous bind. If that bind set a
        // float at location 7 and this one did not, location 7 is zeroed here. The maps are then
        // swapped, and the next Bind clears the older one before refilling it.
        foreach (var (loc, kind) in prog.LastSet)
        {
            if (prog.NowSet.ContainsKey(loc)) continue;
            // One zeroed 64-byte matrix is large enough to supply the float and Vec4 kinds
            // recorded by Set.
            var zero = default(Matrix4x4);
            if (kind == KindMatrix) Rlgl.SetUniformMatrix(loc, Matrix4x4.Identity);
            else Rlgl.SetUniform(loc, &zero, kind, 1);
        }
        (prog.LastSet, prog.NowSet) = (prog.NowSet, prog.LastSet);
    }

    /// <summary>
    /// Marks matrices in the maps, as they need a different upload call; it is negative to stay
    /// apart from the ShaderUniformDataType values.
    /// </summary>
    private const int KindMatrix = -1;

    /// <summary>
    /// Call after the draw. It ends on unit 0 with default state, which rlgl's batched drawing
    /// relies on.
    /// </summary>
    public static void Unbind()
    {
        for (int i = 0; i < 8; i++) { Rlgl.ActiveTextureSlot(i); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        RestoreDefaults();
    }

    /// <summary>raylib's own 2D drawing expects blending on and depth off.</summary>
    public static void RestoreDefaults()
    {
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Blend must be switched on before its mode matters, so the blended cases set both. In rlgl,
    /// cull face 1 is back and 0 is front.
    /// </summary>
    private static void ApplyState(ShaderPass sp)
    {
        if (sp.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (sp.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        switch (sp.Cull)
        {
            case CullMode.Off: Rlgl.DisableBackfaceCulling(); break;
            case CullMode.Back: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); break;
            case CullMode.Front: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); break;
        }
        switch (sp.Blend)
        {
            case Velto.BlendMode.Opaque: Rlgl.DisableColorBlend(); break;
            case Velto.BlendMode.Alpha: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha); break;
            case Velto.BlendMode.Additive: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive); break;
            case Velto.BlendMode.Premultiplied: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply); break;
        }
    }

    /// <summary>
    /// A null value or an unlisted type matches no case and is ignored. So is a number or matrix
    /// whose uniform the program lacks.
    /// </summary>
    private static void Set(GpuProgram prog, int id, object value, Velto.Material material, ref int unit, ref bool mainBound)
    {
        var name = Velto.Shader.IdToName(id);
        int loc = prog.Location(name);
        switch (value)
        {
            case float f when loc >= 0: Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1); prog.NowSet[loc] = (int)ShaderUniformDataType.Float; break;
            case Vector4 v when loc >= 0: Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); prog.NowSet[loc] = (int)ShaderUniformDataType.Vec4; break;
            case Matrix4x4 mm when loc >= 0: Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(mm)); prog.NowSet[loc] = KindMatrix; break;
            case Texture tex:
                // Set even when the program has no _MainTex sampler, which keeps Bind from adding
                // the white fallback.
                if (id == MainTexId) mainBound = true;
                if (loc >= 0 && unit < 16)
                {
                    // Select the unit first: an upload while resolving binds on the active unit, which must not be the previous texture's.
                    Rlgl.ActiveTextureSlot(unit);
                    uint texId = TextureResidency.TextureId(tex);
                    // Selected again because resolving the texture may run GL or rlgl calls that
                    // leave another unit active.
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(texId);
                    int u = unit;
                    Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Int, 1);
                    unit++;
                }
                SetVec4(prog, name + "_ST", material.GetTextureST(id));
                break;
        }
    }

    /// <summary>
    /// Built-in matrices are not recorded in NowSet, so ClearStale leaves them alone.
    /// </summary>
    private static void SetMatrix(GpuProgram prog, string name, Matrix4x4 rowForm)
    {
        int loc = prog.Location(name);
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowForm));
    }

    private static void SetVec4(GpuProgram prog, string name, Vector4 v)
    {
        int loc = prog.Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }
}
