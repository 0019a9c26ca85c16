/*
 * Binds the OpenGL entry points of the system library through P/Invoke, with the enum values they
 * take and two small helpers for queries. The calls act on the context current on the calling
 * thread, so one must be current first. What they bind or enable stays set in that context until
 * changed, so code sharing the context sees it too. Failures don't throw: they show up through
 * glGetError, the shader and program status queries and glCheckFramebufferStatus.
 */
using System.Runtime.InteropServices;

namespace Velto.Raylib.UI;

/// <summary>The OpenGL calls the UI renderer makes directly (buffers, program, stencil, blending).</summary>
internal static unsafe class UiGl
{
    /// <summary>
    /// A Linux library name, resolved when an import is first called; if it can't be loaded, that
    /// call throws DllNotFoundException. Reading the constants loads nothing.
    /// </summary>
    const string Lib = "libGL.so.1";
    public const uint Blend = 0x0BE2, DepthTest = 0x0B71, StencilTest = 0x0B90, ScissorTest = 0x0C11, CullFace = 0x0B44;
    public const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, StreamDraw = 0x88E0, DynamicDraw = 0x88E8, StaticDraw = 0x88E4;
    public const uint Float = 0x1406, UnsignedByte = 0x1401, UnsignedInt = 0x1405, Triangles = 0x0004;
    /// <summary>
    /// R8 and Rgba8 name the texture's storage, Red and Rgba the layout of the pixels passed in.
    /// glTexImage2D takes the storage format as int, so these uint constants need a cast there.
    /// </summary>
    public const uint Texture2D = 0x0DE1, Texture0 = 0x84C0, R8 = 0x8229, Red = 0x1903, Rgba = 0x1908, Rgba8 = 0x8058;
    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    /// <summary>
    /// Typed int because glTexParameteri takes its value as int; a constant int such as One still
    /// converts implicitly to a uint parameter.
    /// </summary>
    public const int Linear = 0x2601, Nearest = 0x2600, ClampToEdge = 0x812F, One = 1;
    public const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    /// <summary>
    /// Rows are read as 4-byte aligned by default: a 5-pixel-wide, one-byte-per-pixel image is read
    /// 8 bytes per row unless UnpackAlignment is set to 1. A row length of 0 means the upload's own
    /// width.
    /// </summary>
    public const uint UnpackAlignment = 0x0CF5, UnpackRowLength = 0x0CF2;
    public const uint StencilBufferBit = 0x0400;
    /// <summary>
    /// The Sat pair clamps at the ends of the range, while the Wrap pair rolls over: in an 8-bit
    /// stencil, 255 plus one stays 255 or becomes 0.
    /// </summary>
    public const uint Keep = 0x1E00, Zero = 0, Replace = 0x1E01, IncrSat = 0x1E02, DecrSat = 0x1E03, Invert = 0x150A, IncrWrap = 0x8507, DecrWrap = 0x8508;
    public const uint SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
    public const uint VertexShader = 0x8B31, FragmentShader = 0x8B30, CompileStatus = 0x8B81, LinkStatus = 0x8B82;
    /// <summary>
    /// Names to query, so that a caller can save the current state and put it back after drawing.
    /// </summary>
    public const uint CurrentProgram = 0x8B8D, VertexArrayBinding = 0x85B5, DepthWriteMask = 0x0B72;

