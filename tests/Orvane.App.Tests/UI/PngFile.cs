/*
 * Encodes raw RGBA pixels as a minimal PNG: signature, then one IHDR, one IDAT and one IEND chunk.
 * Write builds the scanlines and compresses them, while Chunk frames each block with its length
 * and checksum.
 */
using System.IO.Compression;

namespace Orvane.App.Tests.UI;

/// <summary>Writes RGBA pixels (rows bottom to top, as read back from OpenGL) to a PNG for looking at.</summary>
internal static class PngFile
{
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        // PNG stores the top row first, so the bottom-up input is walked from its last row.
        for (int y = height - 1; y >= 0; y--)
        {
            // Each scanline starts with a filter byte; 0 means unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, or the end of the stream would be
        // missing.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        using var f = File.Create(path);
        f.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, width); BigEndian(ihdr, 4, height);
        // 8 bits per channel, colour type 6 (RGBA).
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", z.ToArray());
        Chunk(f, "IEND", []);
    }

    static void BigEndian(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BigEndian(len, 0, data.Length); s.Write(len);
        var td = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(td, 0);
        data.CopyTo(td, 4);
        s.Write(td);
        // The checksum covers type and data, not the length.
        var crc = new byte[4]; BigEndian(crc, 0, (int)Crc(td)); s.Write(crc);
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
