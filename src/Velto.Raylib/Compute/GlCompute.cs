using System.Numerics;
using System.Text;

namespace Velto.Raylib.Compute;

/// <summary>Compute kernels and shader-storage buffers on the window's OpenGL 4.3+ context.</summary>
internal sealed unsafe class GlCompute : IComputeBackend
{
    private readonly GlComputeApi _gl;

    private GlCompute(GlComputeApi gl) { _gl = gl; }

    public static GlCompute? TryCreate() => GlComputeApi.TryLoad() is { } gl ? new GlCompute(gl) : null;

    private sealed class GpuBuffer { public uint Id; }
    private sealed class GpuKernels { public uint[] Programs = []; public Dictionary<(int, string), int> Locations = new(); }

    public void CreateBuffer(ComputeBuffer buffer)
    {
        uint id;
        _gl.GenBuffers(1, &id);
        _gl.BindBuffer(GlComputeApi.ShaderStorageBuffer, id);
        _gl.BufferData(GlComputeApi.ShaderStorageBuffer, buffer.Bytes.Length, null, GlComputeApi.DynamicDraw);
        _gl.BindBuffer(GlComputeApi.ShaderStorageBuffer, 0);
        buffer.Native = new GpuBuffer { Id = id };
    }

    public void Upload(ComputeBuffer buffer, int offset, int length)
    {
        if (buffer.Native is not GpuBuffer b || length == 0) return;
        _gl.BindBuffer(GlComputeApi.ShaderStorageBuffer, b.Id);
        fixed (byte* p = buffer.Bytes) _gl.BufferSubData(GlComputeApi.ShaderStorageBuffer, offset, length, p + offset);
        _gl.BindBuffer(GlComputeApi.ShaderStorageBuffer, 0);
    }

    public void Download(ComputeBuffer buffer, int offset, int length)
    {
        if (buffer.Native is not GpuBuffer b || length == 0) return;
        _gl.MemoryBarrier(GlComputeApi.AllBarrierBits);
        _gl.BindBuffer(GlComputeApi.ShaderStorageBuffer, b.Id);
        fixed (byte* p = buffer.Bytes) _gl.GetBufferSubData(GlComputeApi.ShaderStorageBuffer, offset, length, p + offset);
        _gl.BindBuffer(GlComputeApi.ShaderStorageBuffer, 0);
    }

    public void ReleaseBuffer(ComputeBuffer buffer)
    {
        if (buffer.Native is not GpuBuffer b) return;
        uint id = b.Id;
        _gl.DeleteBuffers(1, &id);
    }

    public void Dispatch(ComputeShader shader, int kernel, int x, int y, int z)
    {
        var k = Kernels(shader);
        uint prog = k.Programs[kernel];
        if (prog == 0) return;
        _gl.UseProgram(prog);
        foreach (var (name, value) in shader.Values)
        {
            int loc = Location(k, kernel, prog, name);
            if (loc < 0) continue;
            switch (value)
            {
                case float f: _gl.Uniform1f(loc, f); break;
                case int i: _gl.Uniform1i(loc, i); break;
                case Vector4 v: _gl.Uniform4fv(loc, 1, (float*)&v); break;
                case Matrix4x4 m: _gl.UniformMatrix4fv(loc, 1, 0, (float*)&m); break; // row-vector memory = column-major of the GL matrix
            }
        }
        uint binding = 0;
        foreach (var ((kIndex, name), buffer) in shader.Buffers)
        {
            if (kIndex != kernel || buffer.Native is not GpuBuffer b) continue;
            uint block;
            fixed (byte* n = Encoding.ASCII.GetBytes(name + "\0")) block = _gl.GetProgramResourceIndex(prog, GlComputeApi.ShaderStorageBlock, n);
            if (block == uint.MaxValue) continue;
            _gl.ShaderStorageBlockBinding(prog, block, binding);
            _gl.BindBufferBase(GlComputeApi.ShaderStorageBuffer, binding, b.Id);
            binding++;
        }
        _gl.DispatchCompute((uint)x, (uint)y, (uint)z);
        _gl.MemoryBarrier(GlComputeApi.AllBarrierBits);
        _gl.UseProgram(0);
    }

    private int Location(GpuKernels k, int kernel, uint prog, string name)
    {
        if (k.Locations.TryGetValue((kernel, name), out int loc)) return loc;
        fixed (byte* n = Encoding.ASCII.GetBytes(name + "\0")) loc = _gl.GetUniformLocation(prog, n);
        k.Locations[(kernel, name)] = loc;
        return loc;
    }

    private GpuKernels Kernels(ComputeShader shader)
    {
        if (shader.Native is GpuKernels k) return k;
        k = new GpuKernels { Programs = new uint[shader.KernelCount] };
        for (int i = 0; i < shader.KernelCount; i++) k.Programs[i] = Compile(shader.Name, shader.KernelSource(i));
        shader.Native = k;
        return k;
    }

    private uint Compile(string name, string source)
    {
        uint sh = _gl.CreateShader(GlComputeApi.ComputeShader);
        var src = Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* s = src)
        {
            byte* p = s;
            _gl.ShaderSource(sh, 1, &p, null);
        }
        _gl.CompileShader(sh);
        int ok;
        _gl.GetShaderiv(sh, GlComputeApi.CompileStatus, &ok);
        if (ok == 0)
        {
            Log.Error($"Compute shader '{name}' did not compile: {InfoLog(sh, shader: true)}");
            _gl.DeleteShader(sh);
            return 0;
        }
        uint prog = _gl.CreateProgram();
        _gl.AttachShader(prog, sh);
        _gl.LinkProgram(prog);
        _gl.DeleteShader(sh);
        _gl.GetProgramiv(prog, GlComputeApi.LinkStatus, &ok);
        if (ok == 0)
        {
            Log.Error($"Compute shader '{name}' did not link: {InfoLog(prog, shader: false)}");
            return 0;
        }
        return prog;
    }

    private string InfoLog(uint obj, bool shader)
    {
        var buf = new byte[2048];
        int len = 0;
        fixed (byte* b = buf)
        {
            if (shader) _gl.GetShaderInfoLog(obj, buf.Length, &len, b);
            else _gl.GetProgramInfoLog(obj, buf.Length, &len, b);
        }
        return Encoding.UTF8.GetString(buf, 0, Math.Max(0, len)).Trim();
    }
}
