using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velto.Raylib.Input;

/// <summary>
/// Records mouse button presses and releases as GLFW delivers them. raylib keeps only each button's state at the end of an
/// event poll, so a click pressed and let go between two frames leaves no trace there; its key presses have a
/// queue, its buttons none. GLFW inside raylib's library is not exported, so its callback setter is found by
/// name in the library's symbol table and our callback is put in front of raylib's, which it still calls.
/// </summary>
internal static unsafe class ButtonPressLog
{
    private const int GlfwPress = 1, GlfwRelease = 0;
    private static readonly ButtonTimeline[] s_buttons = [new(), new(), new()];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;
    private static nint s_hookedWindow;

    /// <summary>True once the callback sits in front of raylib's for the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window; false (and <paramref name="why"/>) when raylib's library does not let us.</summary>
    public static bool TryInstall(out string why)
    {
        Installed = false;
        foreach (var b in s_buttons) b.Clear();
        try
        {
            var setter = LibrarySymbol.Find("glfwSetMouseButtonCallback", out why);
            if (setter == 0) return false;
            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (window == 0) { why = "no window is open"; return false; }
            // installed twice on one window, the callback replaced would be our own
            if (window != s_hookedWindow)
            {
                var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
                s_raylibCallback = set(window, &OnButton);
                s_hookedWindow = window;
            }
            Installed = true;
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The presses and releases of the left, right and middle button not yet handed to a frame.</summary>
    public static ButtonTimeline Button(int button) => s_buttons[button];

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if ((uint)button < 3 && action is GlfwPress or GlfwRelease) s_buttons[button].Add(action == GlfwPress);
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
    }
}
