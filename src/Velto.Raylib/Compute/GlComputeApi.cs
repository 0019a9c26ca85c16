/*
 * Looks up OpenGL functions by name at run time and keeps them as typed function pointers. TryLoad
 * is the way in: it checks the context's version, then runs the private constructor, which fills
 * every field through Get. Get throws at the first name it cannot resolve and TryLoad turns that
 * into null, so a caller holds either a complete table or none. A context must be current on the
 * calling thread beforehand, because the version query reads from it.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Velto.Raylib.Compute;

/// <summary>OpenGL 4.3 entry points for compute, looked up through GLX on the window's thread.</summary>
internal sealed unsafe class GlComputeApi
{
    public const uint ShaderStorageBuffer = 0x90D2, DynamicDraw = 0x88E8, ComputeShader = 0x91B9;
    /// <summary>
    /// AllBarrierBits is a mask with every bit set, which asks MemoryBarrier to cover all kinds of
    /// access.
    /// </summary>
    public const uint CompileStatus = 0x8B81, LinkStatus = 0x8B82, ShaderStorageBlock = 0x92E6, AllBarrierBits = 0xFFFFFFFF;
    private const uint MajorVersion = 0x821B, MinorVersion = 0x821C;

    /// <summary>
    /// These two are bound by the runtime from the library's exports; the functions below go
    /// through glXGetProcAddressARB instead.
    /// </summary>
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport("libGL.so.1")] private static extern void glGetIntegerv(uint name, int* value);

    /// <summary>
    /// Nothing checks these signatures against the driver: a wrong parameter type or count corrupts
    /// the call instead of failing to compile. Each must match the C prototype, with the same type
    /// repeated in the constructor's cast.
    /// </summary>
    public readonly delegate* unmanaged<int, uint*, void> GenBuffers;
    public readonly delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public readonly delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// Sizes and offsets of buffers are pointer-sized in GL, hence nint here and in the two calls
    /// below, where the offset comes before the size.
    /// </summary>
    public readonly delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public readonly delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    public readonly delegate* unmanaged<uint, nint, nint, void*, void> GetBufferSubData;
    public readonly delegate* unmanaged<uint, uint, uint, void> BindBufferBase;
    public readonly delegate* unmanaged<uint, uint> CreateShader;
    /// <summary>
    /// Takes an array of strings and an array of their lengths; a null length array tells GL that
    /// each string ends in a zero byte.
    /// </summary>
    public readonly delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public readonly delegate* unmanaged<uint, void> CompileShader;
    public readonly delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    /// <summary>
    /// The arguments are the shader, the room in the caller's buffer, the length actually written,
    /// and the buffer.
    /// </summary>
    public readonly delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
    public readonly delegate* unmanaged<uint, void> DeleteShader;
    public readonly delegate* unmanaged<uint> CreateProgram;
    public readonly delegate* unmanaged<uint, uint, void> AttachShader;
    public readonly delegate* unmanaged<uint, void> LinkProgram;
    public readonly delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public readonly delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
    public readonly delegate* unmanaged<uint, void> UseProgram;
    /// <summary>
    /// Returns a signed location, -1 when the program has no active uniform of that name.
    /// </summary>
    public readonly delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public readonly delegate* unmanaged<int, float, void> Uniform1f;
    public readonly delegate* unmanaged<int, int, void> Uniform1i;
    public readonly delegate* unmanaged<int, int, float*, void> Uniform4fv;
    /// <summary>
    /// The byte is GL's one-byte boolean for transpose; a C# bool is avoided because its
    /// marshalling is not that of GLboolean.
    /// </summary>
    public readonly delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    /// <summary>
    /// Unlike a uniform location the result is unsigned, and a missing resource is reported as
    /// uint.MaxValue.
    /// </summary>
    public readonly delegate* unmanaged<uint, uint, byte*, uint> GetProgramResourceIndex;
    public readonly delegate* unmanaged<uint, uint, uint, void> ShaderStorageBlockBinding;
    /// <summary>
    /// The three numbers count work groups, not invocations; the shader's local size multiplies
    /// them.
    /// </summary>
    public readonly delegate* unmanaged<uint, uint, uint, void> DispatchCompute;
    public readonly delegate* unmanaged<uint, void> MemoryBarrier;

    private GlComputeApi()
    {
        // A new entry point needs three things kept in step: the field, this cast and the exact GL
        // name. A misspelt name can make TryLoad return null for the whole table.
        GenBuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenBuffers");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteBuffers");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindBuffer");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("glBufferData");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Get("glBufferSubData");
        GetBufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Get("glGetBufferSubData");
        BindBufferBase = (delegate* unmanaged<uint, uint, uint, void>)Get("glBindBufferBase");
        CreateShader = (delegate* unmanaged<uint, uint>)Get("glCreateShader");
        ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get("glShaderSource");
        CompileShader = (delegate* unmanaged<uint, void>)Get("glCompileShader");
        GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetShaderiv");
        GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("glGetShaderInfoLog");
        DeleteShader = (delegate* unmanaged<uint, void>)Get("glDeleteShader");
        CreateProgram = (delegate* unmanaged<uint>)Get("glCreateProgram");
        AttachShader = (delegate* unmanaged<uint, uint, void>)Get("glAttachShader");
        LinkProgram = (delegate* unmanaged<uint, void>)Get("glLinkProgram");
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetProgramiv");
        GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("glGetProgramInfoLog");
        UseProgram = (delegate* unmanaged<uint, void>)Get("glUseProgram");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get("glGetUniformLocation");
        Uniform1f = (delegate* unmanaged<int, float, void>)Get("glUniform1f");
        Uniform1i = (delegate* unmanaged<int, int, void>)Get("glUniform1i");
        Uniform4fv = (delegate* unmanaged<int, int, float*, void>)Get("glUniform4fv");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get("glUniformMatrix4fv");
        GetProgramResourceIndex = (delegate* unmanaged<uint, uint, byte*, uint>)Get("glGetProgramResourceIndex");
        ShaderStorageBlockBinding = (delegate* unmanaged<uint, uint, uint, void>)Get("glShaderStorageBlockBinding");
        DispatchCompute = (delegate* unmanaged<uint, uint, uint, void>)Get("glDispatchCompute");
        MemoryBarrier = (delegate* unmanaged<uint, void>)Get("glMemoryBarrier");
    }

    /// <summary>The entry points, or null when the context is older than 4.3 or lacks one of them.</summary>
    public static GlComputeApi? TryLoad()
    {
        // A context too old to know these queries leaves the variables untouched, so starting from
        // 0 makes it fail the version test.
        int major = 0, minor = 0;
        glGetIntegerv(MajorVersion, &major);
        glGetIntegerv(MinorVersion, &minor);
        // 3.3 and 4.2 are turned away, 4.3 and 4.6 pass. The test comes before the lookup because
        // GLX may return a non-null address even for a function the context does not support.
        if (major < 4 || (major == 4 && minor < 3)) return null;
        try { return new GlComputeApi(); }
        catch (EntryPointNotFoundException) { return null; }
    }

    private static IntPtr Get(string name)
    {
        // The native side reads up to a zero byte, which GetBytes does not add.
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        IntPtr p;
        // The array is pinned only for the length of the call, which is as long as the pointer is
        // used.
        fixed (byte* n = bytes) p = glXGetProcAddressARB(n);
        return p != IntPtr.Zero ? p : throw new EntryPointNotFoundException(name);
    }
}
