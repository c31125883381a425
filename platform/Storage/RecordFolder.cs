using System.Globalization;

namespace Tessera.Platform.Storage;

/// <summary>
/// The files of the record in its folder: "prefs.json", the previous copy
/// "prefs.json.bak", and damaged records kept aside as
/// "&lt;name&gt;.broken-&lt;UTC time&gt;".
///
/// A save writes a temporary file of its own (a new name each time, created
/// exclusively, see <see cref="FileReplace"/>), forces it to disk, makes the
/// current main file the previous copy, renames the temporary file over the
/// main name and forces the folder. A kill at any moment leaves the old or the
/// new record complete under the main name. Loading falls back to the previous
/// copy when the main file is missing or damaged: not a whole record, or one
/// the caller's check refuses. A damaged file (or a folder squatting on a
/// record's name) is renamed aside at load, never overwritten or deleted, so
/// it cannot become the previous copy. Temporary files older than this process
/// are what killed or failed saves left behind, and are removed at load.
///
/// A read-only folder changes nothing on disk: it loads what a load would and
/// leaves damaged files and temporary files where they are.
/// </summary>
sealed class RecordFolder
{
    const string MainName = "prefs.json";
    const string BackupName = MainName + ".bak";
    const string TempPrefix = MainName + FileReplace.TemporaryInfix;
    const string Missing = "is missing";

    /// <summary>A record is some 10 KB; one past this size was not written by a save.</summary>
    const int MaxBytes = 4 << 20;

    // When this process first came to a record: sooner than any save of its own.
    // (The process start time the system gives is only known to a second or so.)
    static readonly DateTime ProcessStartUtc = DateTime.UtcNow;

    readonly string folder;
    readonly string mainPath;
    readonly string backupPath;
    readonly Action<string> log;
    readonly bool readOnly;

    public RecordFolder(string folder, Action<string> log, bool readOnly)
    {
        this.folder = Path.GetFullPath(folder);
        this.log = log;
        this.readOnly = readOnly;
        mainPath = Path.Combine(this.folder, MainName);
        backupPath = Path.Combine(this.folder, BackupName);
    }

    /// <summary>
    /// Creates the folder if needed and reads the record, falling back to the
    /// previous copy. <paramref name="check"/> names what makes a decoded
    /// record unusable to its owner (null when it is fine); such a record
    /// counts as damaged. When neither copy is whole, a damaged record that
    /// still decodes is loaded as it is, so its owner can keep what it can.
    /// </summary>
    public List<KeyValuePair<string, PrefValue>> Load(Func<IReadOnlyList<KeyValuePair<string, PrefValue>>, string?> check)
    {
        if (!readOnly)
        {
            Directory.CreateDirectory(folder);
            RemoveStaleTemporaryFiles();
        }
        var main = Read(mainPath, check);
        var backup = Read(backupPath, check);
        var keptMain = main.IsDamaged ? KeepAside(mainPath) : null;
        var keptBackup = backup.IsDamaged ? KeepAside(backupPath) : null;

        if (main.IsWhole)
        {
            if (backup.IsDamaged) log($"prefs: the previous copy {backup.Problem}" + Kept("; kept it as ", keptBackup));
            return main.Entries!;
        }
        if (backup.IsWhole)
        {
            log($"prefs: main record {main.Problem}; loaded the previous copy" + Kept("; kept the damaged one as ", keptMain));
            return backup.Entries!;
        }
        if (!main.IsDamaged && !backup.IsDamaged) return new();

        var kept = string.Join(" and ", new[] { keptMain, keptBackup }.OfType<string>());
        var line = $"prefs: main record {main.Problem} and the previous copy {backup.Problem}" + Kept("; kept the damaged files as ", kept.Length > 0 ? kept : null);
        var (partial, which) = main.Entries != null ? (main.Entries, "the main record") : (backup.Entries, "the previous copy");
        if (partial != null)
        {
            log(line + $"; loading {which} as it stands");
            return partial;
        }
        log(line + "; starting with an empty record");
        return new();
    }

    static string Kept(string prefix, string? name) => name == null ? "" : prefix + name;

    public bool ReadOnly => readOnly;

    public void Save(byte[] record)
    {
        if (readOnly) throw new InvalidOperationException("prefs: a record opened for reading is never saved");
        var tempPath = FileReplace.WriteTemporary(mainPath, record);
        // Replace makes the current main file the previous copy (a hard link
        // on Unix, nothing is copied) and then renames the new file over the
        // main name, so that name never goes missing.
        try
        {
            if (File.Exists(mainPath)) File.Replace(tempPath, mainPath, backupPath, ignoreMetadataErrors: true);
            else File.Move(tempPath, mainPath, overwrite: true);
        }
        catch
        {
            File.Delete(tempPath);
            throw;
        }
        DirectorySync.Flush(folder);
    }

    /// <summary>A whole record has entries and no problem; a damaged one has a problem and may still have entries its check refused.</summary>
    readonly record struct Reading(List<KeyValuePair<string, PrefValue>>? Entries, string Problem)
    {
        public bool IsWhole => Entries != null && Problem.Length == 0;
        public bool IsDamaged => Problem.Length > 0 && Problem != Missing;
    }

    static Reading Read(string path, Func<IReadOnlyList<KeyValuePair<string, PrefValue>>, string?> check)
    {
        if (new FileInfo(path).LinkTarget != null) return new(null, "is a symbolic link, which is never followed");
        if (Directory.Exists(path)) return new(null, "is a folder, not a file");
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new(null, Missing); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(null, $"could not be read ({e.Message})"); }
        List<KeyValuePair<string, PrefValue>> entries;
        try { entries = PrefsFile.Decode(bytes); }
        catch (InvalidDataException e) { return new(null, e.Message); }
        return new(entries, check(entries) ?? "");
    }

    /// <summary>
    /// Renames a damaged file (or folder) aside under a name nothing else has;
    /// returns that name, or null in a read-only folder.
    /// </summary>
    string? KeepAside(string path)
    {
        if (readOnly) return null;
        var stem = $"{Path.GetFileName(path)}.broken-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        var name = stem;
        for (var n = 2; Path.Exists(Path.Combine(folder, name)); n++) name = $"{stem}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, Path.Combine(folder, name));
            else File.Move(path, Path.Combine(folder, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"prefs: {Path.GetFileName(path)} is damaged and could not be kept aside as {name}: {e.Message}", e);
        }
        DirectorySync.Flush(folder);
        return name;
    }

    /// <summary>
    /// Every save writes a temporary file and renames it, so one still there
    /// from before this process started belongs to a save that was killed or
    /// failed. Newer ones may be another store's save in progress.
    /// </summary>
    void RemoveStaleTemporaryFiles()
    {
        var started = ProcessStartUtc;
        var removed = 0;
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles(TempPrefix + "*"))
        {
            if (file.LastWriteTimeUtc >= started) continue;
            try
            {
                file.Delete();
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"prefs: could not remove the leftover temporary file {file.Name} ({e.Message})");
            }
        }
        if (removed > 0) log($"prefs: removed {removed} temporary file{(removed == 1 ? "" : "s")} left by unfinished saves");
    }
}
