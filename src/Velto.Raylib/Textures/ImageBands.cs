using System.Runtime.InteropServices;
using SkiaSharp;
using Velto.Raylib.Native;

namespace Velto.Raylib.Textures;

/// <summary>
/// A PNG/JPEG decoding with Skia on a worker of its own into a bottom-up RGBA buffer outside the managed heap. The
/// GPU thread takes the rows as they are ready (<see cref="Drain"/>), and each taken page of the buffer goes back to
/// the system at once: the whole picture is held on the CPU only as long as it waits for its upload.
/// </summary>
internal sealed unsafe class ImageBands : IDisposable
{
    const int BandRows = BandedImageDecoder.BandRows;
    const int UploadRows = 4 * BandRows;
    readonly object _gate = new();
    readonly Thread _worker;
    readonly long _stride;
    byte* _pixels;
    int _decoded;       // rows decoded so far, from the top of the image
    int _taken;         // rows handed to the uploader so far
    int _holdRows = int.MaxValue; // decoded rows that may wait for their upload
    bool _cancelled, _finished, _claimed;
    Exception? _failure;
    Thread? _ahead;
    UploadedImage? _aheadResult;
    Exception? _aheadFailure;

    /// <summary>
    /// A photo decoded ahead of its use (<see cref="ImagePrefetch"/>): while nothing takes its rows, at most
    /// <paramref name="holdBytes"/> of them wait decoded; once the window is open a worker of its own uploads them
    /// through a context shared with the window's (<see cref="TakeAhead"/>).
    /// </summary>
    public static ImageBands Prefetch(byte[] data, long holdBytes)
    {
        var bands = new ImageBands(data);
        lock (bands._gate) bands._holdRows = (int)Math.Clamp(holdBytes / bands._stride, BandRows, int.MaxValue);
        SharedGlContext.WhenWindowKnown(bands.StartAhead);
        return bands;
    }

