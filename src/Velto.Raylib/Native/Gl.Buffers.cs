/*
 * Declares the OpenGL calls and enum values for buffers, vertex arrays, indexed drawing, fences
 * and framebuffers, imported directly from the system library. Each call acts on the context
 * current on the calling thread, and a failure shows only when glGetError is read. Data calls name
 * a target rather than an object, so the buffer or framebuffer has to be bound to that target
 * first.
 */
using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>Vertex and storage buffers, vertex arrays, drawing and off-screen framebuffers.</summary>
internal static unsafe partial class Gl
{
    public const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, ShaderStorageBuffer = 0x90D2;
    public const uint DynamicDraw = 0x88E8, StaticDraw = 0x88E4, Triangles = 0x0004;
    public const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    /// <summary>
    /// Depth24Stencil8 packs depth and stencil together, so a single renderbuffer of this format
    /// can fill DepthStencilAttachment.
    /// </summary>
    public const uint Depth24Stencil8 = 0x88F0, FramebufferComplete = 0x8CD5, FramebufferBinding = 0x8CA6;

    [DllImport(Lib)] public static extern void glGenVertexArrays(int n, uint* arrays);
    [DllImport(Lib)] public static extern void glBindVertexArray(uint array);
    [DllImport(Lib)] public static extern void glGenBuffers(int n, uint* buffers);
    [DllImport(Lib)] public static extern void glDeleteBuffers(int n, uint* buffers);
    /// <summary>
    /// An ElementArrayBuffer binding is stored in the bound vertex array, while an ArrayBuffer
    /// binding belongs to the context.
    /// </summary>
    [DllImport(Lib)] public static extern void glBindBuffer(uint target, uint buffer);
    [DllImport(Lib)] public static extern void glBindBufferBase(uint target, uint index, uint buffer);
    /// <summary>
    /// Replaces the buffer's whole store; null data reserves the size and leaves the contents
    /// undefined.
    /// </summary>
    [DllImport(Lib)] public static extern void glBufferData(uint target, nint size, void* data, uint usage);
    [DllImport(Lib)] public static extern void glBufferSubData(uint target, nint offset, nint size, void* data);
    [DllImport(Lib)] public static extern void glGetBufferSubData(uint target, nint offset, nint size, void* data);
    /// <summary>
    /// The two copy targets let glCopyBufferSubData work without disturbing the bindings used for
    /// drawing.
    /// </summary>
    public const uint CopyReadBuffer = 0x8F36, CopyWriteBuffer = 0x8F37, StreamRead = 0x88E1;
    public const uint SyncGpuCommandsComplete = 0x9117, AlreadySignaled = 0x911A, ConditionSatisfied = 0x911C, WaitFailed = 0x911D;
    [DllImport(Lib)] public static extern void glCopyBufferSubData(uint readTarget, uint writeTarget, nint readOffset, nint writeOffset, nint size);
    [DllImport(Lib)] public static extern nint glFenceSync(uint condition, uint flags);
    /// <summary>
    /// The timeout is in nanoseconds. AlreadySignaled and ConditionSatisfied mean the GPU has
    /// passed the fence; with zero flags nothing is flushed, so call glFlush after glFenceSync or
    /// the wait may not end.
    /// </summary>
    [DllImport(Lib)] public static extern uint glClientWaitSync(nint sync, uint flags, ulong timeout);
    [DllImport(Lib)] public static extern void glDeleteSync(nint sync);
    [DllImport(Lib)] public static extern void glFlush();
    /// <summary>
    /// Captures the buffer bound to ArrayBuffer at this moment; offset counts bytes into it.
    /// </summary>
    [DllImport(Lib)] public static extern void glVertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, nint offset);
    [DllImport(Lib)] public static extern void glEnableVertexAttribArray(uint index);
    /// <summary>Indices from the bound element buffer, starting <paramref name="offset"/> bytes in.</summary>
    [DllImport(Lib)] public static extern void glDrawElements(uint mode, int count, uint type, nint offset);

    [DllImport(Lib)] public static extern void glGenFramebuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteFramebuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindFramebuffer(uint target, uint id);
    [DllImport(Lib)] public static extern void glFramebufferTexture2D(uint target, uint attachment, uint texTarget, uint texture, int level);
    [DllImport(Lib)] public static extern void glGenRenderbuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteRenderbuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindRenderbuffer(uint target, uint id);
    [DllImport(Lib)] public static extern void glRenderbufferStorage(uint target, uint format, int w, int h);
    [DllImport(Lib)] public static extern void glFramebufferRenderbuffer(uint target, uint attachment, uint rbTarget, uint rb);
    /// <summary>
    /// Only FramebufferComplete means it can be drawn to.
    /// </summary>
    [DllImport(Lib)] public static extern uint glCheckFramebufferStatus(uint target);
}
