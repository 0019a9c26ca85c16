using System.Runtime.InteropServices;

namespace Velto.Media;

/// <summary>
/// Three planar frames handed between libvlc's picture thread and the main thread: one being written, the newest
/// finished one, and one the main thread is uploading. The writer always finds a free frame, so it never waits.
/// </summary>
internal sealed class VlcFramePool
{
    readonly object _gate = new();
    VideoFrame[] _frames = [];
    VideoFrame? _ready;
    VideoFrame? _taken;
    readonly HashSet<VideoFrame> _writing = new();
    bool _visibleKnown;

    /// <summary>True once a frame was shown and its visible size set: frames are handed out from then on.</summary>
    public bool VisibleKnown { get { lock (_gate) return _visibleKnown; } }

    public int CodedWidth { get; private set; }
    public int CodedHeight { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>New frame buffers for a picture format; returns (pitchY, pitchC, linesY).</summary>
    public (int PitchY, int PitchC, int LinesY) Configure(int width, int height)
    {
        int pitchY = Align(width, 32), pitchC = Align((width + 1) / 2, 32), lines = Align(height, 16);
        bool hd = width >= 1280 || height >= 720;
        lock (_gate)
        {
            _frames = [new(width, height, pitchY, pitchC, hd, lines), new(width, height, pitchY, pitchC, hd, lines), new(width, height, pitchY, pitchC, hd, lines)];
            _ready = null; _taken = null; _writing.Clear();
            Width = CodedWidth = width; Height = CodedHeight = height;
            _visibleKnown = false;
        }
        return (pitchY, pitchC, lines);
    }

    static int Align(int v, int a) => (v + a - 1) / a * a;

    /// <summary>A frame to decode into, its plane pointers written to <paramref name="planes"/>; its index (+1) is the picture handle.</summary>
    public IntPtr Lock(IntPtr planes)
    {
        lock (_gate)
        {
            for (int i = 0; i < _frames.Length; i++)
            {
                var f = _frames[i];
                if (f == _ready || f == _taken || _writing.Contains(f)) continue;
                _writing.Add(f);
                Marshal.WriteIntPtr(planes, 0, Marshal.UnsafeAddrOfPinnedArrayElement(f.Y, 0));
                Marshal.WriteIntPtr(planes, IntPtr.Size, Marshal.UnsafeAddrOfPinnedArrayElement(f.U, 0));
                Marshal.WriteIntPtr(planes, 2 * IntPtr.Size, Marshal.UnsafeAddrOfPinnedArrayElement(f.V, 0));
                return i + 1;
            }
            // Every frame busy (a locked picture was never shown): reuse one rather than wait.
            var spare = _ready ?? _frames.FirstOrDefault(f => f != _taken) ?? Scratch();
            if (spare == _ready) _ready = null;
            _writing.Add(spare);
            Marshal.WriteIntPtr(planes, 0, Marshal.UnsafeAddrOfPinnedArrayElement(spare.Y, 0));
            Marshal.WriteIntPtr(planes, IntPtr.Size, Marshal.UnsafeAddrOfPinnedArrayElement(spare.U, 0));
            Marshal.WriteIntPtr(planes, 2 * IntPtr.Size, Marshal.UnsafeAddrOfPinnedArrayElement(spare.V, 0));
            return Array.IndexOf(_frames, spare) + 1;
        }
    }

    /// <summary>Somewhere to write a picture nobody will show (no format yet, or pool cleared): libvlc must get planes.</summary>
    VideoFrame Scratch()
    {
        _scratch ??= new VideoFrame(Math.Max(CodedWidth, 16), Math.Max(CodedHeight, 16), Align(Math.Max(CodedWidth, 16), 32), Align((Math.Max(CodedWidth, 16) + 1) / 2, 32), false, Align(Math.Max(CodedHeight, 16), 16));
        return _scratch;
    }

    VideoFrame? _scratch;

    /// <summary>The picture is due on screen now: it becomes the newest frame (a newer one not taken yet is dropped).</summary>
    public void Display(IntPtr picture)
    {
        lock (_gate)
        {
            int i = (int)picture - 1;
            if ((uint)i >= (uint)_frames.Length) return;
            _writing.Remove(_frames[i]);
            _ready = _frames[i];
        }
    }

    /// <summary>The picture size without the decoder's padding, once libvlc has told it.</summary>
    public void SetVisible(int width, int height)
    {
        lock (_gate)
        {
            if (width <= 0 || height <= 0) return;
            Width = width; Height = height;
            _visibleKnown = true;
        }
    }

    public VideoFrame? Take()
    {
        lock (_gate)
        {
            if (_ready is null || _taken is not null || !_visibleKnown) return null;
            _ready.SetVisibleSize(Width, Height);
            _taken = _ready;
            _ready = null;
            return _taken;
        }
    }

    public void Return(VideoFrame frame)
    {
        lock (_gate) if (_taken == frame) _taken = null;
    }

    public void Clear()
    {
        lock (_gate) { _frames = []; _ready = null; _taken = null; _writing.Clear(); }
    }
}
