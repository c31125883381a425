using Tessera.Platform.Storage;

namespace Tessera.App;

/// <summary>
/// The desktop's named folders as xdg-user-dirs writes them into
/// user-dirs.dirs: shell assignments such as XDG_PICTURES_DIR="$HOME/Bilder",
/// each value in double quotes, either "$HOME/..." or an absolute path, with
/// backslash escapes. Any other form is not a folder the desktop named and is
/// passed over, as is a file that cannot be read.
/// </summary>
static class UserDirs
{
    /// <summary>The file is a dozen short lines; anything far bigger is not one.</summary>
    const int MaxBytes = 64 * 1024;

    const string HomePrefix = "$HOME";

    /// <summary>The Pictures folder the file names, or null; <paramref name="home"/> null means "$HOME/..." names nothing.</summary>
    public static string? Pictures(string file, string? home) => Folder(file, "XDG_PICTURES_DIR", home);

    static string? Folder(string file, string key, string? home)
    {
        string text;
        try
        {
            // The desktop's own file, often a link into a folder of the player's settings: followed, but only to a regular file.
            text = BoundedFile.ReadAllText(file, MaxBytes, followLink: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(key + "=\"", StringComparison.Ordinal) || line.Length < key.Length + 3 || line[^1] != '"') continue;
            var value = line[(key.Length + 2)..^1];
            // The last assignment counts, as when the shell reads the file.
            found = Resolved(value, home) ?? found;
        }
        return found;
    }

    static string? Resolved(string value, string? home)
    {
        if (value.StartsWith(HomePrefix, StringComparison.Ordinal) && (value.Length == HomePrefix.Length || value[HomePrefix.Length] == '/'))
            return home == null ? null : home.TrimEnd('/') + Unescaped(value[HomePrefix.Length..]).TrimEnd('/');
        var path = Unescaped(value);
        return path.StartsWith('/') ? path : null;
    }

    /// <summary>The value with its shell escapes (\" \\ \$ \`) undone.</summary>
    static string Unescaped(string value)
    {
        var text = new System.Text.StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
            text.Append(value[i] == '\\' && i + 1 < value.Length ? value[++i] : value[i]);
        return text.ToString();
    }
}
