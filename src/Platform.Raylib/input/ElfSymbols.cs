using System.Buffers.Binary;
using System.Text;

namespace Merla.Platform.Raylib.Input;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF shared library from its file: the
/// library's internal functions are listed there (when it is not stripped) though not exported.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2, SymbolSize = 24;

    /// <summary>
    /// The values (offsets from the library's load address) of the named symbols that the file's
    /// symbol table lists; an empty map for a file that is not such a library or has no symbol table.
    /// </summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file = File.ReadAllBytes(path);
        if (!IsElf64LittleEndian(file)) return found;
        var data = file.AsSpan();
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = Section(data, sectionsAt, sectionSize, s);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var strings = Section(data, sectionsAt, sectionSize, (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]));
            if (strings.IsEmpty) continue;
            ReadSymbols(data, section, Contents(data, strings), names, found);
        }
        return found;
    }

    private static bool IsElf64LittleEndian(byte[] file) =>
        file.Length >= 0x40 && file[0] == 0x7F && file[1] == (byte)'E' && file[2] == (byte)'L' && file[3] == (byte)'F' && file[4] == 2 && file[5] == 1;

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> data, ulong sectionsAt, int sectionSize, int index)
    {
        ulong at = sectionsAt + (ulong)(index * sectionSize);
        return at + (ulong)sectionSize <= (ulong)data.Length && sectionSize >= 0x40 ? data.Slice((int)at, sectionSize) : default;
    }

    private static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> data, ReadOnlySpan<byte> section)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        return offset + size <= (ulong)data.Length ? data.Slice((int)offset, (int)size) : default;
    }

    private static void ReadSymbols(ReadOnlySpan<byte> data, ReadOnlySpan<byte> section, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var symbols = Contents(data, section);
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.Slice(at, SymbolSize);
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
            var rest = strings[nameAt..];
            int end = rest.IndexOf((byte)0);
            string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
            if (names.Contains(name)) found.TryAdd(name, value);
        }
    }
}
