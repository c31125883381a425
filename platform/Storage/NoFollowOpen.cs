using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Platform.Storage;

/// <summary>
/// Opens a file on Linux with O_NOFOLLOW, so the kernel itself refuses a
/// symbolic link in its place (also one swapped in after any check), and
/// takes the exclusive lock .NET takes for <see cref="FileShare.None"/>
/// (flock), so such a file still locks out a second game.
/// </summary>
static partial class NoFollowOpen
{
    const int O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_TRUNC = 0x200, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    const int LOCK_EX = 2, LOCK_NB = 4;
    const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20, EISDIR = 21, ELOOP = 40;

    // The one flag whose value differs between the architectures the game builds for.
    static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share)
    {
        var flags = access switch
        {
            FileAccess.Read => 0,
            FileAccess.Write => O_WRONLY,
            _ => O_RDWR,
        } | mode switch
        {
            FileMode.Open => 0,
            FileMode.OpenOrCreate => O_CREAT,
            FileMode.Create => O_CREAT | O_TRUNC,
            FileMode.CreateNew => O_CREAT | O_EXCL,
            FileMode.Append => O_CREAT | O_APPEND,
            _ => O_TRUNC,
        };
        var fd = Descriptor(path, flags, Convert.ToInt32("666", 8));
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (share == FileShare.None && Flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            handle.Dispose();
            throw new IOException($"{path} is locked by another process");
        }
        return new FileStream(handle, access, bufferSize: 0);
    }

    /// <summary>
    /// The raw descriptor of <paramref name="path"/> opened with <paramref name="flags"/>, never through a
    /// link in its last name and never inherited by a child process; -1 on failure, with the error in
    /// <see cref="Marshal.GetLastPInvokeError"/>.
    /// </summary>
    internal static int Descriptor(string path, int flags, int mode = 0) => OpenFile(path, flags | O_CLOEXEC | O_NOFOLLOW, mode);

    /// <summary>The exception FileStream would throw for that error, and a link refused as such.</summary>
    static Exception Failure(string path, int errno)
    {
        var reason = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ELOOP => new LinkRefusedException(path),
            ENOENT => new FileNotFoundException(reason, path),
            ENOTDIR => new DirectoryNotFoundException(reason),
            EACCES or EPERM or EISDIR => new UnauthorizedAccessException(reason),
            _ => new IOException(reason, errno),
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
