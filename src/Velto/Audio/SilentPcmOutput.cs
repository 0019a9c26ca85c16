using System.Diagnostics;

namespace Velto;

/// <summary>
/// No sound device: streams are taken out unheard at real-time pace, so a decoder that fills them sees the
/// same pacing and bounds as with a device.
/// </summary>
public sealed class SilentPcmOutput : IPcmOutput
{
    public static readonly SilentPcmOutput Instance = new();
    static readonly Stopwatch Wall = Stopwatch.StartNew();

    readonly Func<double> _now;
    readonly double _capacitySeconds;

    /// <param name="now">Seconds on a steady clock; the process's wall clock by default.</param>
    public SilentPcmOutput(Func<double>? now = null, double capacitySeconds = 1.0)
    {
        _now = now ?? (static () => Wall.Elapsed.TotalSeconds);
        _capacitySeconds = capacitySeconds;
    }

    public string Name => "silent";

    public PcmStream Open(PcmFormat format) => new Stream(format, _capacitySeconds, _now);

    sealed class Stream(PcmFormat format, double capacitySeconds, Func<double> now) : PcmStream(format, capacitySeconds)
    {
        readonly object _clockGate = new();
        double _last = now();
        double _carry;

        protected override void BeforeAccess()
        {
            lock (_clockGate)
            {
                double t = now();
                double due = (t - _last) * Format.SampleRate;
                _last = t;
                if (Paused || due <= 0) return;
                // What was not there when due was heard as silence, as on a starved device.
                _carry += due;
                long n = (long)_carry;
                _carry -= n;
                Skip(n);
            }
        }
    }
}
