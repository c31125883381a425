namespace Tessera.Platform;

public sealed record WorldOptions
{
    /// <summary>The player's data folder: preference store and log file.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The folder the content files (pictures, sounds, fonts) are read from.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Echo log lines to standard output (headless runs).</summary>
    public bool EchoLog { get; init; }

    /// <summary>Seed of the world's random numbers; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Settings the game reads at start-up (command-line options such as the content server or a stage to start on).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tessera");
    }
}
