namespace Tessera.Platform.Storage;

/// <summary>
/// An advisory lock beside a file that several processes read and write (the
/// desktop settings, shared by every game of the player): "NAME.lock",
/// shared for a reader, exclusive for a writer, held until disposed. Like
/// the data folder's lock it goes with the process, so a killed game never
/// leaves it taken. A holder that does not let go (a game stopped in a
/// debugger) is waited for a short while only; then the caller goes on
/// without it and says so, rather than hang the game. A folder where the
/// lock file cannot be made (read-only) has no writers to wait for.
/// </summary>
public sealed class FileLock : IDisposable
{
    public const string Suffix = ".lock";

    /// <summary>How long a lock is waited for: a writer holds it for a few milliseconds, but its flush to disk can take seconds on a busy disk.</summary>
    const int PatienceSeconds = 10;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(PatienceSeconds);

    readonly FileStream? stream;

    FileLock(FileStream? stream) => this.stream = stream;

    /// <summary>True when the lock is held; false when it could not be made or taken in time (<see cref="Problem"/> says why).</summary>
    public bool Held => stream != null;

    public string Problem { get; private init; } = "";

    /// <summary>Takes the lock of <paramref name="path"/>, shared or exclusive, waiting a moment for another holder.</summary>
    public static FileLock Take(string path, bool exclusive)
    {
        var lockPath = path + Suffix;
        if (!OperatingSystem.IsLinux()) return Shared(lockPath, exclusive);
        FileStream stream;
        try
        {
            stream = NoFollowOpen.Open(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileLock(null) { Problem = $"its lock {lockPath} cannot be made ({e.Message})" };
        }
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!NoFollowOpen.TryLock(stream.SafeFileHandle, exclusive))
        {
            if (waited.Elapsed > Patience)
            {
                stream.Dispose();
                return new FileLock(null) { Problem = $"another game held its lock {lockPath} for longer than {PatienceSeconds} s" };
            }
            Thread.Sleep(1);
        }
        return new FileLock(stream);
    }

    /// <summary>Elsewhere the lock is the file's sharing mode: readers share it, a writer has it alone.</summary>
    static FileLock Shared(string lockPath, bool exclusive)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileLock(BoundedFile.OpenNoLink(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, exclusive ? FileShare.None : FileShare.ReadWrite));
            }
            // Only another holder is waited for; a folder that is not there (yet) or a name that cannot be made will not come right by waiting.
            catch (IOException e) when (waited.Elapsed <= Patience && HeldByAnother(e))
            {
                Thread.Sleep(1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new FileLock(null) { Problem = $"its lock {lockPath} cannot be taken ({e.Message})" };
            }
        }
    }

    /// <summary>Windows' sharing and lock violations: the file is there, and another process has it.</summary>
    static bool HeldByAnother(IOException e) => (e.HResult & 0xFFFF) is SharingViolation or LockViolation;

    const int SharingViolation = 32, LockViolation = 33;

    public void Dispose() => stream?.Dispose();
}
