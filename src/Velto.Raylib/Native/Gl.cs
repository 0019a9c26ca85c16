/*
 * Imports the OpenGL calls for textures, pixels and render state, and adds helpers for version
 * checks and for functions a driver may lack. Those functions are found by name through
 * ProcAddress, and a Lazy keeps each address, zero included, for the rest of the process. The
 * first use therefore needs a current context on the calling thread. CopyImage and TexStorage2D
 * answer false when the function is missing or the driver reports an error, so a caller can take
 * another route.
 */
using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>The OpenGL calls Velto makes itself, beside raylib: textures, pixels, state and limits.</summary>
internal static unsafe partial class Gl
{
    private const string Lib = "libGL.so.1";
    public const uint Texture2D = 0x0DE1, Texture0 = 0x84C0, Rgba = 0x1908, Rgba8 = 0x8058, R8 = 0x8229, Red = 0x1903;
    public const uint UnsignedByte = 0x1401, UnsignedShort = 0x1403, UnsignedInt = 0x1405, Float = 0x1406;
    /// <summary>
    /// UnpackAlignment and PackAlignment round each row up to a multiple of their value, 4 by
    /// default: a 5-pixel R8 row then takes 8 bytes, and tightly packed data needs 1.
    /// UnpackRowLength is in pixels, with 0 meaning the width being uploaded.
    /// </summary>
    public const uint UnpackAlignment = 0x0CF5, UnpackRowLength = 0x0CF2, PackAlignment = 0x0D05, MaxTextureSize = 0x0D33;
    public const uint TextureMaxLevel = 0x813D, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800;
    public const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803, TextureBinding2D = 0x8069;
    public const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    /// <summary>
    /// Typed int, unlike the names above, because they are passed as the value argument of
    /// glTexParameteri.
    /// </summary>
    public const int Linear = 0x2601, LinearMipmapLinear = 0x2703, ClampToEdge = 0x812F, Repeat = 0x2901, Nearest = 0x2600, One = 1;
    public const uint Blend = 0x0BE2, DepthTest = 0x0B71, StencilTest = 0x0B90, ScissorTest = 0x0C11, CullFace = 0x0B44;
    /// <summary>
    /// These bits are combined with | for a single glClear.
    /// </summary>
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    public const uint Keep = 0x1E00, Zero = 0, Replace = 0x1E01, IncrSat = 0x1E02, DecrSat = 0x1E03, Invert = 0x150A, IncrWrap = 0x8507, DecrWrap = 0x8508;
    public const uint SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
    public const uint VertexArrayBinding = 0x85B5, DepthWriteMask = 0x0B72, Viewport = 0x0BA2;
    private const uint MajorVersion = 0x821B, MinorVersion = 0x821C;

    [DllImport(Lib)] public static extern void glEnable(uint cap);
    [DllImport(Lib)] public static extern void glDisable(uint cap);
    /// <summary>
    /// GLboolean is one byte, hence byte instead of bool, which P/Invoke would marshal as four.
    /// </summary>
    [DllImport(Lib)] public static extern byte glIsEnabled(uint cap);
    [DllImport(Lib)] public static extern void glStencilFunc(uint func, int reference, uint mask);
    [DllImport(Lib)] public static extern void glStencilOp(uint sfail, uint dpfail, uint dppass);
    [DllImport(Lib)] public static extern void glStencilMask(uint mask);
    [DllImport(Lib)] public static extern void glClearStencil(int s);
    /// <summary>
    /// Obeys the scissor rectangle and the colour, depth and stencil write masks, so whatever they
    /// exclude keeps its old contents.
    /// </summary>
    [DllImport(Lib)] public static extern void glClear(uint mask);
    [DllImport(Lib)] public static extern void glClearColor(float r, float g, float b, float a);
    [DllImport(Lib)] public static extern void glColorMask(byte r, byte g, byte b, byte a);
    [DllImport(Lib)] public static extern void glDepthMask(byte flag);
    [DllImport(Lib)] public static extern void glBlendFuncSeparate(uint srcRgb, uint dstRgb, uint srcA, uint dstA);
    [DllImport(Lib)] public static extern void glBlendEquation(uint mode);
    /// <summary>
    /// The origin is the lower left corner of the framebuffer, so a top-down y has to be flipped
    /// first.
    /// </summary>
    [DllImport(Lib)] public static extern void glScissor(int x, int y, int w, int h);
    [DllImport(Lib)] public static extern void glViewport(int x, int y, int w, int h);

