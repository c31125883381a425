namespace Tessera.Platform.Storage;

/// <summary>
/// How the game writes a file of its own so that a crash, a second game or a
/// planted link cannot harm it: the bytes go to a temporary file of a name
/// no other writer has, created exclusively in the same folder (never
/// through a link, never over an existing file), flushed to disk and then
/// renamed over the file's name, so the name always holds the old file or
/// the new one, whole. A link at the name itself is replaced, not followed.
/// </summary>
public static class FileReplace
{
    /// <summary>What every temporary name starts with after the file's own name: "settings.json.tmp-…".</summary>
    public const string TemporaryInfix = ".tmp-";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; the temporary file is gone again when it fails.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = WriteTemporary(path, bytes);
        try
        {
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
        DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Writes the bytes to a new temporary file beside <paramref name="path"/>, flushed to disk; its path, for the caller to rename.</summary>
    public static string WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = $"{path}{TemporaryInfix}{Guid.NewGuid():N}";
        // CreateNew already makes the name this call's alone. No lock is taken on it: the file becomes the
        // real one by its rename, and a lock would go with it, held on by any child process forked meanwhile
        // (until it runs its program), so readers of the real file would be refused for that moment.
        using var stream = BoundedFile.OpenNoLink(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        try
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            // Only a file this call created is removed.
            stream.Dispose();
            File.Delete(temporary);
            throw;
        }
        return temporary;
    }
}
