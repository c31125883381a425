namespace Tessera.Platform;

/// <summary>
/// Frame time of the current world. The frame duration is capped so that a
/// stall of seconds cannot push the character through a wall or past the end
/// of a table in one step; the game clock and real time keep counting.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest frame the simulation accepts, in seconds.</summary>
    public const float MaxFrameSeconds = 0.1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double RealTimeSinceStart { get; private set; }
    public float TimeScale { get; set; } = 1;
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; }
    public long FrameCount { get; private set; }

    /// <summary>Advances by one frame that really took <paramref name="realSeconds"/>.</summary>
    public void Advance(double realSeconds)
    {
        FrameCount++;
        RealTimeSinceStart += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaxFrameSeconds);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        GameTime += DeltaTime;
    }
}

