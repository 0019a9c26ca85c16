/*
 * Runs compute shaders through OpenGL and moves their data between each ComputeBuffer's byte array
 * and a shader-storage buffer. The GL ids live in the Native slot of the engine's buffer and
 * shader objects, so later calls find them there; kernels are compiled at a shader's first
 * dispatch. Results come back either by Download, which waits for them, or by BeginReadback, whose
 * callback runs from a later PollReadbacks call. These methods issue GL commands directly, so they
 * need the window's context current on the calling thread.
 */
using System.Numerics;
using System.Text;
using Velto.Raylib.Native;

namespace Velto.Raylib.Compute;

/// <summary>Compute kernels and shader-storage buffers on the window's OpenGL 4.3+ context.</summary>
internal sealed unsafe class GlCompute : IComputeBackend
{
    private readonly GlComputeEntryPoints _gl;

    private GlCompute(GlComputeEntryPoints gl) { _gl = gl; }

    /// <summary>
    /// Gives null when the compute entry points do not load, so an instance always has them.
    /// </summary>
    public static GlCompute? TryCreate() => GlComputeEntryPoints.TryLoad() is { } gl ? new GlCompute(gl) : null;

    private sealed class GpuBuffer { public uint Id; }
    /// <summary>
    /// Each kernel is its own GL program, so one uniform name can have a different location in
    /// each; hence the kernel index in the key.
    /// </summary>
    private sealed class GpuKernels { public uint[] Programs = []; public Dictionary<(int, string), int> Locations = new(); }

    public void CreateBuffer(ComputeBuffer buffer)
    {
        uint id;
        Gl.glGenBuffers(1, &id);
        Gl.glBindBuffer(Gl.ShaderStorageBuffer, id);
        // The null pointer reserves storage without filling it: the contents are undefined until
        // an upload or a shader writes them.
        Gl.glBufferData(Gl.ShaderStorageBuffer, buffer.Bytes.Length, null, Gl.DynamicDraw);
        Gl.glBindBuffer(Gl.ShaderStorageBuffer, 0);
        buffer.Native = new GpuBuffer { Id = id };
    }

    public void Upload(ComputeBuffer buffer, int offset, int length)
    {
        if (buffer.Native is not GpuBuffer b || length == 0) return;
        Gl.glBindBuffer(Gl.ShaderStorageBuffer, b.Id);
        // The same byte offset applies to the array and the GL buffer, so a partial upload keeps
        // both layouts aligned.
        fixed (byte* p = buffer.Bytes) Gl.glBufferSubData(Gl.ShaderStorageBuffer, offset, length, p + offset);
        Gl.glBindBuffer(Gl.ShaderStorageBuffer, 0);
    }

    public void Download(ComputeBuffer buffer, int offset, int length)
    {
        if (buffer.Native is not GpuBuffer b || length == 0) return;
        // Dispatch issues no barrier, so shader writes must be made visible here before they are
        // read.
        _gl.MemoryBarrier(GlComputeEntryPoints.AllBarrierBits);
        Gl.glBindBuffer(Gl.ShaderStorageBuffer, b.Id);
        fixed (byte* p = buffer.Bytes) Gl.glGetBufferSubData(Gl.ShaderStorageBuffer, offset, length, p + offset);
        Gl.glBindBuffer(Gl.ShaderStorageBuffer, 0);
    }

    private readonly List<(uint Staging, nint Fence, int Length, Action<byte[]?> Done)> _readbacks = new();
    private readonly List<(uint Id, int Length)> _freeStaging = new();

    /// <summary>Copies the buffer into a staging buffer behind a fence; the bytes are read once the fence has passed.</summary>
    public bool BeginReadback(ComputeBuffer buffer, Action<byte[]?> done)
    {
        // On false the callback is never queued, so the caller must handle that case itself.
        if (buffer.Native is not GpuBuffer b) return false;
        int length = buffer.Bytes.Length;
        uint staging = TakeStaging(length);
        _gl.MemoryBarrier(GlComputeEntryPoints.AllBarrierBits);
        Gl.glBindBuffer(Gl.CopyReadBuffer, b.Id);
        Gl.glBindBuffer(Gl.CopyWriteBuffer, staging);
        Gl.glCopyBufferSubData(Gl.CopyReadBuffer, Gl.CopyWriteBuffer, 0, 0, length);
        Gl.glBindBuffer(Gl.CopyReadBuffer, 0);
        Gl.glBindBuffer(Gl.CopyWriteBuffer, 0);
        nint fence = Gl.glFenceSync(Gl.SyncGpuCommandsComplete, 0);
        // The poll waits with no flush flag, so without this flush the fence might stay
        // unsubmitted and never signal.
        Gl.glFlush();
        _readbacks.Add((staging, fence, length, done));
        return true;
    }

