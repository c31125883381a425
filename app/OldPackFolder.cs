using Tessera.Platform.Storage;

namespace Tessera.App;

/// <summary>
/// Pack progress was once kept in "packs/NAME", the pack folder's name alone,
/// which two different packs could share; it is now kept in "packs/NAME-HASH".
/// A pack played before then keeps its progress: when its new folder does not
/// exist yet and its old one does, the old one's files are taken over.
/// </summary>
public static class OldPackFolder
{
    /// <summary>The name the pack's progress folder had before: the pack folder's name with anything but letters, digits, '-', '_' and '.' as '_'.</summary>
    public static string Name(string stagesDir)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(stagesDir)));
        var safe = Launcher.Readable(name);
        return safe.Trim('.').Length == 0 ? "pack" : safe;
    }

    /// <summary>
    /// Takes the old folder over as <paramref name="newFolder"/>: renamed when
    /// it can be, else its files copied (the old folder then stays as it was).
    /// Nothing already in the new folder is ever replaced. Returns the line
    /// for the log, or null when there was nothing to take over.
    /// </summary>
    public static string? CarryOver(string oldFolder, string newFolder)
    {
        if (Directory.Exists(newFolder) || !Directory.Exists(oldFolder)) return null;
        var names = $"packs/{Path.GetFileName(oldFolder)} to packs/{Path.GetFileName(newFolder)}";
        try
        {
            // Renaming never replaces: it fails if the new folder has appeared meanwhile.
            Directory.Move(oldFolder, newFolder);
            return $"stage pack: progress moved from {names}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                Copy(oldFolder, newFolder);
                return $"stage pack: progress copied from {names} (it could not be moved: {e.Message})";
            }
            catch (Exception copying) when (copying is IOException or UnauthorizedAccessException)
            {
                return $"stage pack: the progress in packs/{Path.GetFileName(oldFolder)} could not be taken over ({copying.Message}); this pack starts fresh";
            }
        }
    }

    /// <summary>
    /// Copies the regular files and folders the game wrote there. A link (to
    /// a file or a folder anywhere), a FIFO or a device is no progress of a
    /// game: it is left where it is, never followed nor read.
    /// </summary>
    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(file));
            if (File.Exists(target)) continue;
            FileStream source;
            try { source = BoundedFile.OpenRegular(file); }
            catch (Exception e) when (e is LinkRefusedException or NotARegularFileException) { continue; }
            using (source)
            using (var copy = new FileStream(target, FileMode.CreateNew, FileAccess.Write))
                source.CopyTo(copy);
        }
        foreach (var folder in Directory.GetDirectories(from).Where(f => new DirectoryInfo(f).LinkTarget == null))
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
