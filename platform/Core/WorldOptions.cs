namespace Tessera.Platform;

public sealed record WorldOptions
{
    /// <summary>The player's data folder: the preference store and its lock.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Where the run's history goes (the log file, the event log, crash reports); by default the data folder.</summary>
    public string StateFolder
    {
        get => stateFolder ?? DataFolder;
        init => stateFolder = value;
    }

    readonly string? stateFolder;

    /// <summary>The folder the content files (pictures, sounds, fonts) are read from.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The run's first log line (the game's name and version), if any.</summary>
    public string? FirstLogLine { get; init; }

    /// <summary>Echo log lines to standard output (headless runs).</summary>
    public bool EchoLog { get; init; }

    /// <summary>Seed of the world's random numbers; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Settings the game reads at start-up (command-line options such as the content server or a stage to start on).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <summary>Where pictures that the player asks to keep are saved; none in runs that only record (headless).</summary>
    public string? PicturesFolder { get; init; }

    /// <summary>The temporary cache folder; by default "cache" in the data folder.</summary>
    public string CacheFolder
    {
        get => cacheFolder ?? Path.Combine(DataFolder, "cache");
        init => cacheFolder = value;
    }

    readonly string? cacheFolder;

    /// <summary>The folder of the desktop settings file; by default "config" in the data folder (the launcher names the player's own).</summary>
    public string ConfigFolder
    {
        get => configFolder ?? Path.Combine(DataFolder, "config");
        init => configFolder = value;
    }

    readonly string? configFolder;
}
