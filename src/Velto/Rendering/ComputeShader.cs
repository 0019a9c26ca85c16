using System.Numerics;

namespace Velto;

/// <summary>
/// GPU compute kernels, each a GLSL 430 compute program. Uniforms and buffers are set by name;
/// buffers bind to the program's shader-storage block of that name.
/// </summary>
public sealed class ComputeShader : VeltoObject
{
    private readonly (string Name, string Source)[] _kernels;
    internal readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    internal readonly Dictionary<(int Kernel, string Name), ComputeBuffer> Buffers = new();

    public ComputeShader(string name, params (string Kernel, string Source)[] kernels)
    {
        if (kernels.Length == 0) throw new ArgumentException("A compute shader needs at least one kernel.", nameof(kernels));
        Name = name;
        _kernels = kernels;
    }

    internal object? Native { get; set; }
    public int KernelCount => _kernels.Length;
    internal string KernelSource(int kernel) => _kernels[kernel].Source;

    public bool HasKernel(string name) => Array.FindIndex(_kernels, k => k.Name == name) >= 0;

    public int FindKernel(string name)
    {
        int i = Array.FindIndex(_kernels, k => k.Name == name);
        return i >= 0 ? i : throw new ArgumentException($"Compute shader '{Name}' has no kernel '{name}'.", nameof(name));
    }

    public void SetFloat(string name, float value) => Values[name] = value;
    public void SetInt(string name, int value) => Values[name] = value;
    public void SetVector(string name, Vector4 value) => Values[name] = value;
    public void SetMatrix(string name, Matrix4x4 value) => Values[name] = value;
    public void SetBuffer(int kernel, string name, ComputeBuffer buffer) => Buffers[(kernel, name)] = buffer;

    /// <summary>Runs <paramref name="kernel"/> over the given thread groups; needs <see cref="SystemInfo.SupportsComputeShaders"/>.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        if ((uint)kernel >= (uint)_kernels.Length) throw new ArgumentOutOfRangeException(nameof(kernel));
        var compute = Graphics.Backend.Compute ?? throw new NotSupportedException("This graphics device has no compute support (see SystemInfo.SupportsComputeShaders).");
        compute.Dispatch(this, kernel, Math.Max(1, groupsX), Math.Max(1, groupsY), Math.Max(1, groupsZ));
        // what it wrote (a texture, a buffer a shader reads) shows in the next frame drawn
        Redraw.Request();
    }
}

/// <summary>What a backend with compute support offers.</summary>
public interface IComputeBackend
{
    void CreateBuffer(ComputeBuffer buffer);
    void Upload(ComputeBuffer buffer, int offset, int length);
    /// <summary>Copies GPU contents into the buffer's CPU copy.</summary>
    void Download(ComputeBuffer buffer, int offset, int length);
    void ReleaseBuffer(ComputeBuffer buffer);
    void Dispatch(ComputeShader shader, int kernel, int x, int y, int z);
}

/// <summary>Result of a read-back; delivered on the main thread between frames.</summary>
public sealed class AsyncGPUReadbackRequest
{
    private readonly byte[]? _data;

    internal AsyncGPUReadbackRequest(byte[]? data, bool error) { _data = data; HasError = error; }

    public bool Done => true;
    public bool HasError { get; }
    public int Length => _data?.Length ?? 0;

    public T[] GetData<T>() where T : unmanaged
        => _data is null ? [] : System.Runtime.InteropServices.MemoryMarshal.Cast<byte, T>(_data).ToArray();
}

public static class AsyncGPUReadback
{
    /// <summary>Reads the whole buffer; <paramref name="callback"/> runs on the main thread before the next frame.</summary>
    public static void Request(ComputeBuffer buffer, Action<AsyncGPUReadbackRequest> callback)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        AsyncGPUReadbackRequest result;
        try
        {
            Graphics.Backend.Compute?.Download(buffer, 0, buffer.Bytes.Length);
            result = new AsyncGPUReadbackRequest((byte[])buffer.Bytes.Clone(), false);
        }
        catch (ObjectDisposedException) { result = new AsyncGPUReadbackRequest(null, true); }
        engine.MainThread.Post(() => callback(result));
    }
}
