namespace Velto.Raylib.Native;

/// <summary>The OpenGL 4.3 calls compute needs beyond <see cref="Gl"/>, looked up on the window's context.</summary>
internal sealed unsafe class GlComputeEntryPoints
{
    public const uint AllBarrierBits = 0xFFFFFFFF;

    public readonly delegate* unmanaged<uint, uint, byte*, uint> GetProgramResourceIndex;
    public readonly delegate* unmanaged<uint, uint, uint, void> ShaderStorageBlockBinding;
    public readonly delegate* unmanaged<uint, uint, uint, void> DispatchCompute;
    public readonly delegate* unmanaged<uint, void> MemoryBarrier;

    private GlComputeEntryPoints()
    {
        GetProgramResourceIndex = (delegate* unmanaged<uint, uint, byte*, uint>)Require("glGetProgramResourceIndex");
        ShaderStorageBlockBinding = (delegate* unmanaged<uint, uint, uint, void>)Require("glShaderStorageBlockBinding");
        DispatchCompute = (delegate* unmanaged<uint, uint, uint, void>)Require("glDispatchCompute");
        MemoryBarrier = (delegate* unmanaged<uint, void>)Require("glMemoryBarrier");
    }

    /// <summary>The entry points, or null when the context is older than 4.3 or lacks one of them.</summary>
    public static GlComputeEntryPoints? TryLoad()
    {
        if (!Gl.HasVersion(4, 3)) return null;
        try { return new GlComputeEntryPoints(); }
        catch (EntryPointNotFoundException) { return null; }
    }

    private static IntPtr Require(string name) =>
        Gl.ProcAddress(name) is var p && p != IntPtr.Zero ? p : throw new EntryPointNotFoundException(name);
}
