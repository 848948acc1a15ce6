using System.Buffers.Binary;
using System.Text;

namespace MergeBattery.Input;

/// <summary>
/// Looks up symbols in the full symbol table (.symtab) of a 64-bit little-endian ELF file. A shared library
/// that is not stripped keeps its internal functions there too, which its dynamic table does not export.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>Far above any library this reads; a larger table is not one.</summary>
    const long MaxTableBytes = 64 << 20;

    /// <summary>
    /// The values (addresses relative to the load base) of <paramref name="names"/>, 0 for one absent;
    /// null when the file is not such an ELF file or has no full symbol table.
    /// </summary>
    public static ulong[]? Find(string path, IReadOnlyList<string> names)
    {
        try
        {
            using var file = File.OpenHandle(path);
            var length = RandomAccess.GetLength(file);
            Span<byte> header = stackalloc byte[64];
            if (RandomAccess.Read(file, header, 0) != 64) return null;
            if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F') return null;
            // 64-bit, little-endian only: the library for x86-64 Linux.
            if (header[4] != 2 || header[5] != 1) return null;
            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
            int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
            if (entrySize < 64 || sectionsAt <= 0 || sectionsAt + (long)entrySize * count > length) return null;
            var sections = new byte[entrySize * count];
            if (RandomAccess.Read(file, sections, sectionsAt) != sections.Length) return null;
            for (var i = 0; i < count; i++)
            {
                var s = sections.AsSpan(i * entrySize, entrySize);
                // SHT_SYMTAB; its sh_link names the section holding the symbols' names.
                if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != 2) continue;
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
                if (link >= count) return null;
                var symbols = ReadSection(file, length, s);
                var strings = ReadSection(file, length, sections.AsSpan(link * entrySize, entrySize));
                return symbols == null || strings == null ? null : Match(symbols, strings, names);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static byte[]? ReadSection(Microsoft.Win32.SafeHandles.SafeFileHandle file, long length, ReadOnlySpan<byte> section)
    {
        var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
        var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
        if (at < 0 || size < 0 || size > MaxTableBytes || at + size > length) return null;
        var bytes = new byte[size];
        return RandomAccess.Read(file, bytes, at) == size ? bytes : null;
    }

    static ulong[] Match(byte[] symbols, byte[] strings, IReadOnlyList<string> names)
    {
        var wanted = new byte[names.Count][];
        for (var n = 0; n < names.Count; n++) wanted[n] = Encoding.ASCII.GetBytes(names[n] + "\0");
        var values = new ulong[names.Count];
        // Each symbol: name offset (4), info (1), other (1), section (2), value (8), size (8).
        for (var at = 0; at + 24 <= symbols.Length; at += 24)
        {
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols.AsSpan(at));
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbols.AsSpan(at + 8));
            if (nameAt <= 0 || nameAt >= strings.Length || value == 0) continue;
            var name = strings.AsSpan(nameAt);
            for (var n = 0; n < wanted.Length; n++)
            {
                if (values[n] == 0 && name.StartsWith(wanted[n])) values[n] = value;
            }
        }
        return values;
    }
}