    [DllImport(Lib)] public static extern void glActiveTexture(uint texture);
    [DllImport(Lib)] public static extern void glBindTexture(uint target, uint texture);
    [DllImport(Lib)] public static extern void glGenTextures(int n, uint* textures);
    [DllImport(Lib)] public static extern void glDeleteTextures(int n, uint* textures);
    /// <summary>
    /// Null data allocates the level without filling it, as long as no pixel unpack buffer is
    /// bound.
    /// </summary>
    [DllImport(Lib)] public static extern void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport(Lib)] public static extern void glPixelStorei(uint name, int value);
    [DllImport(Lib)] public static extern void glCopyTexSubImage2D(uint target, int level, int xoffset, int yoffset, int x, int y, int width, int height);
    /// <summary>
    /// Rows arrive bottom first, padded according to PackAlignment.
    /// </summary>
    [DllImport(Lib)] public static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glFinish();
    [DllImport(Lib)] public static extern void glGetIntegerv(uint name, int* value);
    /// <summary>
    /// Reading an error clears it. Errors stay pending until read, so a non-zero answer may stem
    /// from an earlier call.
    /// </summary>
    [DllImport(Lib)] public static extern uint glGetError();

    [DllImport(Lib)] private static extern IntPtr glXGetProcAddressARB(byte* name);

    public static int GetInt(uint name)
    {
        // Stays 0 if the driver rejects the name, as a failed query writes nothing. Pass only
        // names that yield one integer: Viewport writes four and would run past v.
        int v = 0;
        glGetIntegerv(name, &v);
        return v;
    }

    /// <summary>Whether the current context is at least this OpenGL version.</summary>
    public static bool HasVersion(int major, int minor)
    {
        int have = GetInt(MajorVersion), haveMinor = GetInt(MinorVersion);
        // The minor number counts only when the majors are equal: for 4.3, a 4.6 context passes on
        // 6 >= 3, a 5.0 context passes on its major alone, and 3.3 fails.
        return have > major || (have == major && haveMinor >= minor);
    }

    /// <summary>An entry point the driver may lack, looked up on the current context; zero when it has none.</summary>
    public static IntPtr ProcAddress(string name)
    {
        // GetBytes adds no terminator, and the C side reads up to a zero byte.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* n = bytes) return glXGetProcAddressARB(n);
    }

    /// <summary>
    /// The version is tested first because GLX may return a non-zero address for a function the
    /// context does not support.
    /// </summary>
    private static readonly Lazy<IntPtr> s_copyImage = new(() => HasVersion(4, 3) ? ProcAddress("glCopyImageSubData") : IntPtr.Zero);

    /// <summary>Copies one texture's level 0 into another's of the same size and format without drawing (GL 4.3); false when the driver lacks it.</summary>
    public static bool CopyImage(uint source, uint destination, int width, int height) =>
        CopyImage(source, destination, 0, 0, width, height);

    /// <summary>The same for one rectangle, at the same place in both.</summary>
    public static bool CopyImage(uint source, uint destination, int x, int y, int width, int height)
    {
        // A 2D texture is a single slice, so the call below passes z offsets of 0 and a depth of
        // 1. With x = 10 and width = 20, columns 10 to 29 are copied to the same columns of the
        // destination.
        var fn = s_copyImage.Value;
        if (fn == IntPtr.Zero) return false;
        ((delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)fn)(
            source, Texture2D, 0, x, y, 0, destination, Texture2D, 0, x, y, 0, width, height, 1);
        // A copy the driver refuses, for instance between incompatible formats, surfaces here as
        // false.
        return glGetError() == 0;
    }

    /// <summary>Whether <see cref="CopyImage(uint, uint, int, int)"/> is there (GL 4.3).</summary>
    public static bool CanCopyImage => s_copyImage.Value != IntPtr.Zero;

    /// <summary>
    /// Level 0 must be filled before GenerateMipmap runs; changing it later leaves the smaller
    /// levels stale until the next call.
    /// </summary>
    private static readonly Lazy<IntPtr> s_generateMipmap = new(() => ProcAddress("glGenerateMipmap"));

    /// <summary>Fills the bound 2D texture's mip levels from its level 0.</summary>
    public static void GenerateMipmap() => ((delegate* unmanaged<uint, void>)s_generateMipmap.Value)(Texture2D);

    private static readonly Lazy<IntPtr> s_texStorage = new(() => ProcAddress("glTexStorage2D"));

    /// <summary>Immutable storage for all levels (GL 4.2); false when the driver lacks it.</summary>
    public static bool TexStorage2D(int levels, int width, int height)
    {
        // Works on the texture bound to the active unit, always as Rgba8. Afterwards its size and
        // format are fixed, so pixels go in through glTexSubImage2D, not glTexImage2D.
        var fn = s_texStorage.Value;
        if (fn == IntPtr.Zero) return false;
        ((delegate* unmanaged<uint, int, uint, int, int, void>)fn)(Texture2D, levels, Rgba8, width, height);
        // Too many levels is an error and gives false: a 256 by 64 texture allows at most 9, from
        // 256 down to 1.
        return glGetError() == 0;
    }
}
