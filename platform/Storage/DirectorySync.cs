using System.Runtime.InteropServices;

namespace Tessera.Platform.Storage;

/// <summary>
/// Forces a folder's own entries to disk, so that the renames just made in it
/// survive a power cut and not only a crash. Linux is asked through fsync(2)
/// on the opened folder. Elsewhere, and on file systems that cannot sync a
/// folder (EINVAL), the step is skipped.
/// </summary>
static partial class DirectorySync
{
    const int ReadOnly = 0;
    const int InvalidArgument = 22;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        var fd = Open(folder, ReadOnly);
        if (fd < 0) throw Failure("open", folder);
        try
        {
            if (FSync(fd) != 0 && Marshal.GetLastPInvokeError() != InvalidArgument) throw Failure("fsync", folder);
        }
        finally
        {
            Close(fd);
        }
    }

    static IOException Failure(string call, string folder)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"{call} of the folder {folder} failed: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})");
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
