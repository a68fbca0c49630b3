using System.Buffers.Binary;
using System.Text;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// Reads the full symbol table (.symtab) of a 64-bit little-endian ELF shared library: the
/// offsets of functions the library keeps to itself (hidden, so not exported), which the dynamic
/// loader cannot find by name. Used once at start-up to reach the window system's functions
/// bundled inside the raylib library. Anything unexpected (not ELF, 32-bit, big-endian, stripped,
/// truncated) gives an empty answer with the reason, never an exception.
/// </summary>
internal static class ElfSymbols
{
    private const int sht_symtab = 2;
    private const int stt_func = 2;
    private const int symbol_size = 24;
    private const int section_header_size = 64;

    /// <summary>
    /// The value (offset from the load base) of each named function in the file's symbol table;
    /// names not found are missing from the answer. <paramref name="problem"/> says why nothing
    /// could be read, or is null.
    /// </summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names, out string? problem)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            using var file = File.OpenRead(path);
            problem = Read(file, names, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read {path}: {e.Message}";
        }
        return found;
    }

    private static string? Read(Stream file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var header = new byte[64];
        if (!ReadAt(file, 0, header)) return "too short for an ELF header";
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F') return "not an ELF file";
        if (header[4] != 2) return "not a 64-bit ELF file";
        if (header[5] != 1) return "not a little-endian ELF file";
        var h = header.AsSpan();
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(h[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(h[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(h[0x3C..]);
        if (entrySize < section_header_size || count == 0 || sectionsAt == 0) return "no section headers";
        if ((ulong)file.Length < sectionsAt + (ulong)(entrySize * count)) return "section headers past the end of the file";

        var sections = new byte[entrySize * count];
        if (!ReadAt(file, (long)sectionsAt, sections)) return "section headers unreadable";
        for (int i = 0; i < count; i++)
        {
            var s = sections.AsSpan(i * entrySize, section_header_size);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != sht_symtab) continue;
            ulong symAt = BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]);
            ulong symSize = BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
            if (link <= 0 || link >= count) return "symbol table names no string table";
            var str = sections.AsSpan(link * entrySize, section_header_size);
            ulong strAt = BinaryPrimitives.ReadUInt64LittleEndian(str[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(str[0x20..]);
            ulong length = (ulong)file.Length;
            if (symAt + symSize > length || strAt + strSize > length || symSize > int.MaxValue || strSize > int.MaxValue)
                return "symbol table past the end of the file";

            var symbols = new byte[symSize];
            var strings = new byte[strSize];
            if (!ReadAt(file, (long)symAt, symbols) || !ReadAt(file, (long)strAt, strings)) return "symbol table unreadable";
            Match(symbols, strings, names, found);
            return null;
        }
        return "no symbol table (the library is stripped)";
    }

    private static void Match(byte[] symbols, byte[] strings, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        // Names are compared as bytes: every name asked for is plain ASCII.
        var wanted = new List<(string Name, byte[] Bytes)>(names.Count);
        foreach (var n in names) wanted.Add((n, Encoding.ASCII.GetBytes(n)));
        for (int at = 0; at + symbol_size <= symbols.Length; at += symbol_size)
        {
            var sym = symbols.AsSpan(at, symbol_size);
            if ((sym[4] & 0xF) != stt_func) continue;
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            if (value == 0) continue; // undefined here: it lives in another library
            uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
            if (nameAt >= strings.Length) continue;
            var rest = strings.AsSpan((int)nameAt);
            int end = rest.IndexOf((byte)0);
            if (end < 0) continue;
            var name = rest[..end];
            foreach (var (n, bytes) in wanted)
                if (name.SequenceEqual(bytes)) found.TryAdd(n, value);
        }
    }

    private static bool ReadAt(Stream file, long offset, byte[] buffer)
    {
        file.Position = offset;
        int done = 0;
        while (done < buffer.Length)
        {
            int n = file.Read(buffer, done, buffer.Length - done);
            if (n <= 0) return false;
            done += n;
        }
        return true;
    }
}
