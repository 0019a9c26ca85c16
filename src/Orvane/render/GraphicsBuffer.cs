/*
 * Wraps a compute buffer so that its count and stride stay readable and its storage can be
 * released singly or in bulk. The constructor taking an element type looks up the stride and
 * passes on to the other, which allocates the storage and adds the wrapper to an engine-local
 * list. Data calls go through Gpu, which throws once the storage is gone. Dispose releases the
 * storage but leaves the wrapper in the list, which DisposeAll walks.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Velto;

namespace Pellor.Graphics;

/// <summary>A GPU compute buffer with its element count and stride; every wrapper ever made stays in <see cref="buffers"/>.</summary>
[Serializable]
public sealed class Buffer
{
    sealed class Registry { public readonly List<Buffer> List = new(); }

    /// <summary>Every wrapper constructed (in this engine), released ones included.</summary>
    public static List<Buffer> buffers => EngineLocal<Registry>.Current.List;

    public ComputeBuffer? buffer;
    public int count;
    public int stride;

    /// <summary>Stride from the element type; other types than those of the table are refused.</summary>
    public Buffer(int count, Type elementType, ComputeBufferType kind = ComputeBufferType.Default)
        : this(count, StrideOf(elementType), kind) { }

    public Buffer(int count, int stride, ComputeBufferType kind = ComputeBufferType.Default)
    {
        this.count = count;
        this.stride = stride;
        buffer = new ComputeBuffer(count, stride, kind);
        // Registered last, so a wrapper whose allocation throws never enters the list.
        buffers.Add(this);
    }

    /// <summary>
    /// Sizes are bytes without padding: a Vector3 takes 12, so ten of them need 120 bytes. Code
    /// that reads the elements must use the same packing.
    /// </summary>
    public static int StrideOf(Type t) =>
        t == typeof(uint) || t == typeof(int) || t == typeof(float) ? 4
        : t == typeof(Vector2) ? 8
        : t == typeof(Vector3) ? 12
        : t == typeof(Vector4) ? 16
        : t == typeof(Matrix4x4) ? 64
        : t == typeof(Bounds) ? 24
        : throw new ArgumentException($"No stride is known for elements of type {t.Name}; give the stride.", nameof(t));

    /// <summary>
    /// Null after Dispose, whereas the data methods throw then.
    /// </summary>
    public ComputeBuffer? target => buffer;
    public int Count => count;
    public int Stride => stride;

    public void Dispose()
    {
        // Clearing the field makes a second call do nothing, so a wrapper disposed by its owner
        // can be met again by DisposeAll. The count and stride keep their old values.
        buffer?.Release();
        buffer = null;
    }

    /// <summary>
    /// Null entries are skipped, so a partly filled array is accepted.
    /// </summary>
    public static void Dispose(Buffer[] list) { foreach (var b in list) b?.Dispose(); }
    public static void DisposeAll() { foreach (var b in buffers) b.Dispose(); }

    ComputeBuffer Gpu => buffer ?? throw new ObjectDisposedException(nameof(Buffer), "The buffer's GPU storage was released.");

    public void GetData<T>(T[] data) where T : unmanaged => Gpu.GetData(data);
    public void GetData<T>(T[] data, int managedBufferStartIndex, int computeBufferStartIndex, int count) where T : unmanaged
        => Gpu.GetData(data, managedBufferStartIndex, computeBufferStartIndex, count);

    public void SetData<T>(T[] data) where T : unmanaged => Gpu.SetData(data);
    public void SetData<T>(T[] data, int managedBufferStartIndex, int computeBufferStartIndex, int count) where T : unmanaged
        => Gpu.SetData(data, managedBufferStartIndex, computeBufferStartIndex, count);
    public void SetData<T>(List<T> data) where T : unmanaged => Gpu.SetData(data);
    public void SetData<T>(List<T> data, int managedBufferStartIndex, int computeBufferStartIndex, int count) where T : unmanaged
        => Gpu.SetData(data, managedBufferStartIndex, computeBufferStartIndex, count);
    /// <summary>
    /// Copies the whole span to the start of the buffer.
    /// </summary>
    public void SetData<T>(ReadOnlySpan<T> data) where T : unmanaged => Gpu.SetData(data, 0, 0, data.Length);
    public void SetData<T>(ReadOnlySpan<T> data, int nativeBufferStartIndex, int computeBufferStartIndex, int count) where T : unmanaged
        => Gpu.SetData(data, nativeBufferStartIndex, computeBufferStartIndex, count);

    public void SetCounterValue(uint counterValue) => Gpu.SetCounterValue(counterValue);
}
