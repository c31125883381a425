using Tessera.Platform;
using Tessera.Platform.Images;
using Tessera.Platform.Storage;

namespace Tessera.Services;

/// <summary>
/// The desktop's share chooser: the text (with the address, when there is
/// one) goes to the clipboard, and the picture is saved into the player's
/// pictures folder, in a "Tessera" folder, under a new name every time so an
/// earlier share is never overwritten. A notice says for a moment where they
/// went. Runs without a pictures folder (headless) record the share instead
/// of saving, and their clipboard is the back end's own.
/// </summary>
public sealed class DesktopShare(World world, EventLog events) : IShareConnector
{
    public const string PicturesSubfolder = "Tessera";
    const int MaxNameTries = 1000;

    public void Share(string text, string address, string? picturePath)
    {
        // The phone's chooser takes the address after a tab; a blank address would only leave a tab and a space on the clipboard.
        var shared = string.IsNullOrWhiteSpace(address) ? text : text + "\t" + address;
        world.Backend.SetClipboardText(shared);

        var folder = world.Options.PicturesFolder;
        string? saved = null;
        if (picturePath != null && folder != null) saved = SaveCopy(picturePath, Path.Combine(folder, PicturesSubfolder));

        events.Record("share", "share", new Dictionary<string, string>
        {
            ["text"] = shared,
            ["picture"] = picturePath ?? "",
            ["saved"] = saved ?? (picturePath != null && folder == null ? "recorded only" : ""),
        });
        var notice = "Text copied to the clipboard.";
        if (picturePath != null)
            notice += saved != null ? "\nPicture saved to " + Friendly(saved) : folder == null ? "\nPicture kept in the event log only." : "\nThe picture could not be saved.";
        Notice.Show(world, notice);
    }

    /// <summary>Copies the picture under a name no earlier share has taken; null (and a log line) when it cannot be written.</summary>
    static string? SaveCopy(string picturePath, string folder)
    {
        try
        {
            var bytes = BoundedFile.ReadAllBytes(picturePath, PngCodec.MaxFileBytes);
            Directory.CreateDirectory(folder);
            var stem = "tessera-share-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            for (var n = 1; n <= MaxNameTries; n++)
            {
                var path = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem}-{n}.png");
                if (File.Exists(path)) continue;
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(bytes);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Taken between the look and the write: try the next name.
                }
            }
            Log.Write($"share: no free name for the picture in {folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"share: could not save the picture in {folder} ({e.Message})");
        }
        return null;
    }

    /// <summary>The path as a player reads it: the home folder as "~".</summary>
    static string Friendly(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}
