namespace Tessera.Platform.Storage;

/// <summary>
/// One running game per data folder: an exclusive lock on the file
/// "tessera.lock" in it, held until disposed. The lock is advisory (flock on
/// Unix, a sharing lock on Windows) and goes with the process, so a game that
/// was killed never leaves the folder locked. A symbolic link in place of
/// the lock file is refused (the game does not start) rather than followed. Readers that change nothing
/// (tessera prefs) do not take it.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "tessera.lock";

    readonly FileStream stream;

    FolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, creating the folder if needed; <see cref="FolderInUseException"/> when another game holds it.</summary>
    public static FolderLock Take(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder; the data folder needs that name for its lock file");
        try
        {
            return new FolderLock(BoundedFile.OpenNoLink(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not LinkRefusedException && File.Exists(path))
        {
            throw new FolderInUseException($"the data folder {folder} is in use by another running tessera; close that one first (tessera prefs can still print the record)", e);
        }
    }

    public void Dispose() => stream.Dispose();
}

public sealed class FolderInUseException(string message, Exception inner) : IOException(message, inner);