    [DllImport(Lib)] public static extern void glEnable(uint cap);
    [DllImport(Lib)] public static extern void glDisable(uint cap);
    /// <summary>
    /// GL booleans are one byte, whereas a C# bool would be marshalled as four by default, hence
    /// byte here; test the result against 0.
    /// </summary>
    [DllImport(Lib)] public static extern byte glIsEnabled(uint cap);
    [DllImport(Lib)] public static extern void glStencilFunc(uint func, int reference, uint mask);
    [DllImport(Lib)] public static extern void glStencilOp(uint sfail, uint dpfail, uint dppass);
    [DllImport(Lib)] public static extern void glStencilMask(uint mask);
    [DllImport(Lib)] public static extern void glClearStencil(int s);
    /// <summary>
    /// Clearing obeys the scissor box and the colour, depth and stencil write masks, so a stencil
    /// mask of 0 leaves the stencil untouched.
    /// </summary>
    [DllImport(Lib)] public static extern void glClear(uint mask);
    [DllImport(Lib)] public static extern void glColorMask(byte r, byte g, byte b, byte a);
    [DllImport(Lib)] public static extern void glDepthMask(byte flag);
    [DllImport(Lib)] public static extern void glBlendFuncSeparate(uint srcRgb, uint dstRgb, uint srcA, uint dstA);
    [DllImport(Lib)] public static extern void glBlendEquation(uint mode);
    /// <summary>
    /// The origin is the bottom left: a box 20 high whose top is 10 below the top of a 100-high
    /// target has y = 70.
    /// </summary>
    [DllImport(Lib)] public static extern void glScissor(int x, int y, int w, int h);
    [DllImport(Lib)] public static extern void glGenVertexArrays(int n, uint* arrays);
    [DllImport(Lib)] public static extern void glBindVertexArray(uint array);
    [DllImport(Lib)] public static extern void glGenBuffers(int n, uint* buffers);
    [DllImport(Lib)] public static extern void glBindBuffer(uint target, uint buffer);
    /// <summary>
    /// Size is in bytes, and null data allocates the store without filling it.
    /// </summary>
    [DllImport(Lib)] public static extern void glBufferData(uint target, nint size, void* data, uint usage);
    [DllImport(Lib)] public static extern void glBufferSubData(uint target, nint offset, nint size, void* data);
    /// <summary>
    /// The offset is in bytes into the buffer bound to ArrayBuffer at the time of this call, so
    /// bind that first. With normalized set to 1, unsigned bytes 0..255 reach the shader as 0..1.
    /// </summary>
    [DllImport(Lib)] public static extern void glVertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, nint offset);
    [DllImport(Lib)] public static extern void glEnableVertexAttribArray(uint index);
    /// <summary>
    /// The offset is in bytes, not indices: starting at index 6 with UnsignedInt means 24.
    /// </summary>
    [DllImport(Lib)] public static extern void glDrawElements(uint mode, int count, uint type, nint offset);
    [DllImport(Lib)] public static extern void glUseProgram(uint program);
    [DllImport(Lib)] public static extern int glGetUniformLocation(uint program, byte* name);
    [DllImport(Lib)] public static extern void glUniformMatrix4fv(int location, int count, byte transpose, float* value);
    /// <summary>
    /// A sampler takes the unit's number, 0 for Texture0, not the enum value.
    /// </summary>
    [DllImport(Lib)] public static extern void glUniform1i(int location, int v);
    [DllImport(Lib)] public static extern void glUniform1f(int location, float v);
    [DllImport(Lib)] public static extern void glActiveTexture(uint texture);
    [DllImport(Lib)] public static extern void glBindTexture(uint target, uint texture);
    [DllImport(Lib)] public static extern void glGenTextures(int n, uint* textures);
    [DllImport(Lib)] public static extern void glDeleteTextures(int n, uint* textures);
    [DllImport(Lib)] public static extern void glTexImage2D(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glTexSubImage2D(uint target, int level, int x, int y, int w, int h, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport(Lib)] public static extern void glPixelStorei(uint name, int value);
    [DllImport(Lib)] public static extern void glGetIntegerv(uint name, int* value);
    [DllImport(Lib)] public static extern uint glCreateShader(uint type);
    [DllImport(Lib)] public static extern void glShaderSource(uint shader, int count, byte** sources, int* lengths);
    [DllImport(Lib)] public static extern void glCompileShader(uint shader);
    [DllImport(Lib)] public static extern void glGetShaderiv(uint shader, uint name, int* value);
    [DllImport(Lib)] public static extern void glGetShaderInfoLog(uint shader, int max, int* length, byte* log);
    [DllImport(Lib)] public static extern uint glCreateProgram();
    [DllImport(Lib)] public static extern void glAttachShader(uint program, uint shader);
    [DllImport(Lib)] public static extern void glLinkProgram(uint program);
    [DllImport(Lib)] public static extern void glGetProgramiv(uint program, uint name, int* value);
    [DllImport(Lib)] public static extern void glGetProgramInfoLog(uint program, int max, int* length, byte* log);
    [DllImport(Lib)] public static extern void glDeleteShader(uint shader);

    public const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    /// <summary>
    /// Viewport yields four ints when queried, so it needs glGetIntegerv with room for four, not
    /// GetInt.
    /// </summary>
    public const uint Depth24Stencil8 = 0x88F0, FramebufferComplete = 0x8CD5, FramebufferBinding = 0x8CA6, Viewport = 0x0BA2, ColorBufferBit = 0x4000;
    [DllImport(Lib)] public static extern void glGenFramebuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteFramebuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindFramebuffer(uint target, uint id);
    [DllImport(Lib)] public static extern void glFramebufferTexture2D(uint target, uint attachment, uint texTarget, uint texture, int level);
    [DllImport(Lib)] public static extern void glGenRenderbuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteRenderbuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindRenderbuffer(uint target, uint id);
    [DllImport(Lib)] public static extern void glRenderbufferStorage(uint target, uint format, int w, int h);
    [DllImport(Lib)] public static extern void glFramebufferRenderbuffer(uint target, uint attachment, uint rbTarget, uint rb);
    [DllImport(Lib)] public static extern uint glCheckFramebufferStatus(uint target);
    [DllImport(Lib)] public static extern void glViewport(int x, int y, int w, int h);
    /// <summary>
    /// Returns and clears one recorded error; 0 means none is left.
    /// </summary>
    [DllImport(Lib)] public static extern uint glGetError();
    [DllImport(Lib)] public static extern void glClearColor(float r, float g, float b, float a);

    /// <summary>
    /// Only for state that has a single value, since there is room for one int. A rejected name
    /// leaves v at 0, which looks the same as a real 0.
    /// </summary>
    public static int GetInt(uint name) { int v = 0; glGetIntegerv(name, &v); return v; }

    /// <summary>
    /// The program must already be linked. Returns -1 for a name that isn't an active uniform,
    /// including one the GLSL compiler dropped as unused; glUniform calls ignore location -1. Each
    /// call allocates and asks the driver, so keep the result rather than looking it up per draw.
    /// </summary>
    public static int Uniform(uint program, string name)
    {
        // GL reads up to a zero byte, which GetBytes doesn't add itself: "uMvp" becomes 5 bytes.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return glGetUniformLocation(program, p);
    }
}
