using System.Runtime.InteropServices;

namespace Tessera.Platform.Storage;

/// <summary>What an opened file is, asked through its descriptor (never its name again): whether a regular file, its size and last change.</summary>
readonly partial record struct FileStatus(bool IsRegular, long Length, DateTimeOffset LastModified)
{
    const int EmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxMtime = 0x40, StatxSize = 0x200;
    const int FileTypeMask = 0xF000, RegularFile = 0x8000;

    /// <summary>The status of the open descriptor (Linux only); null when the system cannot say.</summary>
    public static unsafe FileStatus? Of(int fd)
    {
        // statx's buffer has the same layout on every architecture, unlike stat's.
        var buffer = stackalloc byte[256];
        if (Native.statx(fd, "", EmptyPath, StatxType | StatxSize | StatxMtime, buffer) != 0) return null;
        var regular = (*(ushort*)(buffer + 28) & FileTypeMask) == RegularFile;
        var modified = DateTimeOffset.FromUnixTimeSeconds(*(long*)(buffer + 112)).AddTicks(*(uint*)(buffer + 120) / 100);
        return new FileStatus(regular, *(long*)(buffer + 40), modified);
    }

    static unsafe partial class Native
    {
        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
    }
}
