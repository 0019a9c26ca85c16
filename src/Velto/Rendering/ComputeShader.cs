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

    /// <summary>
    /// A compute asset: one GLSL 430 source naming its kernels in <c>#pragma kernel NAME</c> lines. Each kernel is
    /// the whole source with <c>#define KERNEL_NAME</c> after the version line, so a file can hold several.
    /// </summary>
    public static ComputeShader FromSource(string name, string source)
    {
        var lines = source.Replace("\r\n", "\n").Split('\n');
        var kernels = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            var words = lines[i].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words is not ["#pragma", "kernel", var kernel]) continue;
            kernels.Add(kernel);
            lines[i] = "// kernel " + kernel;
        }
        if (kernels.Count == 0) throw new FormatException($"Compute asset '{name}' names no kernel (#pragma kernel NAME).");
        int version = Array.FindIndex(lines, l => l.TrimStart().StartsWith("#version", StringComparison.Ordinal));
        string For(string kernel)
        {
            var copy = (string[])lines.Clone();
            if (version >= 0) copy[version] += "\n#define KERNEL_" + kernel;
            else copy[0] = "#version 430\n#define KERNEL_" + kernel + "\n" + copy[0];
            return string.Join('\n', copy);
        }
        return new ComputeShader(name, kernels.Select(k => (k, For(k))).ToArray());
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
        if (RequestsRedraw) Redraw.Request();
    }

    /// <summary>
    /// True (default): a dispatch asks for the next frame to be drawn. False for kernels whose results only come
    /// back through read-backs (what they change then asks for itself), so a still screen stays undrawn.
    /// </summary>
    public bool RequestsRedraw { get; set; } = true;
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

    /// <summary>
    /// Starts copying the whole buffer off the GPU without waiting for it; <paramref name="done"/> gets the bytes
    /// (null on failure) from <see cref="PollReadbacks"/>. False: no such path, the caller reads synchronously.
    /// </summary>
    bool BeginReadback(ComputeBuffer buffer, Action<byte[]?> done) => false;

    /// <summary>Hands over finished read-backs; the engine calls it on the main thread before each frame.</summary>
    void PollReadbacks() { }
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
    /// <summary>
    /// Reads the whole buffer; <paramref name="callback"/> runs on the main thread between frames: before the
    /// next one, or (where the GPU copies in the background) before the first frame after the copy finished.
    /// </summary>
    public static void Request(ComputeBuffer buffer, Action<AsyncGPUReadbackRequest> callback)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        if (Graphics.Backend.Compute is { } compute && buffer.IsValid)
        {
            var poller = EngineLocal<ReadbackPoller>.For(engine);
            if (!poller.Attached) { poller.Attached = true; engine.BeforeFrame += () => Graphics.Backend.Compute?.PollReadbacks(); }
            if (compute.BeginReadback(buffer, bytes => callback(new AsyncGPUReadbackRequest(bytes, bytes is null)))) return;
        }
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

internal sealed class ReadbackPoller { public bool Attached; }
