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
static class NoFollowOpen
{
    const int ReadOnly = 0, NonBlocking = 0x800;

    /// <summary>The regular file at <paramref name="path"/>, or null when there is none, it is anything else, or its last name is a link.</summary>
    public static OpenedFile? Open(string path)
    {
        var fd = Storage.NoFollowOpen.Descriptor(path, ReadOnly | NonBlocking);
        if (fd < 0) return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = Storage.FileStatus.Of(fd);
        var real = status is { IsRegular: true } ? new FileInfo($"/proc/self/fd/{fd}").LinkTarget : null;
        if (status is not { } known || real == null)
        {
            handle.Dispose();
            return null;
        }
        return new OpenedFile(handle, known.Length, known.LastModified, real);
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
