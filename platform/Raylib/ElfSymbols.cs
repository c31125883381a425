using System.Buffers.Binary;
using System.Text;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a
/// 64-bit little-endian ELF library, including the ones it does not export.
/// </summary>
static class ElfSymbols
{
    const uint SHT_SYMTAB = 2;

    /// <summary>The value (offset from the load address) of each name found; names missing from the table are left out.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var file = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>();
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            return found;
        var span = file.AsSpan();
        var sectionTable = (int)U64(span, 0x28);
        int entrySize = U16(span, 0x3A), count = U16(span, 0x3C);
        var wanted = names.ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var header = span.Slice(sectionTable + i * entrySize, entrySize);
            if (U32(header, 4) != SHT_SYMTAB) continue;
            var strings = span.Slice(sectionTable + (int)U32(header, 0x28) * entrySize, entrySize);
            var stringsAt = (int)U64(strings, 0x18);
            int tableAt = (int)U64(header, 0x18), tableSize = (int)U64(header, 0x20), symbolSize = (int)U64(header, 0x38);
            for (var at = tableAt; at + symbolSize <= tableAt + tableSize; at += symbolSize)
            {
                var symbol = span.Slice(at, symbolSize);
                var nameAt = stringsAt + (int)U32(symbol, 0);
                var end = span[nameAt..].IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (wanted.Contains(name) && U64(symbol, 8) != 0) found[name] = U64(symbol, 8);
            }
        }
        return found;
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