    public void PollReadbacks()
    {
        for (int i = 0; i < _readbacks.Count; i++)
        {
            var (staging, fence, length, done) = _readbacks[i];
            // A zero timeout only asks for the state; a fence still pending is left for the next
            // poll.
            uint state = Gl.glClientWaitSync(fence, 0, 0);
            if (state != Gl.AlreadySignaled && state != Gl.ConditionSatisfied && state != Gl.WaitFailed) continue;
            // Removal shifts the next entry into this slot: after removing index 2, i drops to 1
            // and the loop returns it to 2.
            _readbacks.RemoveAt(i--);
            Gl.glDeleteSync(fence);
            byte[]? bytes = null;
            if (state != Gl.WaitFailed)
            {
                bytes = new byte[length];
                Gl.glBindBuffer(Gl.CopyReadBuffer, staging);
                fixed (byte* p = bytes) Gl.glGetBufferSubData(Gl.CopyReadBuffer, 0, length, p);
                Gl.glBindBuffer(Gl.CopyReadBuffer, 0);
            }
            // The bytes are already copied out, so the staging buffer can be reused even by a
            // read-back the callback starts.
            _freeStaging.Add((staging, length));
            // The callback gets null when the wait failed; an exception from it is logged so the
            // remaining read-backs still complete.
            try { done(bytes); }
            catch (Exception e) { Log.Exception(e, "GPU read-back"); }
        }
    }

    private uint TakeStaging(int length)
    {
        // Only an exact length matches, which suits a buffer read back repeatedly.
        int at = _freeStaging.FindIndex(s => s.Length == length);
        if (at >= 0) { uint reused = _freeStaging[at].Id; _freeStaging.RemoveAt(at); return reused; }
        // Trims the oldest spares before allocating: with 10 free, two are deleted and 8 stay.
        while (_freeStaging.Count > 8) { uint old = _freeStaging[0].Id; Gl.glDeleteBuffers(1, &old); _freeStaging.RemoveAt(0); }
        uint id;
        Gl.glGenBuffers(1, &id);
        Gl.glBindBuffer(Gl.CopyWriteBuffer, id);
        Gl.glBufferData(Gl.CopyWriteBuffer, length, null, Gl.StreamRead);
        Gl.glBindBuffer(Gl.CopyWriteBuffer, 0);
        return id;
    }

    public void ReleaseBuffer(ComputeBuffer buffer)
    {
        if (buffer.Native is not GpuBuffer b) return;
        uint id = b.Id;
        Gl.glDeleteBuffers(1, &id);
    }

    public void Dispatch(ComputeShader shader, int kernel, int x, int y, int z)
    {
        var k = Kernels(shader);
        uint prog = k.Programs[kernel];
        // A kernel whose program id is 0 is skipped.
        if (prog == 0) return;
        Gl.glUseProgram(prog);
        foreach (var (name, value) in shader.Values)
        {
            int loc = Location(k, kernel, prog, name);
            // A negative location means the program has no active uniform of that name.
            if (loc < 0) continue;
            switch (value)
            {
                case float f: Gl.glUniform1f(loc, f); break;
                case int i: Gl.glUniform1i(loc, i); break;
                case Vector4 v: Gl.glUniform4fv(loc, 1, (float*)&v); break;
                case Matrix4x4 m: Gl.glUniformMatrix4fv(loc, 1, 0, (float*)&m); break; // row-vector memory = column-major of the GL matrix
            }
        }
        // Binding points are numbered afresh per dispatch, counting only blocks the program has:
        // if the second of three buffers is unused, the first and third get 0 and 1.
        uint binding = 0;
        foreach (var ((kIndex, name), buffer) in shader.Buffers)
        {
            if (kIndex != kernel || buffer.Native is not GpuBuffer b) continue;
            uint block;
            fixed (byte* n = Encoding.ASCII.GetBytes(name + "\0")) block = _gl.GetProgramResourceIndex(prog, Gl.ShaderStorageBlock, n);
            // This value is GL's invalid index: the kernel has no active storage block of that
            // name.
            if (block == uint.MaxValue) continue;
            _gl.ShaderStorageBlockBinding(prog, block, binding);
            Gl.glBindBufferBase(Gl.ShaderStorageBuffer, binding, b.Id);
            binding++;
        }
        _gl.DispatchCompute((uint)x, (uint)y, (uint)z);
        // no barrier here: the reads of the results (download, read-back) put theirs, so the dispatch does not wait
        Gl.glUseProgram(0);
    }

    private int Location(GpuKernels k, int kernel, uint prog, string name)
    {
        if (k.Locations.TryGetValue((kernel, name), out int loc)) return loc;
        fixed (byte* n = Encoding.ASCII.GetBytes(name + "\0")) loc = Gl.glGetUniformLocation(prog, n);
        // Misses are cached too, so an absent name is looked up in GL only once per kernel.
        k.Locations[(kernel, name)] = loc;
        return loc;
    }

    private GpuKernels Kernels(ComputeShader shader)
    {
        if (shader.Native is GpuKernels k) return k;
        k = new GpuKernels { Programs = new uint[shader.KernelCount] };
        // Array positions match kernel indices, which Dispatch relies on.
        for (int i = 0; i < shader.KernelCount; i++) k.Programs[i] = Compile(shader.Name, shader.KernelSource(i));
        shader.Native = k;
        return k;
    }

    private static uint Compile(string name, string source) =>
        GlShaders.Build($"Compute shader '{name}'", (Gl.ComputeShader, source));
}
