using System.Diagnostics;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Keeps frames to the target rate by the real clock, with vsync off: each
/// frame starts one period after the previous one was due. A frame that runs
/// late does not make the following frames hurry to catch up.
/// </summary>
public sealed class FramePacer
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double due;
    double lastStart;

    /// <summary>Waits for the next frame's start and returns the real seconds since the previous start.</summary>
    public double NextFrame(int targetFrameRate)
    {
        if (targetFrameRate > 0)
        {
            var period = 1.0 / targetFrameRate;
            due += period;
            var now = clock.Elapsed.TotalSeconds;
            if (now > due) due = now;
            else WaitUntil(due);
        }
        var start = clock.Elapsed.TotalSeconds;
        if (targetFrameRate <= 0) due = start;
        var seconds = start - lastStart;
        lastStart = start;
        return seconds;
    }

    /// <summary>Sleeps most of the way, then spins the last millisecond: a sleep alone overshoots by up to a timer tick.</summary>
    void WaitUntil(double time)
    {
        var remaining = time - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (clock.Elapsed.TotalSeconds < time) Thread.SpinWait(64);
    }
}
