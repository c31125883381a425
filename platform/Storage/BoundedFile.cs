using System.Globalization;
using System.Text;

namespace Tessera.Platform.Storage;

/// <summary>A file (or stream) longer than its reader allows; the message is one line naming the file and the limit.</summary>
public sealed class FileTooLargeException(string path, long limit)
    : IOException($"{path} is larger than {BoundedFile.Size(limit)}, the most that is read from such a file");

/// <summary>A symbolic link in place of a file the game keeps: refused, never followed.</summary>
public sealed class LinkRefusedException(string path)
    : IOException($"{path} is a symbolic link; the game does not follow links in place of its own files");

/// <summary>Something other than a regular file (a FIFO, a device, a socket, a folder) where the game reads a file: refused, never read.</summary>
public sealed class NotARegularFileException(string path)
    : IOException($"{path} is not a regular file (a folder, a FIFO, a device or a socket); the game reads only regular files");

/// <summary>A file the game keeps cannot be written because its folder, or the whole file system, is read-only.</summary>
public sealed class ReadOnlyFolderException(string message) : IOException(message);

/// <summary>
/// Whole-file reads that stop at a size limit, so an endless input (a
/// device, a named pipe, a huge file) gets a one-line reason instead of
/// filling memory, and opens that refuse a symbolic link in place of a file
/// of the data folder (a link there could make the game write anywhere the
/// player can). Every file is read as a regular file only (a FIFO opened
/// without waiting and refused, as are devices, sockets and folders), with
/// the bytes counted as they are read, since a device, a pipe or a file
/// that grows gives no true length. A link in place of the file is refused
/// unless the reader follows it: only a file the player names themselves is
/// read through one.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes, at most <paramref name="maxBytes"/>; through a symbolic link in its place only when <paramref name="followLink"/>.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes, bool followLink = false)
    {
        using var stream = OpenRegular(path, followLink);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        }
        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark read past), at most <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes, bool followLink = false)
    {
        var bytes = ReadAllBytes(path, maxBytes, followLink);
        var bom = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
    }

    /// <summary>Opens a file to read: a regular file, opened without waiting, and not a link unless <paramref name="followLink"/>.</summary>
    public static FileStream OpenRegular(string path, bool followLink = false)
    {
        if (OperatingSystem.IsLinux()) return NoFollowOpen.OpenRegular(path, followLink);
        if (!followLink) RefuseLink(path);
        var info = new FileInfo(path);
        // A link that is followed is judged by what it leads to.
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
        if (info.Exists && (info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint)) != 0)
            throw new NotARegularFileException(path);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
    }

    /// <summary>
    /// Opens a file of the data folder as <see cref="FileStream"/> would,
    /// refusing a symbolic link in its place (even one that leads nowhere): on
    /// Linux the kernel refuses it as it opens (NoFollow); elsewhere the
    /// path is looked at just before.
    /// </summary>
    public static FileStream OpenNoLink(string path, FileMode mode, FileAccess access, FileShare share)
    {
        if (OperatingSystem.IsLinux()) return NoFollowOpen.Open(path, mode, access, share);
        RefuseLink(path);
        return new FileStream(path, mode, access, share);
    }

    /// <summary>Throws <see cref="LinkRefusedException"/> when <paramref name="path"/> is a symbolic link.</summary>
    public static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget != null) throw new LinkRefusedException(path);
    }

    /// <summary>A size for a message: "4 MiB", "300 KiB", "12 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{(bytes >> 20).ToString(CultureInfo.InvariantCulture)} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{(bytes >> 10).ToString(CultureInfo.InvariantCulture)} KiB"
        : $"{bytes.ToString(CultureInfo.InvariantCulture)} bytes";
}
