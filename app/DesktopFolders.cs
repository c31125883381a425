namespace Tessera.App;

/// <summary>
/// Where the player's files go by the desktop's own conventions. On Linux and
/// other Unix desktops, the base-directory rules: saves in $XDG_DATA_HOME,
/// logs, crash reports and the event log in $XDG_STATE_HOME, settings in
/// $XDG_CONFIG_HOME, the cache in $XDG_CACHE_HOME, each only when it is an
/// absolute path (a relative one is ignored), else its usual place in the
/// home folder; shared pictures in the Pictures folder that user-dirs.dirs
/// names. On Windows: settings in %APPDATA%\Tessera (roaming with the
/// profile), saves, logs and the cache in %LOCALAPPDATA%\Tessera. A folder
/// with no usable root (no absolute variable and no home folder that exists)
/// is refused with <see cref="FolderUnavailableException"/> rather than
/// falling back to the current folder. The environment and the system are
/// given, so the rules of each system can be tried on any.
/// </summary>
public sealed class DesktopFolders(Func<string, string?> variable, bool windows)
{
    const string UnixName = "tessera", WindowsName = "Tessera";

    /// <summary>The folders of this process's environment on this system.</summary>
    public static DesktopFolders OfThisMachine() => new(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    /// <summary>The saved progress and the pending reminders.</summary>
    public string Data => windows ? Local("the saved progress") : Xdg("XDG_DATA_HOME", ".local/share", "the saved progress");

    /// <summary>The log, the crash reports and the event log.</summary>
    public string State => windows ? Local("the log") : Xdg("XDG_STATE_HOME", ".local/state", "the log");

    /// <summary>The desktop settings file.</summary>
    public string Config => windows ? Join(WindowsRoot("APPDATA", "the settings"), WindowsName) : Xdg("XDG_CONFIG_HOME", ".config", "the settings");

    /// <summary>The temporary cache.</summary>
    public string Cache => windows ? Join(Local("the cache"), "cache") : Xdg("XDG_CACHE_HOME", ".cache", "the cache");

    /// <summary>Where the settings were kept on Windows before they had a folder by its conventions; null elsewhere or with no profile folder.</summary>
    public string? OldWindowsConfig => windows && Absolute(variable("USERPROFILE")) is { } profile ? Join(Join(profile, ".config"), UnixName) : null;

    /// <summary>
    /// The player's Pictures folder: $XDG_PICTURES_DIR when the desktop puts
    /// it in the environment, else the one user-dirs.dirs (in the settings
    /// root) names, as "$HOME/NAME" or an absolute path, which is how a
    /// desktop in another language names its "Bilder" or "Images"; else
    /// Pictures in the home folder. On Windows, Pictures in the profile.
    /// </summary>
    public string Pictures
    {
        get
        {
            if (windows) return Join(WindowsRoot("USERPROFILE", "shared pictures"), "Pictures");
            if (Absolute(variable("XDG_PICTURES_DIR")) is { } set) return set;
            var home = UsableHome();
            if (XdgRoot("XDG_CONFIG_HOME", ".config") is { } config && UserDirs.Pictures(Join(config, "user-dirs.dirs"), home) is { } named) return named;
            return Join(home ?? throw Unavailable("shared pictures", "XDG_PICTURES_DIR"), "Pictures");
        }
    }

    string Xdg(string name, string underHome, string what) => Join(XdgRoot(name, underHome) ?? throw Unavailable(what, name), UnixName);

    /// <summary>The variable when it is absolute, else its place in a usable home folder, else null.</summary>
    string? XdgRoot(string name, string underHome) => Absolute(variable(name)) ?? (UsableHome() is { } home ? Join(home, underHome) : null);

    string Local(string what) => Join(WindowsRoot("LOCALAPPDATA", what), WindowsName);

    string WindowsRoot(string name, string what) =>
        Absolute(variable(name)) ?? throw new FolderUnavailableException($"there is no folder for {what}: %{name}% is {Described(variable(name))}");

    /// <summary>$HOME when it is an absolute path to a folder that exists; null otherwise.</summary>
    string? UsableHome() => Absolute(variable("HOME")) is { } home && Directory.Exists(home) ? home : null;

    FolderUnavailableException Unavailable(string what, string xdgName)
    {
        var home = variable("HOME");
        var why = string.IsNullOrEmpty(home) ? "HOME is not set"
            : Absolute(home) == null ? $"HOME is \"{home}\", not an absolute path"
            : $"HOME is {home}, which does not exist";
        return new FolderUnavailableException($"there is no folder for {what}: {why} and {xdgName} is {Described(variable(xdgName))}; set HOME to your home folder or {xdgName} to an absolute path");
    }

    static string Described(string? value) => string.IsNullOrEmpty(value) ? "not set" : $"\"{value}\", not an absolute path";

    /// <summary>The value when it is an absolute path on this system's terms; null when unset, empty or relative.</summary>
    string? Absolute(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (!windows) return path[0] == '/' ? path : null;
        var drive = path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
        return drive || path.StartsWith(@"\\", StringComparison.Ordinal) ? path : null;
    }

    /// <summary>A path in a folder, with this system's separator (the Windows rules are also worked out on Linux).</summary>
    string Join(string folder, string name)
    {
        var separator = windows ? '\\' : '/';
        return folder.TrimEnd('/', separator) + separator + (windows ? name.Replace('/', separator) : name);
    }
}

/// <summary>None of the places a folder may be is usable; the message says what is missing and how to set it.</summary>
public sealed class FolderUnavailableException(string message) : Exception(message);
