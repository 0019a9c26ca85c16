/*
 * Checks how PcmStream buffers, drains and drops 16-bit audio frames. The pacing test opens a
 * stream from SilentPcmOutput and moves a hand-set clock, reading the counts after each step. The
 * others use Probe, which pulls the bytes out directly so that their content and order can be
 * compared. Frames supplies numbered samples, which make a lost or misplaced one visible.
 */
namespace Velto.Tests;

public sealed class PcmStreamTests
{
    double _now;

    /// <summary>
    /// At 1000 frames a second one frame lasts a millisecond, so 0.25 s of clock time takes 250
    /// frames. The default capacity of 1 s holds 1000.
    /// </summary>
    PcmStream OpenSilent(int rate = 1000, int channels = 2, double capacity = 1.0)
        => new SilentPcmOutput(() => _now, capacity).Open(new PcmFormat(rate, channels));

    /// <summary>
    /// Samples count up from first, two bytes each, with the channels of a frame side by side: two
    /// stereo frames from 1 hold 1, 2, 3, 4.
    /// </summary>
    static byte[] Frames(int count, int channels = 2, short first = 1)
    {
        var b = new byte[count * channels * 2];
        for (int i = 0; i < count * channels; i++) BitConverter.TryWriteBytes(b.AsSpan(i * 2), (short)(first + i));
        return b;
    }

    [Fact]
    public void The_silent_output_takes_frames_at_real_time_pace_and_not_while_paused()
    {
        using var s = OpenSilent();
        s.Write(Frames(800));
        Assert.Equal(800, s.BufferedFrames);

        _now = 0.25;
        Assert.Equal(250, s.FramesPlayed);
        Assert.Equal(550, s.BufferedFrames);

        s.Paused = true;
        _now = 1.0;
        Assert.Equal(550, s.BufferedFrames);

        s.Paused = false;
        _now = 1.5;
        // Only the 0.5 s since the pause ended counts: 550 - 500 = 50.
        Assert.Equal(50, s.BufferedFrames);

        // Time spent empty is not owed to frames written afterwards.
        _now = 3.0;
        Assert.Equal(0, s.BufferedFrames);
        s.Write(Frames(100));
        Assert.Equal(100, s.BufferedFrames);
        Assert.Equal(900, s.FramesWritten);
    }

    public static TheoryData<int[], int, long> Writes => new()
    {
        // frames written in turn, capacity, frames dropped
        { new[] { 600, 600 }, 1000, 200 },
        { new[] { 2500 }, 1000, 1500 },
        { new[] { 400, 400, 200 }, 1000, 0 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_full_buffer_drops_its_oldest_frames_and_never_grows(int[] writes, int capacity, long dropped)
    {
        using var s = new Probe(new PcmFormat(1000, 2), capacity / 1000.0);
        short next = 0;
        // A frame holds two samples, so next moves on by n * 2 and the numbering runs unbroken
        // across writes.
        foreach (var n in writes) { s.Write(Frames(n, 2, next)); next = (short)(next + n * 2); }
        Assert.Equal(capacity, s.CapacityFrames);
        Assert.Equal(Math.Min(capacity, writes.Sum()), s.BufferedFrames);
        Assert.Equal(dropped, s.FramesDropped);
        // What is left is the newest, in order.
        var all = s.TakeAll();
        // For 600 + 600 frames, 2400 samples were written and 2000 are left, so the first one kept
        // must be 400: the 200 dropped frames held samples 0 to 399.
        short expected = (short)(writes.Sum() * 2 - all.Length / 2);
        for (int i = 0; i < all.Length / 2; i++) Assert.Equal(expected++, BitConverter.ToInt16(all, i * 2));
    }

    [Fact]
    public void Flush_empties_the_buffer_and_partial_frames_are_ignored()
    {
        using var s = new Probe(new PcmFormat(1000, 2), 1);
        s.Write(Frames(10));
        // Three bytes are less than one four-byte stereo frame, so the count stays at 10.
        s.Write(new byte[3]);
        Assert.Equal(10, s.BufferedFrames);
        s.Flush();
        Assert.Equal(0, s.BufferedFrames);
        Assert.Empty(s.TakeAll());
    }

    sealed class Probe(PcmFormat format, double seconds) : PcmStream(format, seconds)
    {
        public byte[] TakeAll()
        {
            // The array has room for a full buffer, so one Read can drain it. Cutting it to the
            // count returned gives an empty array for an empty stream.
            var b = new byte[CapacityFrames * Format.BytesPerFrame];
            return b[..Read(b)];
        }
    }
}
