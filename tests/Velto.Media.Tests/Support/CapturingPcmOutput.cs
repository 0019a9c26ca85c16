namespace Velto.Media.Tests;

/// <summary>A sound output that keeps every stream and notes what was pushed into it; it never takes frames out.</summary>
sealed class CapturingPcmOutput(double capacitySeconds) : IPcmOutput
{
    readonly object _gate = new();
    readonly List<Capture> _streams = new();

    public string Name => "capture";

    public PcmStream Open(PcmFormat format)
    {
        var s = new Capture(format, capacitySeconds);
        lock (_gate) _streams.Add(s);
        return s;
    }

    public Capture? Latest { get { lock (_gate) return _streams.LastOrDefault(); } }
    public int Opened { get { lock (_gate) return _streams.Count; } }
    public long FramesWritten { get { lock (_gate) return _streams.Sum(s => s.FramesWritten); } }

    public sealed class Capture(PcmFormat format, double seconds) : PcmStream(format, seconds)
    {
        int _peak, _flushes;

        /// <summary>The loudest sample pushed, as a 16-bit magnitude.</summary>
        public int Peak => Volatile.Read(ref _peak);
        public int Flushes => Volatile.Read(ref _flushes);

        protected override void OnWritten(ReadOnlySpan<byte> frames)
        {
            int peak = Peak;
            for (int i = 0; i + 1 < frames.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(frames[i..])));
            Volatile.Write(ref _peak, peak);
        }

        protected override void OnFlushed() => Interlocked.Increment(ref _flushes);
    }
}
