using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Platform.Web;

/// <summary>A regular file opened by the server: its handle, size and last change.</summary>
sealed record OpenedFile(SafeFileHandle Handle, long Length, DateTimeOffset LastModified, string RealPath);

/// <summary>
/// Opens a file the way a server that must not be tricked does, on Linux: the
/// last name of the path is never followed if it is a symbolic link, a FIFO
/// or device opens without waiting for a peer, and what was opened is then
/// asked (through its handle, not its name again) what it is and where it
/// really lies. A file swapped for a link between the check and the read
/// cannot win: the check is on the very file the answer is read from.
/// </summary>
static unsafe partial class NoFollowOpen
{
    const int ReadOnly = 0, NonBlocking = 0x800;
    const int EmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxMtime = 0x40, StatxSize = 0x200;
    const int FileTypeMask = 0xF000, RegularFile = 0x8000;

    // statx's buffer has the same layout on every architecture, unlike stat's.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>The regular file at <paramref name="path"/>, or null when there is none, it is anything else, or its last name is a link.</summary>
    public static OpenedFile? Open(string path)
    {
        var fd = Storage.NoFollowOpen.Descriptor(path, ReadOnly | NonBlocking);
        if (fd < 0) return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = stackalloc byte[256];
        if (statx(fd, "", EmptyPath, StatxType | StatxSize | StatxMtime, buffer) != 0 || (*(ushort*)(buffer + 28) & FileTypeMask) != RegularFile)
        {
            handle.Dispose();
            return null;
        }
        var size = *(long*)(buffer + 40);
        var modified = DateTimeOffset.FromUnixTimeSeconds(*(long*)(buffer + 112)).AddTicks(*(uint*)(buffer + 120) / 100);
        var real = new FileInfo($"/proc/self/fd/{fd}").LinkTarget;
        if (real == null)
        {
            handle.Dispose();
            return null;
        }
        return new OpenedFile(handle, size, modified, real);
    }

    /// <summary>
    /// The same on systems without those calls, by name: a regular file that is
    /// no link. There a swap between the check and the open is not ruled out.
    /// </summary>
    public static OpenedFile? OpenByName(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null || (info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint)) != 0) return null;
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new OpenedFile(handle, info.Length, info.LastWriteTimeUtc, info.FullName);
    }
}
