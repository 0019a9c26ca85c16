using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>rlgl's idea of the window's framebuffer size, which raylib does not update when the window is resized.</summary>
internal static class RlglFramebuffer
{
    [DllImport("raylib")] private static extern void rlSetFramebufferWidth(int width);
    [DllImport("raylib")] private static extern void rlSetFramebufferHeight(int height);

    public static void Set(int width, int height)
    {
        rlSetFramebufferWidth(width);
        rlSetFramebufferHeight(height);
    }
}
