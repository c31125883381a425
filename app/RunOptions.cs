namespace Tessera.App;

public enum Mode { Window, Headless }

/// <summary>The options of one run of the game, in its window or headless.</summary>
public sealed record RunOptions
{
    public Mode Mode { get; init; } = Mode.Window;
    public string? ScriptFile { get; init; }
    public string? DataDir { get; init; }
    public string? ContentUrl { get; init; }
    public double FrameTime { get; init; } = 1.0 / 60;
    public long MaxFrames { get; init; } = DefaultMaxFrames;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public int? Stage { get; init; }
    public string? StagesDir { get; init; }

    /// <summary>Ten minutes of frames at 60 per second: a forgotten headless run ends by itself.</summary>
    public const long DefaultMaxFrames = 36_000;
}

/// <summary>A mistake on the command line or in what it names; the message is the one-line reason.</summary>
public sealed class UsageException(string message) : Exception(message);
