using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Platform.Raylib;

/// <summary>
/// What the game needs to know of a 64-bit little-endian ELF library without
/// loading it: the addresses of named functions in its full symbol table
/// (including the ones it does not export), and its GNU build id, which names
/// that very build and which stripping keeps. Only the headers and the parts
/// asked for are read, not the whole library.
/// </summary>
static class ElfFile
{
    const uint SymbolTableSection = 2;
    const uint NoteSegment = 4;
    const uint BuildIdNote = 3;
    const int ProgramHeaderSize = 0x38;

    /// <summary>The value (offset from the load address) of each name found; names missing from the table are left out.</summary>
    public static Dictionary<string, ulong> Symbols(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        using var file = File.OpenHandle(path);
        var header = Header(file);
        if (header == null) return found;
        var sectionTable = (long)U64(header, 0x28);
        int entrySize = U16(header, 0x3A), count = U16(header, 0x3C);
        var sections = ReadAt(file, sectionTable, entrySize * count);
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
        for (var i = 0; i < count; i++)
        {
            var section = sections.AsSpan(i * entrySize, entrySize);
            if (U32(section, 4) != SymbolTableSection) continue;
            var stringSection = sections.AsSpan((int)U32(section, 0x28) * entrySize, entrySize);
            var strings = ReadAt(file, (long)U64(stringSection, 0x18), (int)U64(stringSection, 0x20));
            var table = ReadAt(file, (long)U64(section, 0x18), (int)U64(section, 0x20));
            var symbolSize = (int)U64(section, 0x38);
            for (var at = 0; at + symbolSize <= table.Length; at += symbolSize)
            {
                var symbol = table.AsSpan(at, symbolSize);
                var nameAt = (int)U32(symbol, 0);
                if (nameAt >= strings.Length) continue;
                var name = strings.AsSpan(nameAt);
                name = name[..Math.Max(0, name.IndexOf((byte)0))];
                foreach (var w in wanted)
                    if (name.SequenceEqual(w) && U64(symbol, 8) != 0) found[Encoding.ASCII.GetString(w)] = U64(symbol, 8);
            }
        }
        return found;
    }

    /// <summary>The build id as lower-case hex digits, from the notes the loader maps (kept by strip); null when it has none.</summary>
    public static string? BuildId(string path)
    {
        using var file = File.OpenHandle(path);
        var header = Header(file);
        if (header == null) return null;
        var programTable = (long)U64(header, 0x20);
        int entrySize = U16(header, 0x36), count = U16(header, 0x38);
        if (entrySize < ProgramHeaderSize) return null;
        var programs = ReadAt(file, programTable, entrySize * count);
        for (var i = 0; i < count && (i + 1) * entrySize <= programs.Length; i++)
        {
            var program = programs.AsSpan(i * entrySize, entrySize);
            if (U32(program, 0) != NoteSegment) continue;
            var notes = ReadAt(file, (long)U64(program, 0x08), (int)Math.Min(U64(program, 0x20), 1 << 16));
            for (var at = 0; at + 12 <= notes.Length;)
            {
                uint nameSize = U32(notes, at), descSize = U32(notes, at + 4), type = U32(notes, at + 8);
                if (nameSize > notes.Length || descSize > notes.Length) break;
                var descAt = at + 12 + Aligned((int)nameSize);
                if (descAt + descSize > notes.Length) break;
                if (type == BuildIdNote && notes.AsSpan(at + 12, (int)nameSize).SequenceEqual("GNU\0"u8))
                    return Convert.ToHexStringLower(notes, descAt, (int)descSize);
                at = descAt + Aligned((int)descSize);
            }
        }
        return null;
    }

    static int Aligned(int size) => (size + 3) & ~3;

    /// <summary>The file's header when it is a 64-bit little-endian ELF file; null otherwise.</summary>
    static byte[]? Header(SafeFileHandle file)
    {
        var header = ReadAt(file, 0, 64);
        return header.Length < 64 || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1
            ? null : header;
    }

    static byte[] ReadAt(SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = RandomAccess.Read(file, bytes.AsSpan(read), offset + read);
            if (n == 0) return bytes[..read];
            read += n;
        }
        return bytes;
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
