namespace Orvane.App.Booth;

/// <summary>The booth's shutter sound, made in code: two short clicks of filtered noise, as a mirror and a shutter make.</summary>
public static class ShutterSound
{
    public const int Rate = 22050;

    public static byte[] Wav()
    {
        int n = (int)(0.16f * Rate);
        var samples = new short[n];
        var random = new System.Random(7);
        float low = 0;
        foreach (var (start, length, gain) in new[] { (0f, 0.035f, 0.9f), (0.085f, 0.05f, 0.7f) })
        {
            int s0 = (int)(start * Rate), len = (int)(length * Rate);
            for (int i = 0; i < len && s0 + i < n; i++)
            {
                float noise = (float)(random.NextDouble() * 2 - 1);
                low += (noise - low) * 0.35f; // a soft low-pass: a click, not a hiss
                float envelope = MathF.Exp(-i / (len * 0.22f));
                samples[s0 + i] = (short)Math.Clamp(low * envelope * gain * 32767, short.MinValue, short.MaxValue);
            }
        }
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }
}
