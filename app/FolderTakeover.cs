namespace Tessera.App;

/// <summary>
/// Files an older version kept in another folder, taken over once into the
/// folder they now belong in: the log, the crash reports and the event log
/// from the data folder into the state folder; on Windows the settings from
/// the Unix-style ".config\tessera" of the profile into %APPDATA%\Tessera.
/// Each file is moved (across disks, copied then removed), never over a file
/// already in the new folder; what is taken over is said in one log line.
/// </summary>
public static class FolderTakeover
{
    /// <summary>What the state folder holds that the data folder once did.</summary>
    public static readonly string[] StatePatterns = ["tessera.log", "tessera.1.log", CrashReport.FilePattern, Services.EventLog.FileName, Services.EventLog.RotatedFileName];

    /// <summary>
    /// Moves the files of <paramref name="oldFolder"/> that match one of the
    /// patterns (every file, for "*") into <paramref name="newFolder"/>, and
    /// removes the old folder when that leaves it empty. The line for the log, or null when there was nothing to take over.
    /// </summary>
    public static string? Move(string oldFolder, string newFolder, IReadOnlyList<string> patterns, string what)
    {
        if (!Directory.Exists(oldFolder) || SameFolder(oldFolder, newFolder)) return null;
        string[] files;
        try
        {
            files = patterns.SelectMany(p => Directory.GetFiles(oldFolder, p)).Distinct().Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"folders: {what} in {oldFolder} could not be looked at ({e.Message}); they stay there";
        }
        if (files.Length == 0) return null;
        var moved = new List<string>();
        var left = new List<string>();
        string? problem = null;
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            var target = Path.Combine(newFolder, name);
            try
            {
                if (File.Exists(target) || Directory.Exists(target) || (File.GetAttributes(file) & FileAttributes.ReparsePoint) != 0)
                {
                    left.Add(name);
                    continue;
                }
                Directory.CreateDirectory(newFolder);
                File.Move(file, target, overwrite: false);
                moved.Add(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                left.Add(name);
                problem ??= e.Message;
            }
        }
        if (moved.Count == 0 && problem == null) return null;
        if (left.Count == 0) RemoveIfEmpty(oldFolder);
        var line = $"folders: {what} moved from {oldFolder} to {newFolder} ({string.Join(", ", moved)})";
        if (left.Count > 0) line += $"; left where they were: {string.Join(", ", left)}" + (problem != null ? $" ({problem})" : "");
        return line;
    }

    static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    static void RemoveIfEmpty(string folder)
    {
        try
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty folder left behind harms nothing.
        }
    }
}
