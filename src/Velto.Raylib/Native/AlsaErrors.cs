using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>
/// libasound writes every failed probe to standard error ("ALSA lib … cannot find card '0'"), dozens of lines on a
/// machine without a sound card. The audio backend reports that case itself in one line, so ALSA's own messages
/// are dropped.
/// </summary>
public static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2")] static extern int snd_lib_error_set_handler(IntPtr handler);

    // The handler is variadic in C; one that never reads its extra arguments may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    /// <summary>Silences libasound's error messages for the process; does nothing where libasound is not installed.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