    public ImageBands(byte[] data)
    {
        if (data.Length == 0) throw new ImageDecodeException("Image data is empty.");
        var codec = SKCodec.Create(new SKMemoryStream(data))
            ?? throw new ImageDecodeException($"Not a PNG or JPEG image ({data.Length} bytes).");
        Width = codec.Info.Width; Height = codec.Info.Height;
        if (Width <= 0 || Height <= 0) { codec.Dispose(); throw new ImageDecodeException("Image has no pixels."); }
        _stride = (long)Width * 4;
        _pixels = (byte*)NativeMemory.AlignedAlloc((nuint)(_stride * Height), (nuint)Environment.SystemPageSize);
        _worker = new Thread(() => Run(codec)) { IsBackground = true, Name = "image decode" };
        _worker.Start();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Hands each band to <paramref name="upload"/> as soon as it is decoded, from the top of the image down: the
    /// band's first row in memory, its first bottom-up row and its row count. Throws <see cref="ImageDecodeException"/>
    /// when the image turns out unreadable.
    /// </summary>
    public void Drain(Action<nint, int, int> upload)
    {
        lock (_gate)
        {
            if (_claimed) throw new InvalidOperationException("The image's rows are being taken already.");
            _claimed = true;
        }
        int taken = 0;
        long released = _stride * Height; // pages from here to the end went back to the system
        while (taken < Height)
        {
            int ready;
            lock (_gate)
            {
                _taken = taken;
                Monitor.PulseAll(_gate);
                while (_decoded == taken && !_finished) Monitor.Wait(_gate);
                if (_failure is not null) throw _failure as ImageDecodeException ?? new ImageDecodeException($"Image decoding failed: {_failure.Message}", _failure);
                ready = _decoded;
                if (ready == taken) throw new ImageDecodeException($"Image is truncated at row {taken} of {Height}.");
            }
            // a picture decoded ahead goes up in bands too, so that its pages are given back as the texture's fill
            ready = Math.Min(ready, taken + UploadRows);
            int row = Height - ready, count = ready - taken;
            upload((nint)(_pixels + row * _stride), row, count);
            taken = ready;
            // the band's lowest row stays: banded mip levels read it again with the next band
            released = Release((row + 1) * _stride, released);
        }
    }

    /// <summary>Gives back the whole pages in [from, to) and returns where the released part now begins.</summary>
    long Release(long from, long to)
    {
        long page = Environment.SystemPageSize;
        long start = (from + page - 1) / page * page;
        if (start < to && OperatingSystem.IsLinux()) Madvise(_pixels + start, (nuint)(to - start), MadvDontNeed);
        return Math.Min(start, to);
    }

    void Run(SKCodec codec)
    {
        try
        {
            using (codec)
            {
                var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                if (codec.ScanlineOrder != SKCodecScanlineOrder.TopDown || codec.StartScanlineDecode(info) != SKCodecResult.Success)
                    DecodeWhole(codec, info);
                else
                    DecodeRows(codec);
            }
        }
        catch (Exception e) { lock (_gate) _failure = e; }
        finally
        {
            lock (_gate) { _finished = true; Monitor.PulseAll(_gate); }
        }
    }

    void DecodeRows(SKCodec codec)
    {
        for (int top = 0; top < Height;)
        {
            int count = Math.Min(BandRows, Height - top);
            for (int i = 0; i < count; i++)
            {
                // rows go straight to their bottom-up place: no copy of the band
                if (codec.GetScanlines((nint)(_pixels + (Height - 1 - (top + i)) * _stride), 1, (int)_stride) != 1)
                    throw new ImageDecodeException($"Image is truncated at row {top + i} of {Height}.");
            }
            top += count;
            lock (_gate)
            {
                if (_cancelled) return;
                _decoded = top;
                Monitor.PulseAll(_gate);
                while (_decoded - _taken >= _holdRows && !_cancelled) Monitor.Wait(_gate);
            }
        }
    }

    void DecodeWhole(SKCodec codec, SKImageInfo info)
    {
        var result = codec.GetPixels(info, (nint)_pixels);
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new ImageDecodeException($"Image decoding failed: {result}.");
        var row = new byte[_stride];
        for (long a = 0, b = Height - 1; a < b; a++, b--)
        {
            var top = new Span<byte>(_pixels + a * _stride, (int)_stride);
            var bottom = new Span<byte>(_pixels + b * _stride, (int)_stride);
            top.CopyTo(row); bottom.CopyTo(top); row.CopyTo(bottom);
        }
        lock (_gate) _decoded = Height;
    }

    /// <summary>The window's texture of this photo, uploaded ahead (waiting for that to end), or null when none was.</summary>
    public UploadedImage? TakeAhead()
    {
        Thread? ahead;
        lock (_gate) ahead = _ahead;
        if (ahead is null) return null;
        ahead.Join();
        if (_aheadFailure is { } failure)
            throw failure as ImageDecodeException ?? new ImageDecodeException($"Image upload failed: {failure.Message}", failure);
        var result = _aheadResult;
        _aheadResult = null;
        return result;
    }

    void StartAhead()
    {
        lock (_gate)
        {
            if (_cancelled || _claimed || _ahead is not null) return;
            _ahead = new Thread(UploadAhead) { IsBackground = true, Name = "image upload" };
            _ahead.Start();
        }
    }

    void UploadAhead()
    {
        var context = SharedGlContext.TryCreate();
        if (context is null || !context.MakeCurrent())
        {
            // nothing to upload with here: the rows wait for the window's thread, all of them
            context?.Dispose();
            lock (_gate) { _holdRows = int.MaxValue; Monitor.PulseAll(_gate); }
            _aheadResult = null;
            return;
        }
        try { _aheadResult = UploadedImage.Upload(this, SharedGlContext.WindowMaxTextureSize, mipmaps: true, cpuMips: false); }
        catch (Exception e) { _aheadFailure = e; }
        finally
        {
            context.Release();
            context.Dispose();
        }
    }

    public void Dispose()
    {
        lock (_gate) { _cancelled = true; Monitor.PulseAll(_gate); }
        _ahead?.Join();
        _aheadResult?.Dispose();
        _aheadResult = null;
        _worker.Join();
        if (_pixels is null) return;
        NativeMemory.AlignedFree(_pixels);
        _pixels = null;
    }

    const int MadvDontNeed = 4;

    [DllImport("libc", EntryPoint = "madvise", SetLastError = false)]
    static extern int Madvise(void* address, nuint length, int advice);
}
