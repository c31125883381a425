namespace Tessera.Platform.Storage;

/// <summary>
/// One running game per data folder: an exclusive lock on the file
/// "tessera.lock" in it, held until disposed. The lock is advisory (flock on
/// Unix, a sharing lock on Windows) and goes with the process, so a game that
/// was killed never leaves the folder locked. A symbolic link in place of
/// the lock file is refused (the game does not start) rather than followed. Readers that change nothing
/// (tessera prefs) do not take it.
///
/// A folder that exists but cannot be written (its permissions, a read-only
/// file system) is taken read-only: the game can play from it without
/// saving. Its lock file, if it has one, is still locked, so a game that
/// does run on it is still found; with none, nothing can be saved there by
/// anyone to be lost.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "tessera.lock";

    readonly FileStream? stream;

    FolderLock(FileStream? stream, bool readOnly)
    {
        this.stream = stream;
        ReadOnly = readOnly;
    }

    /// <summary>The folder cannot be written: nothing of the run can be saved in it.</summary>
    public bool ReadOnly { get; }

    /// <summary>Takes the folder's lock, creating the folder if needed; <see cref="FolderInUseException"/> when another game holds it.</summary>
    public static FolderLock Take(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the data folder {folder} cannot be made ({e.Message})", e);
        }
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder; the data folder needs that name for its lock file");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FolderLock(BoundedFile.OpenNoLink(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), readOnly: false);
            }
            catch (Exception e) when (InUse(e, path) && waited.Elapsed < BorrowedPatience)
            {
                Thread.Sleep(10);
            }
            catch (Exception e) when (InUse(e, path))
            {
                throw InUseBy(folder, e);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or ReadOnlyFolderException && !Writable(folder))
            {
                return ReadOnlyLock(folder, path);
            }
        }
    }

    /// <summary>
    /// How long a taken lock is asked again before the folder counts as in use.
    /// A process started by the one that last held the lock (a browser opened,
    /// a notification shown) is forked with a copy of its open files, the
    /// lock's among them, and keeps it until it runs its own program: a moment,
    /// longer on a busy machine. A game that really runs there is still found,
    /// a little later.
    /// </summary>
    static readonly TimeSpan BorrowedPatience = TimeSpan.FromSeconds(3);

    /// <summary>The lock of a folder that cannot be written: its existing lock file locked through a descriptor opened to read.</summary>
    static FolderLock ReadOnlyLock(string folder, string path)
    {
        if (!File.Exists(path)) return new FolderLock(null, readOnly: true);
        try
        {
            return new FolderLock(BoundedFile.OpenNoLink(path, FileMode.Open, FileAccess.Read, FileShare.None), readOnly: true);
        }
        catch (Exception e) when (InUse(e, path))
        {
            throw InUseBy(folder, e);
        }
    }

    static bool InUse(Exception e, string path) =>
        e is FileLockedException || (!OperatingSystem.IsLinux() && e is IOException and not LinkRefusedException && File.Exists(path));

    static FolderInUseException InUseBy(string folder, Exception e) =>
        new($"the data folder {folder} is in use by another running tessera; close that one first (tessera prefs can still print the record)", e);

    /// <summary>Whether a new file can be made in the folder: tried, since permissions, access lists and read-only mounts all have their say.</summary>
    static bool Writable(string folder)
    {
        var probe = Path.Combine(folder, $"{FileName}{FileReplace.TemporaryInfix}{Guid.NewGuid():N}");
        try
        {
            BoundedFile.OpenNoLink(probe, FileMode.CreateNew, FileAccess.Write, FileShare.Read).Dispose();
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => stream?.Dispose();
}

public sealed class FolderInUseException(string message, Exception inner) : IOException(message, inner);
