/*
 * Finds a function that a loaded native library contains but does not export. Find takes the
 * run-time address of an exported anchor, asks MappedFile which file is mapped there, and has
 * ReadSymbols read both functions' values from that file. The difference between the two values,
 * added to the anchor's address, gives the answer. Expected failures come back as 0 with a reason,
 * while errors from reading files are thrown to the caller.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Velto.Raylib.Input;

/// <summary>
/// The address of a function raylib's loaded library has but does not export: its file's ELF symbol table
/// (kept unless the library was stripped) gives the offset from an exported function to the one wanted.
/// </summary>
internal static class LibrarySymbol
{
    /// <summary>
    /// Has to be both exported and listed in the symbol table, since it is looked up in each.
    /// </summary>
    private const string Anchor = "InitWindow";

    /// <summary>The function's address in this process, or 0 with <paramref name="why"/>.</summary>
    public static nint Find(string name, out string why)
    {
        if (!OperatingSystem.IsLinux()) { why = "only read on Linux"; return 0; }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)
            || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor)) { why = "raylib's library is not loaded"; return 0; }
        if (MappedFile(anchor) is not { } path) { why = "raylib's library file is not in the process map"; return 0; }
        var symbols = ReadSymbols(File.ReadAllBytes(path), [Anchor, name]);
        if (!symbols.TryGetValue(Anchor, out var a) || !symbols.TryGetValue(name, out var s)) { why = $"{Path.GetFileName(path)} has no symbol table entry for {name}"; return 0; }
        why = "";
        // The load address cancels out: with the anchor at 0x7F0000005000 and file values 0x5000
        // and 0x8000, the result is 0x7F0000008000.
        return (nint)((long)anchor - (long)a + (long)s);
    }

    /// <summary>The file mapped at that address, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // The limit of six keeps a path containing spaces whole in the last part; a mapping
            // without a name yields only five parts.
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            // The end address is exclusive, so an address equal to it belongs to a later mapping.
            if (range.Length == 2 && ulong.TryParse(range[0], NumberStyles.HexNumber, null, out var start)
                && ulong.TryParse(range[1], NumberStyles.HexNumber, null, out var end) && at >= start && at < end)
                return parts[5].Trim() is { Length: > 0 } p && p.StartsWith('/') ? p : null;
        }
        return null;
    }

    /// <summary>Values of the named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(byte[] elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var f = elf.AsSpan();
        // A 64-bit ELF header takes 64 bytes; after the magic, 2 marks the 64-bit class and 1
        // little-endian data. Anything else gives an empty result, which Find reports as a missing
        // entry.
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            long sh = (long)shoff + (long)i * shentsize;
            if (sh + 64 > f.Length || BinaryPrimitives.ReadUInt32LittleEndian(f[(int)(sh + 4)..]) != 2) continue; // SHT_SYMTAB
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[(int)(sh + 0x18)..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[(int)(sh + 0x20)..]);
            // For a symbol table, the link field is the index of the section holding its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[(int)(sh + 0x28)..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[(int)(sh + 0x38)..]);
            long strSh = (long)shoff + (long)link * shentsize;
            // A 64-bit symbol entry is 24 bytes; the minimum also rules out a step of 0, which
            // would keep the loop below from ending.
            if (entsize < 24 || offset + size > f.Length || strSh + 64 > f.Length) continue;
            long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[(int)(strSh + 0x18)..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[(int)(strSh + 0x20)..]);
            if (strOffset + strSize > f.Length) continue;
            var strings = f.Slice((int)strOffset, (int)strSize);
            for (long e = offset; e + 24 <= offset + size; e += entsize)
            {
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[(int)e..]);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(f[(int)(e + 8)..]);
                // Undefined symbols, which the library only imports, have value 0 and give no
                // usable offset.
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int zero = rest.IndexOf((byte)0);
                var symbol = Encoding.ASCII.GetString(zero < 0 ? rest : rest[..zero]);
                // The first entry with a given name wins; later duplicates are ignored.
                if (names.Contains(symbol)) found.TryAdd(symbol, value);
            }
        }
        return found;
    }
}
