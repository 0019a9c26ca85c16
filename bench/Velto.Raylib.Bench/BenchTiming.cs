using System.Diagnostics;
using SkiaSharp;

namespace Velto.Raylib.Bench;

/// <summary>Timing pieces the engine's and the media's benches share (the media bench links this file).</summary>
internal static unsafe class BenchTiming
{
    /// <summary>The best of three runs, in milliseconds: the least disturbed by the rest of the machine.</summary>
    public static double Best(Action a)
    {
        double best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var sw = Stopwatch.StartNew();
            a();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }

    /// <summary>Skia's whole-image decode to RGBA, the yardstick photo loading is measured against.</summary>
    public static void SkiaDecode(byte[] data)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(data));
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var px = GC.AllocateUninitializedArray<byte>(info.BytesSize);
        fixed (byte* p = px) codec.GetPixels(info, (IntPtr)p);
    }
}
