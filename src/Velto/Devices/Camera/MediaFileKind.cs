/*
 * Classifies a media file by signature so that CameraProviders can choose between the still image
 * provider and a video feed. The path overload reads the head of the file and passes it to the
 * span overload, which tests the signatures in turn. A file that cannot be read counts as Unknown.
 */
namespace Velto;

public enum MediaFileKind { Unknown, Image, Video }

/// <summary>Tells images from videos by their first bytes, not by their names.</summary>
public static class MediaFileSniffer
{
    public static MediaFileKind Sniff(string path)
    {
        var head = new byte[380];
        int n;
        try
        {
            using var f = File.OpenRead(path);
            n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return MediaFileKind.Unknown; }
        // Passes on just the bytes read, so the length checks below see a short file's real size
        // and not the zero-filled rest.
        return Sniff(head.AsSpan(0, n));
    }

    public static MediaFileKind Sniff(ReadOnlySpan<byte> h)
    {
        if (h.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G'])) return MediaFileKind.Image;
        if (h.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return MediaFileKind.Image;
        if (h.Length >= 8 && h.Slice(4, 4).SequenceEqual("ftyp"u8)) return MediaFileKind.Video;          // MP4, MOV, 3GP
        if (h.StartsWith((ReadOnlySpan<byte>)[0x1A, 0x45, 0xDF, 0xA3])) return MediaFileKind.Video;       // Matroska, WebM
        if (h.Length >= 12 && h.StartsWith("RIFF"u8) && h.Slice(8, 4).SequenceEqual("AVI "u8)) return MediaFileKind.Video;
        if (h.StartsWith("OggS"u8) || h.StartsWith("FLV"u8) || h.StartsWith("#EXTM3U"u8)) return MediaFileKind.Video;
        if (h.StartsWith((ReadOnlySpan<byte>)[0, 0, 1, 0xBA])) return MediaFileKind.Video;                // MPEG programme stream
        // One 0x47 is merely the letter G, so the sync byte must recur one 188-byte packet later;
        // index 188 needs at least 189 bytes.
        if (h.Length > 188 && h[0] == 0x47 && h[188] == 0x47) return MediaFileKind.Video;                 // MPEG transport stream
        return MediaFileKind.Unknown;
    }
}
