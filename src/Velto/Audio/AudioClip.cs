/*
 * Holds a sound's encoded bytes together with the length, rate and channel count found for them.
 * Loaded files and generated silence both pass through FromBytes, which checks the format, has
 * WavHeader parse WAV data and then lets the current audio backend fill in the details. WavHeader
 * walks the chunks of a WAV file to find its format and data size, and also builds silent files.
 */
namespace Velto;

/// <summary>Encoded sound (WAV, OGG or MP3) with its length; decoded by the audio backend when played.</summary>
public sealed class AudioClip : VeltoObject, IDisposable
{
    private AudioClip(string name, byte[] data, string extension, float length, int frequency, int channels)
    {
        Name = name; Data = data; Extension = extension; Length = length; Frequency = frequency; Channels = channels;
    }

    public float Length { get; internal set; }
    public int Frequency { get; internal set; }
    public int Channels { get; internal set; }
    /// <summary>
    /// Counted per channel: 2 s at 44100 Hz is 88200 for stereo as well as mono. The result is 0
    /// while the length or rate is unknown.
    /// </summary>
    public int Samples => (int)(Length * Frequency);

    internal byte[] Data { get; }
    /// <summary>".wav", ".ogg" or ".mp3".</summary>
    public string Extension { get; }
    internal object? Native { get; set; }

    public static AudioClip Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return FromBytes(bytes, Path.GetExtension(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a clip from bytes; the length comes from the WAV header or from the audio backend.</summary>
    public static AudioClip FromBytes(byte[] data, string extension, string name = "")
    {
        // "WAV", "wav" and ".Wav" all become ".wav", the form the checks below compare with.
        var ext = extension.StartsWith('.') ? extension.ToLowerInvariant() : "." + extension.ToLowerInvariant();
        if (ext is not (".wav" or ".ogg" or ".mp3")) throw new NotSupportedException($"Audio format '{extension}' is not supported (WAV, OGG, MP3).");
        if (data.Length == 0) throw new InvalidDataException($"Audio clip '{name}' is empty.");
        float length = 0; int freq = 0, channels = 0;
        // For OGG and MP3 the three values stay 0 unless Describe sets them.
        if (ext == ".wav") (length, freq, channels) = WavHeader.Read(data);
        var clip = new AudioClip(name, data, ext, length, freq, channels);
        Audio.Backend.Describe(clip);
        return clip;
    }

    /// <summary>A silent WAV clip of <paramref name="seconds"/> (tests, placeholders).</summary>
    public static AudioClip Silence(float seconds, int frequency = 22050, string name = "silence")
        => FromBytes(WavHeader.Silence(seconds, frequency), ".wav", name);

    public void Dispose()
    {
        // Release runs before Native is cleared, so the backend can still reach the object stored
        // there.
        Audio.Backend.Release(this);
        Native = null;
    }
}

internal static class WavHeader
{
    public static (float Length, int Frequency, int Channels) Read(byte[] d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E')
            throw new InvalidDataException("Not a WAV file (no RIFF/WAVE header).");
        int channels = 0, rate = 0, bits = 0;
        // -1 means that no data chunk was found; an empty one gives 0 and is accepted as a clip of
        // length 0.
        long dataBytes = -1;
        for (int p = 12; p + 8 <= d.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, p, 4);
            int size = BitConverter.ToInt32(d, p + 4);
            // A size above int.MaxValue reads as negative and would move p backwards.
            if (size < 0) break;
            // Positions count from the chunk's 8-byte header: channels at 10, rate at 12 and bits
            // per sample at 22, so 24 bytes must be present.
            if (id == "fmt " && p + 24 <= d.Length)
            {
                channels = BitConverter.ToInt16(d, p + 10);
                rate = BitConverter.ToInt32(d, p + 12);
                bits = BitConverter.ToInt16(d, p + 22);
            }
            else if (id == "data") { dataBytes = Math.Min(size, d.Length - p - 8); break; }
            // Chunks are padded to an even length: a size of 5 moves p by 8 + 5 + 1 = 14.
            p += 8 + size + (size & 1);
        }
        // The walk ends at the data chunk, so a format chunk placed after it is not read and the
        // file is refused here.
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0) throw new InvalidDataException("WAV file has no usable fmt/data chunks.");
        // Data bytes divided by bytes per second: 44100 Hz, 2 channels and 16 bits make 176400, so
        // 352800 bytes last 2 s.
        return (dataBytes / (float)(rate * channels * (bits / 8)), rate, channels);
    }

    /// <summary>
    /// Writes 16-bit mono PCM, 2 bytes per sample. The RIFF size leaves out its own first 8 bytes:
    /// 4 for WAVE, 24 for the format chunk and 8 for the data header make the 36.
    /// </summary>
    public static byte[] Silence(float seconds, int rate)
    {
        int samples = (int)(seconds * rate);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }
}
