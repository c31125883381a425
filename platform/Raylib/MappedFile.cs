using System.IO.MemoryMappedFiles;
using Tessera.Platform.Storage;

namespace Tessera.Platform.Raylib;

/// <summary>
/// A file mapped read-only into memory: only the pages read are loaded, and
/// they stay the system's to drop again, where reading the whole file would
/// keep all of it in the process. The font holds thousands of glyphs of
/// which a label uses a few dozen.
/// </summary>
sealed unsafe class MappedFile : IDisposable
{
    readonly MemoryMappedFile? file;
    readonly MemoryMappedViewAccessor? view;

    MappedFile(MemoryMappedFile? file, MemoryMappedViewAccessor? view, byte* bytes, long length)
    {
        this.file = file;
        this.view = view;
        Bytes = bytes;
        Length = length;
    }

    /// <summary>The first byte; null for an empty file, which cannot be mapped.</summary>
    public byte* Bytes { get; private set; }

    public long Length { get; }

    public static MappedFile Open(string path)
    {
        // A regular file only, opened without waiting: a FIFO in the font's place would hold the window's start for ever.
        var stream = BoundedFile.OpenRegular(path);
        MemoryMappedFile? file = null;
        try
        {
            if (stream.Length > int.MaxValue) throw new IOException($"{stream.Length} bytes is more than can be read");
            if (stream.Length == 0)
            {
                stream.Dispose();
                return new MappedFile(null, null, null, 0);
            }
            var length = stream.Length;
            file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
            var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* bytes = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref bytes);
            return new MappedFile(file, view, bytes + view.PointerOffset, length);
        }
        catch
        {
            if (file != null) file.Dispose();
            else stream.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (view != null && Bytes != null) view.SafeMemoryMappedViewHandle.ReleasePointer();
        Bytes = null;
        view?.Dispose();
        file?.Dispose();
    }
}
