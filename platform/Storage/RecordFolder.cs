using System.Globalization;

namespace Tessera.Platform.Storage;

/// <summary>
/// The files of the record in its folder: "prefs.json", the previous copy
/// "prefs.json.bak", and damaged records kept aside as
/// "&lt;name&gt;.broken-&lt;UTC time&gt;".
///
/// A save writes a temporary file of its own, forces it to disk, makes the
/// current main file the previous copy, renames the temporary file over the
/// main name and forces the folder. A kill at any moment leaves the old or the
/// new record complete under the main name. Loading falls back to the previous
/// copy when the main file is missing or damaged. A damaged file is renamed
/// aside at load, never overwritten or deleted, so it cannot become the
/// previous copy. Temporary files of a killed save are left alone.
/// </summary>
sealed class RecordFolder
{
    const string MainName = "prefs.json";
    const string BackupName = MainName + ".bak";
    const string Missing = "is missing";

    readonly string folder;
    readonly string mainPath;
    readonly string backupPath;
    readonly string tempPath;
    readonly Action<string> log;

    public RecordFolder(string folder, Action<string> log)
    {
        this.folder = Path.GetFullPath(folder);
        this.log = log;
        mainPath = Path.Combine(this.folder, MainName);
        backupPath = Path.Combine(this.folder, BackupName);
        // One name per open store: a failed save is overwritten by the next
        // one, and two processes on the same folder never share a file.
        tempPath = Path.Combine(this.folder, $"{MainName}.tmp-{Guid.NewGuid():N}");
    }

    /// <summary>Creates the folder if needed and reads the record, falling back to the previous copy.</summary>
    public List<KeyValuePair<string, PrefValue>> Load()
    {
        Directory.CreateDirectory(folder);
        var main = Read(mainPath);
        var backup = Read(backupPath);
        var keptMain = main.IsDamaged ? KeepAside(mainPath) : null;
        var keptBackup = backup.IsDamaged ? KeepAside(backupPath) : null;

        if (main.Entries != null)
        {
            if (keptBackup != null) log($"prefs: the previous copy {backup.Problem}; kept it as {keptBackup}");
            return main.Entries;
        }
        if (backup.Entries != null)
        {
            log($"prefs: main record {main.Problem}; loaded the previous copy" + (keptMain != null ? $"; kept the damaged one as {keptMain}" : ""));
            return backup.Entries;
        }
        if (keptMain != null || keptBackup != null)
        {
            var kept = string.Join(" and ", new[] { keptMain, keptBackup }.OfType<string>());
            log($"prefs: main record {main.Problem} and the previous copy {backup.Problem}; kept the damaged files as {kept}; starting with an empty record");
        }
        return new();
    }

    public void Save(byte[] record)
    {
        using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(record);
            stream.Flush(flushToDisk: true);
        }
        // Replace makes the current main file the previous copy (a hard link
        // on Unix, nothing is copied) and then renames the new file over the
        // main name, so that name never goes missing.
        if (File.Exists(mainPath)) File.Replace(tempPath, mainPath, backupPath, ignoreMetadataErrors: true);
        else File.Move(tempPath, mainPath, overwrite: true);
        DirectorySync.Flush(folder);
    }

    readonly record struct Reading(List<KeyValuePair<string, PrefValue>>? Entries, string Problem)
    {
        public bool IsDamaged => Entries == null && Problem != Missing;
    }

    static Reading Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return new(null, Missing); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(null, $"could not be read ({e.Message})"); }
        try { return new(PrefsFile.Decode(bytes), ""); }
        catch (InvalidDataException e) { return new(null, e.Message); }
    }

    /// <summary>Renames a damaged file aside under a name no other file has; returns that name.</summary>
    string KeepAside(string path)
    {
        var stem = $"{Path.GetFileName(path)}.broken-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        var name = stem;
        for (int n = 2; File.Exists(Path.Combine(folder, name)) || Directory.Exists(Path.Combine(folder, name)); n++) name = $"{stem}-{n}";
        try { File.Move(path, Path.Combine(folder, name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"prefs: {Path.GetFileName(path)} is damaged and could not be kept aside as {name}: {e.Message}", e);
        }
        DirectorySync.Flush(folder);
        return name;
    }
}
