using Brisvale.Testing;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>
/// The landscape tutorial's background music: a calm pentatonic arpeggio over a slow bass line, 16 seconds played
/// in a loop.
/// </summary>
public static class TutorialMusic
{
    public const int SampleRate = 22050;
    const float Beat = 0.25f;
    // C major pentatonic, two bars per chord: C, A minor, F, G
    static readonly int[][] Arpeggios = [[60, 64, 67, 72, 67, 64, 67, 72], [57, 60, 64, 69, 64, 60, 64, 69], [53, 57, 60, 65, 60, 57, 60, 65], [55, 59, 62, 67, 62, 59, 62, 67]];

    /// <summary>
    /// Composes the music on a worker and gives it to <paramref name="source"/> on the main thread: the viewer
    /// opens without waiting for it (most runs never hear it; the tutorial waits two seconds before it starts),
    /// and a tutorial that began before the music was ready starts it on its arrival.
    /// </summary>
    public static void ComposeFor(AudioSource source, LandscapeTutorial tutorial)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("The tutorial music is composed for a running engine.");
        Task.Run(Wav).ContinueWith(t => engine.MainThread.Post(() =>
        {
            if (!source || engine.IsDisposed) return;
            source.Clip = AudioClip.FromBytes(t.Result, ".wav", "tutorial music");
            if (tutorial && tutorial.IsShowing && !source.IsPlaying) source.Play();
        }), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    /// <summary>16-bit mono PCM in a WAV container.</summary>
    public static byte[] Wav()
    {
        var samples = Compose();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    static short[] Compose()
    {
        int beatsPerChord = 16, total = Arpeggios.Length * beatsPerChord;
        var mix = new float[(int)(total * Beat * SampleRate)];
        for (int beat = 0; beat < total; beat++)
        {
            var chord = Arpeggios[beat / beatsPerChord];
            Note(mix, beat * Beat, chord[beat % chord.Length], 0.9f, 0.22f);
            if (beat % 8 == 0) Note(mix, beat * Beat, chord[0] - 12, 1.9f, 0.28f);
        }
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) pcm[i] = (short)(Math.Clamp(mix[i], -1, 1) * 30000);
        return pcm;
    }

    /// <summary>A soft bell-like note: a sine with a quieter octave, a short attack and an exponential decay.</summary>
    static void Note(float[] mix, float start, int midi, float length, float volume)
    {
        double f = 440 * Math.Pow(2, (midi - 69) / 12.0);
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count && first + i < mix.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1, t / 0.01) * Math.Exp(-4.5 * t / length);
            mix[first + i] += (float)(volume * env * (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t)));
        }
    }
}
