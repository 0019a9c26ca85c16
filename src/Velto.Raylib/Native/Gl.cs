using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>The few OpenGL calls raylib does not expose (mip-level uploads, limits, copies).</summary>
internal static unsafe class Gl
{
    private const string Lib = "libGL.so.1";
    public const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401, Rgba8 = 0x8058;
    public const uint UnpackRowLength = 0x0CF2;
    public const uint UnpackAlignment = 0x0CF5, PackAlignment = 0x0D05, MaxTextureSize = 0x0D33;
    public const uint TextureMaxLevel = 0x813D, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800;
    public const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    public const int Linear = 0x2601, LinearMipmapLinear = 0x2703, ClampToEdge = 0x812F, Repeat = 0x2901, Nearest = 0x2600;
    public const uint TextureBinding2D = 0x8069;

    [DllImport(Lib)] public static extern void glBindTexture(uint target, uint texture);
    [DllImport(Lib)] public static extern void glGenTextures(int n, uint* textures);
    [DllImport(Lib)] public static extern void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport(Lib)] public static extern void glPixelStorei(uint name, int value);
    [DllImport(Lib)] public static extern void glGetIntegerv(uint name, int* value);
    [DllImport(Lib)] public static extern void glFinish();
    [DllImport(Lib)] public static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glCopyTexSubImage2D(uint target, int level, int xoffset, int yoffset, int x, int y, int width, int height);

    [DllImport(Lib)] private static extern IntPtr glXGetProcAddressARB(byte* name);

    private static readonly Lazy<IntPtr> s_texStorage = new(() =>
    {
        fixed (byte* n = "glTexStorage2D\0"u8) return glXGetProcAddressARB(n);
    });

    /// <summary>Immutable storage for all levels (GL 4.2); false when the driver lacks it.</summary>
    public static bool TexStorage2D(int levels, int width, int height)
    {
        var fn = s_texStorage.Value;
        if (fn == IntPtr.Zero) return false;
        ((delegate* unmanaged<uint, int, uint, int, int, void>)fn)(Texture2D, levels, Rgba8, width, height);
        return glGetError() == 0;
    }

    [DllImport(Lib)] public static extern uint glGetError();

    public static int GetInt(uint name)
    {
        int v = 0;
        glGetIntegerv(name, &v);
        return v;
    }
}

internal static unsafe partial class GlDraw
{
    public const uint Triangles = 0x0004, UnsignedShort = 0x1403, UnsignedInt = 0x1405;
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] public static extern void glDrawElements(uint mode, int count, uint type, void* indices);
}

internal static partial class GlClear
{
    public const uint DepthBufferBit = 0x0100;
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] public static extern void glClear(uint mask);
}
