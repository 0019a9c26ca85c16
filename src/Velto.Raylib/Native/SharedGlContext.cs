using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>
/// A second OpenGL context on the window's display that shares textures with the window's own, for a worker thread
/// to upload a large image beside the frame loop. Made from what <see cref="RememberWindowContext"/> saw on the
/// window's thread; GLX only (null elsewhere).
/// </summary>
internal sealed unsafe class SharedGlContext : IDisposable
{
    const string Gl = "libGL.so.1";
    const int FbConfigId = 0x8013, Screen = 0x800C;
    const int ContextMajor = 0x2091, ContextMinor = 0x2092, ProfileMask = 0x9126, CoreProfile = 1;

    static readonly object Gate = new();
    static (nint Display, nint Context, nint Config, int Major, int Minor)? s_window;
    static event Action? WindowKnown;
    static bool s_opened;

    readonly nint _display;
    nint _context;

    SharedGlContext(nint display, nint context) { _display = display; _context = context; }

    /// <summary>The window's GPU's texture limit, as the graphics backend reports it.</summary>
    public static int WindowMaxTextureSize { get; set; } = 2048;

    /// <summary>On the window's thread, its context current: remembers what a shared context is made from.</summary>
    public static void RememberWindowContext()
    {
        Action? known;
        lock (Gate)
        {
            s_opened = true;
            try { s_window = WindowContext(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_window = null; }
            known = WindowKnown;
            WindowKnown = null;
        }
        // those waiting learn that the window is open, whether or not a context can be shared with it
        known?.Invoke();
    }

    /// <summary>On the window's thread, before its context goes: no context is shared with it any more.</summary>
    public static void ForgetWindowContext()
    {
        lock (Gate) s_window = null;
    }

    static (nint, nint, nint, int, int)? WindowContext()
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint display = glXGetCurrentDisplay(), context = glXGetCurrentContext();
        if (display == 0 || context == 0) return null;
        int id = 0, screen = 0;
        if (glXQueryContext(display, context, FbConfigId, &id) != 0 || glXQueryContext(display, context, Screen, &screen) != 0) return null;
        int* attributes = stackalloc int[] { FbConfigId, id, 0 };
        int n = 0;
        nint* configs = glXChooseFBConfig(display, screen, attributes, &n);
        if (configs is null) return null;
        nint config = n > 0 ? configs[0] : 0;
        XFree(configs);
        return config == 0 ? null : (display, context, config, Native.Gl.GetInt(0x821B), Native.Gl.GetInt(0x821C));
    }

    /// <summary>Runs <paramref name="then"/> once the window's context is known (at once when it is already).</summary>
    public static void WhenWindowKnown(Action then)
    {
        lock (Gate)
        {
            if (!s_opened) { WindowKnown += then; return; }
        }
        then();
    }

    /// <summary>A new context sharing the window's, or null when none can be made.</summary>
    public static SharedGlContext? TryCreate()
    {
        (nint Display, nint Context, nint Config, int Major, int Minor) w;
        lock (Gate)
        {
            if (s_window is not { } known) return null;
            w = known;
        }
        var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)Native.Gl.ProcAddress("glXCreateContextAttribsARB");
        if (create is null) return null;
        int* attributes = stackalloc int[] { ContextMajor, w.Major, ContextMinor, w.Minor, ProfileMask, CoreProfile, 0 };
        nint context;
        lock (Gate)
        {
            // a refused context is an X error, which by default ends the process: catch it instead
            s_xError = false;
            var previous = XSetErrorHandler(&NoteXError);
            try
            {
                context = create(w.Display, w.Config, w.Context, 1, attributes);
                XSync(w.Display, 0);
            }
            finally { XSetErrorHandler(previous); }
            if (s_xError && context != 0) { glXDestroyContext(w.Display, context); context = 0; }
        }
        return context == 0 ? null : new SharedGlContext(w.Display, context);
    }

    static bool s_xError;

    [UnmanagedCallersOnly]
    static int NoteXError(nint display, nint error)
    {
        s_xError = true;
        return 0;
    }

    /// <summary>Makes this context current on the calling thread, with no drawable (a GL 3+ context needs none).</summary>
    public bool MakeCurrent() => _context != 0 && glXMakeContextCurrent(_display, 0, 0, _context) != 0;

    /// <summary>Waits for the GPU to finish this context's work and leaves the calling thread without a context.</summary>
    public void Release()
    {
        Native.Gl.glFinish();
        glXMakeContextCurrent(_display, 0, 0, 0);
    }

    public void Dispose()
    {
        if (_context == 0) return;
        glXDestroyContext(_display, _context);
        _context = 0;
    }

    [DllImport(Gl)] static extern nint glXGetCurrentDisplay();
    [DllImport(Gl)] static extern nint glXGetCurrentContext();
    [DllImport(Gl)] static extern int glXQueryContext(nint display, nint context, int attribute, int* value);
    [DllImport(Gl)] static extern nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);
    [DllImport(Gl)] static extern int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);
    [DllImport(Gl)] static extern void glXDestroyContext(nint display, nint context);
    [DllImport("libX11.so.6")] static extern int XFree(void* data);
    [DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
