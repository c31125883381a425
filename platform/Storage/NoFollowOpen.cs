using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Platform.Storage;

/// <summary>
/// Opens a file on Linux with NoFollow, so the kernel itself refuses a
/// symbolic link in its place (also one swapped in after any check), and
/// takes the exclusive lock .NET takes for <see cref="FileShare.None"/>
/// (flock), so such a file still locks out a second game.
/// </summary>
static partial class NoFollowOpen
{
    const int WriteOnly = 1, ReadWrite = 2, Create = 0x40, Exclusive = 0x80, Truncate = 0x200, Append = 0x400, CloseOnExec = 0x80000;
    const int NonBlocking = 0x800;
    const int LockShared = 1, LockExclusive = 2, LockWithoutWaiting = 4;
    const int NotPermitted = 1, NoSuchFile = 2, NoSuchDevice = 6, AccessDenied = 13, NotAFolder = 20, IsAFolder = 21, ReadOnlyFileSystem = 30, IsALink = 40;

    // The one flag whose value differs between the architectures the game builds for.
    static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share)
    {
        var flags = access switch
        {
            FileAccess.Read => 0,
            FileAccess.Write => WriteOnly,
            _ => ReadWrite,
        } | mode switch
        {
            FileMode.Open => 0,
            FileMode.OpenOrCreate => Create,
            FileMode.Create => Create | Truncate,
            FileMode.CreateNew => Create | Exclusive,
            FileMode.Append => Create | Append,
            _ => Truncate,
        };
        var fd = Descriptor(path, flags, Convert.ToInt32("666", 8));
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (share == FileShare.None && Flock(fd, LockExclusive | LockWithoutWaiting) != 0)
        {
            handle.Dispose();
            throw new FileLockedException(path);
        }
        return new FileStream(handle, access, bufferSize: 0);
    }

    /// <summary>
    /// Opens a file to read only when it is a regular file: a FIFO opens
    /// without waiting for a writer and is then refused, as are devices and
    /// sockets (an endless /dev/zero, a pipe nobody writes), all by what the
    /// opened descriptor is, not by its name. A link in its place is refused
    /// unless <paramref name="followLink"/>.
    /// </summary>
    public static FileStream OpenRegular(string path, bool followLink)
    {
        var fd = followLink ? OpenFile(path, NonBlocking | CloseOnExec, 0) : Descriptor(path, NonBlocking);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (FileStatus.Of(fd) is not { IsRegular: true })
        {
            handle.Dispose();
            throw new NotARegularFileException(path);
        }
        return new FileStream(handle, FileAccess.Read, bufferSize: 0);
    }

    /// <summary>Tries to take an advisory lock (flock) on the open file without waiting; false when another process holds one that conflicts.</summary>
    public static bool TryLock(SafeFileHandle file, bool exclusive) =>
        Flock((int)file.DangerousGetHandle(), (exclusive ? LockExclusive : LockShared) | LockWithoutWaiting) == 0;

    /// <summary>
    /// The raw descriptor of <paramref name="path"/> opened with <paramref name="flags"/>, never through a
    /// link in its last name and never inherited by a child process; -1 on failure, with the error in
    /// <see cref="Marshal.GetLastPInvokeError"/>.
    /// </summary>
    internal static int Descriptor(string path, int flags, int mode = 0) => OpenFile(path, flags | CloseOnExec | NoFollow, mode);

    /// <summary>The exception FileStream would throw for that error, and a link refused as such.</summary>
    static Exception Failure(string path, int errno)
    {
        var reason = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            IsALink => new LinkRefusedException(path),
            // What opening a socket gives: it is no file to read.
            NoSuchDevice => new NotARegularFileException(path),
            ReadOnlyFileSystem => new ReadOnlyFolderException(reason),
            NoSuchFile => new FileNotFoundException(reason, path),
            NotAFolder => new DirectoryNotFoundException(reason),
            AccessDenied or NotPermitted or IsAFolder => new UnauthorizedAccessException(reason),
            _ => new IOException(reason, errno),
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}

/// <summary>The file is locked by another process (a second game on the same data folder).</summary>
sealed class FileLockedException(string path) : IOException($"{path} is locked by another process");
