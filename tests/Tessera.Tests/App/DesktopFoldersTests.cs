using Tessera.App;

namespace Tessera.Tests.App;

/// <summary>
/// The player's folders by each desktop's rules, worked out from a given
/// environment: the base-directory variables used only when absolute, the
/// state folder for logs, an unusable home refused, the Pictures folder of
/// user-dirs.dirs, and the Windows folders (tried here on any system).
/// </summary>
public sealed class DesktopFoldersTests : IDisposable
{
    /// <summary>A home folder that exists, as the rules ask of $HOME.</summary>
    readonly string home = Directory.CreateTempSubdirectory("tessera-home-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    DesktopFolders Unix(params (string Name, string Value)[] set)
    {
        var environment = set.ToDictionary(v => v.Name, v => v.Value.Replace("~", home, StringComparison.Ordinal));
        return new DesktopFolders(name => environment.GetValueOrDefault(name), windows: false);
    }

    static DesktopFolders Windows(params (string Name, string Value)[] set)
    {
        var environment = set.ToDictionary(v => v.Name, v => v.Value);
        return new DesktopFolders(name => environment.GetValueOrDefault(name), windows: true);
    }

    static string Folder(DesktopFolders folders, string which) => which switch
    {
        "data" => folders.Data,
        "state" => folders.State,
        "config" => folders.Config,
        "cache" => folders.Cache,
        "pictures" => folders.Pictures,
        _ => throw new ArgumentException(which),
    };

    [Theory]
    // Nothing set: the usual places in the home folder; logs apart from saves.
    [InlineData("data", null, "~/.local/share/tessera")]
    [InlineData("state", null, "~/.local/state/tessera")]
    [InlineData("config", null, "~/.config/tessera")]
    [InlineData("cache", null, "~/.cache/tessera")]
    // An absolute variable is the root.
    [InlineData("data", "XDG_DATA_HOME=/srv/d", "/srv/d/tessera")]
    [InlineData("state", "XDG_STATE_HOME=/srv/s/", "/srv/s/tessera")]
    [InlineData("config", "XDG_CONFIG_HOME=/srv/c", "/srv/c/tessera")]
    [InlineData("cache", "XDG_CACHE_HOME=/srv/k", "/srv/k/tessera")]
    // A relative one is ignored, as the base-directory rules say, and so is an empty one.
    [InlineData("data", "XDG_DATA_HOME=data", "~/.local/share/tessera")]
    [InlineData("state", "XDG_STATE_HOME=./state", "~/.local/state/tessera")]
    [InlineData("config", "XDG_CONFIG_HOME=.config", "~/.config/tessera")]
    [InlineData("cache", "XDG_CACHE_HOME=", "~/.cache/tessera")]
    // One variable names one folder only.
    [InlineData("state", "XDG_DATA_HOME=/srv/d", "~/.local/state/tessera")]
    public void EachUnixFolderHasItsVariableWhenAbsoluteElseItsPlaceInTheHomeFolder(string which, string? variable, string expected)
    {
        var set = new List<(string, string)> { ("HOME", "~") };
        if (variable != null) set.Add((variable.Split('=')[0], variable.Split('=')[1]));

        Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), Folder(Unix([.. set]), which));
    }

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("", "HOME is not set")]
    [InlineData("home/ann", "HOME is \"home/ann\", not an absolute path")]
    [InlineData("/nonexistent", "HOME is /nonexistent, which does not exist")]
    public void AnUnusableHomeIsRefusedWithItsReasonUnlessAnAbsoluteVariableNamesTheFolder(string? homeValue, string why)
    {
        var set = homeValue == null ? new List<(string, string)>() : [("HOME", homeValue)];
        set.Add(("XDG_STATE_HOME", "state"));
        var folders = Unix([.. set]);

        var refused = Assert.Throws<FolderUnavailableException>(() => folders.Data);
        Assert.Equal($"there is no folder for the saved progress: {why} and XDG_DATA_HOME is not set; set HOME to your home folder or XDG_DATA_HOME to an absolute path", refused.Message);
        Assert.Contains("XDG_STATE_HOME is \"state\", not an absolute path", Assert.Throws<FolderUnavailableException>(() => folders.State).Message);
        Assert.Contains($"{why} and XDG_PICTURES_DIR is not set", Assert.Throws<FolderUnavailableException>(() => folders.Pictures).Message);

        var chosen = Unix([.. set, ("XDG_DATA_HOME", "/srv/d"), ("XDG_PICTURES_DIR", "/srv/p")]);
        Assert.Equal(("/srv/d/tessera", "/srv/p"), (chosen.Data, chosen.Pictures));
    }

    [Theory]
    [InlineData(null, "~/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "~/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Mes images/\"", "~/Mes images")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/pictures\"", "/srv/pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/say \\\"cheese\\\" \\$5\"", "~/say \"cheese\" $5")]
    // Only the two forms xdg-user-dirs writes count; anything else leaves the usual place.
    [InlineData("XDG_PICTURES_DIR=\"Bilder\"", "~/Pictures")]
    [InlineData("XDG_PICTURES_DIR=$HOME/Bilder", "~/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOMEWORK/Bilder\"", "~/Pictures")]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/Bilder\"", "~/Pictures")]
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/Downloads\"", "~/Pictures")]
    // The last assignment counts, as in the shell.
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Alt\"\nXDG_MUSIC_DIR=\"$HOME/Musik\"\n  XDG_PICTURES_DIR=\"$HOME/Bilder\"", "~/Bilder")]
    public void ThePicturesFolderIsTheOneUserDirsNames(string? userDirs, string expected)
    {
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        if (userDirs != null) File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\n" + userDirs + "\n");

        Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), Unix(("HOME", "~")).Pictures);
    }

    [Fact]
    public void UserDirsIsReadFromTheSettingsRootAndTheEnvironmentComesFirst()
    {
        var config = Directory.CreateDirectory(Path.Combine(home, "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");

        Assert.Equal(Path.Combine(home, "Fotos"), Unix(("HOME", "~"), ("XDG_CONFIG_HOME", config)).Pictures);
        Assert.Equal("/srv/p", Unix(("HOME", "~"), ("XDG_CONFIG_HOME", config), ("XDG_PICTURES_DIR", "/srv/p")).Pictures);
        Assert.Equal(Path.Combine(home, "Fotos"), Unix(("HOME", "~"), ("XDG_CONFIG_HOME", config), ("XDG_PICTURES_DIR", "pics")).Pictures);
    }

    [Fact]
    public void OnWindowsSettingsRoamAndSavesLogsAndTheCacheStayOnTheMachine()
    {
        var folders = Windows(
            ("APPDATA", @"C:\Users\Ann\AppData\Roaming"), ("LOCALAPPDATA", @"C:\Users\Ann\AppData\Local"), ("USERPROFILE", @"C:\Users\Ann"),
            ("HOME", "/home/ann"), ("XDG_CONFIG_HOME", "/home/ann/.config"), ("XDG_DATA_HOME", "/home/ann/.local/share"));

        Assert.Equal(@"C:\Users\Ann\AppData\Roaming\Tessera", folders.Config);
        Assert.Equal(@"C:\Users\Ann\AppData\Local\Tessera", folders.Data);
        Assert.Equal(@"C:\Users\Ann\AppData\Local\Tessera", folders.State);
        Assert.Equal(@"C:\Users\Ann\AppData\Local\Tessera\cache", folders.Cache);
        Assert.Equal(@"C:\Users\Ann\Pictures", folders.Pictures);
        Assert.Equal(@"C:\Users\Ann\.config\tessera", folders.OldWindowsConfig);
        Assert.Null(Unix(("HOME", "~")).OldWindowsConfig);
    }

    [Theory]
    [InlineData(null, "%APPDATA% is not set")]
    [InlineData(@"AppData\Roaming", "%APPDATA% is \"AppData\\Roaming\", not an absolute path")]
    [InlineData("/home/ann", "%APPDATA% is \"/home/ann\", not an absolute path")]
    public void OnWindowsAFolderVariableThatIsNoAbsolutePathIsRefused(string? appData, string why)
    {
        var set = new List<(string, string)> { ("LOCALAPPDATA", @"\\server\profiles\ann\Local") };
        if (appData != null) set.Add(("APPDATA", appData));
        var folders = Windows([.. set]);

        Assert.Equal($"there is no folder for the settings: {why}", Assert.Throws<FolderUnavailableException>(() => folders.Config).Message);
        Assert.Equal(@"\\server\profiles\ann\Local\Tessera", folders.Data);
        Assert.Null(folders.OldWindowsConfig);
    }
}
