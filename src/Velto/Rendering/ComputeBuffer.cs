/*
 * Pairs a CPU byte array with an optional GPU buffer and keeps them in step by explicit copies.
 * Writes go to the array first and are then uploaded; reads download into the array first and then
 * copy out. When Backend.Compute is null those GPU steps are skipped and the array alone holds the
 * data. Dispose ends the buffer's life, and later data access throws.
 */
using System.Runtime.InteropServices;

namespace Velto;

public enum ComputeBufferType { Default = 0, Raw = 1, Append = 2, Counter = 4, Structured = 16 }

/// <summary>
/// A structured GPU buffer of <see cref="Count"/> elements of <see cref="Stride"/> bytes. Keeps a CPU copy,
/// so it also works where the backend has no compute support.
/// </summary>
public sealed class ComputeBuffer : IDisposable
{
    /// <summary>
    /// Null marks the buffer as released; IsValid and Bytes depend on it.
    /// </summary>
    private byte[]? _data;

    public ComputeBuffer(int count, int stride, ComputeBufferType type = ComputeBufferType.Default)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), "A compute buffer needs at least one element.");
        if (stride <= 0 || stride % 4 != 0) throw new ArgumentOutOfRangeException(nameof(stride), "Stride must be a positive multiple of 4 bytes.");
        Count = count; Stride = stride; Type = type;
        // The checked product throws OverflowException instead of wrapping: 65,536 elements of
        // 65,536 bytes would otherwise wrap to 0.
        _data = new byte[checked(count * stride)];
        // Comes last so the backend receives a buffer whose size, type and bytes are already set.
        Graphics.Backend.Compute?.CreateBuffer(this);
    }

    public int Count { get; }
    public int Stride { get; }
    public ComputeBufferType Type { get; }
    public bool IsValid => _data is not null;
    internal object? Native { get; set; }
    /// <summary>
    /// Throws after release; AsyncGPUReadback.Request catches that exception and reports it as a
    /// failed request.
    /// </summary>
    internal byte[] Bytes => _data ?? throw new ObjectDisposedException(nameof(ComputeBuffer), "The compute buffer was released.");
    internal uint CounterValue { get; private set; }

    public void SetData<T>(T[] data) where T : unmanaged => SetData(data.AsSpan(), 0, 0, data.Length);
    public void SetData<T>(List<T> data) where T : unmanaged => SetData(CollectionsMarshal.AsSpan(data), 0, 0, data.Count);
    public void SetData<T>(T[] data, int managedStart, int bufferStart, int count) where T : unmanaged => SetData(data.AsSpan(), managedStart, bufferStart, count);
    public void SetData<T>(List<T> data, int managedStart, int bufferStart, int count) where T : unmanaged => SetData(CollectionsMarshal.AsSpan(data), managedStart, bufferStart, count);

    /// <summary>
    /// The other SetData overloads end here. Both starts and count are in elements of T, not of
    /// Stride: with float data, bufferStart 4 writes from byte 16.
    /// </summary>
    public void SetData<T>(ReadOnlySpan<T> data, int managedStart, int bufferStart, int count) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.Slice(managedStart, count));
        int offset = bufferStart * Marshal.SizeOf<T>();
        if (offset < 0 || offset + bytes.Length > Bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"Writing {bytes.Length} bytes at {offset} overruns a buffer of {Bytes.Length} bytes.");
        // Must precede Upload, which is given only a range and takes its bytes from this copy.
        bytes.CopyTo(Bytes.AsSpan(offset));
        Graphics.Backend.Compute?.Upload(this, offset, bytes.Length);
    }

    /// <summary>
    /// Reads from the start as much as fits both sides: a 64-byte buffer into float[20] copies 16
    /// values and leaves the last 4 untouched.
    /// </summary>
    public void GetData<T>(T[] data) where T : unmanaged => GetData(data, 0, 0, Math.Min(data.Length, Bytes.Length / Marshal.SizeOf<T>()));

    public void GetData<T>(T[] data, int managedStart, int bufferStart, int count) where T : unmanaged
    {
        int size = Marshal.SizeOf<T>();
        int offset = bufferStart * size, length = count * size;
        if (offset < 0 || offset + length > Bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"Reading {length} bytes at {offset} overruns a buffer of {Bytes.Length} bytes.");
        // Refreshes the CPU copy first, since a kernel may have changed the GPU contents since the
        // last transfer.
        Graphics.Backend.Compute?.Download(this, offset, length);
        MemoryMarshal.Cast<byte, T>(Bytes.AsSpan(offset, length)).CopyTo(data.AsSpan(managedStart, count));
    }

    public void SetCounterValue(uint value) => CounterValue = value;

    public void Release() => Dispose();

    public void Dispose()
    {
        // Makes repeated calls to Dispose or Release harmless.
        if (_data is null) return;
        // Runs before Native is cleared, so the backend can still find its own object.
        Graphics.Backend.Compute?.ReleaseBuffer(this);
        Native = null;
        _data = null;
    }
}
