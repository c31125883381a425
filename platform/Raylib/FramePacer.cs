using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Keeps frames to the target rate by the real clock, with vsync off: each
/// frame starts one period after the previous one was due. A frame that runs
/// late does not make the following frames hurry to catch up.
/// </summary>
public sealed partial class FramePacer
{
    /// <summary>
    /// The part of the wait spent spinning: a precise sleep wakes within a
    /// tenth of a millisecond or so, and the spin takes up that slack.
    /// </summary>
    const double SpinSeconds = 0.0001;

    /// <summary>Where the only sleep at hand is the coarse one, it may overshoot by a millisecond.</summary>
    const double CoarseSpinSeconds = 0.001;

    readonly Stopwatch clock = Stopwatch.StartNew();
    double due;
    double lastStart;

    /// <summary>Waits for the next frame's start and returns the real seconds since the previous start.</summary>
    public double NextFrame(int targetFrameRate)
    {
        if (targetFrameRate > 0)
        {
            var now = clock.Elapsed.TotalSeconds;
            due = NextStart(due, now, 1.0 / targetFrameRate);
            if (due > now) WaitUntil(due);
        }
        var start = clock.Elapsed.TotalSeconds;
        if (targetFrameRate <= 0) due = start;
        // A clock that went back gives no frame a negative time.
        var seconds = Math.Max(0, start - lastStart);
        lastStart = start;
        return seconds;
    }

    /// <summary>
    /// When the next frame starts, one period after the last was due: at once
    /// when that has passed (a late frame is not caught up), and never more
    /// than one period from now, so a clock that jumped back (a suspended
    /// machine, a virtual one moved) costs one frame's wait, not the jump's.
    /// </summary>
    public static double NextStart(double lastDue, double now, double period) => Math.Clamp(lastDue + period, now, now + period);

    /// <summary>Sleeps most of the way, then spins the last fraction of a millisecond; a clock that goes back meanwhile ends the wait.</summary>
    void WaitUntil(double time)
    {
        var remaining = time - clock.Elapsed.TotalSeconds;
        if (OperatingSystem.IsWindows())
        {
            if (remaining > 2 * CoarseSpinSeconds) Thread.Sleep(TimeSpan.FromSeconds(remaining - CoarseSpinSeconds));
        }
        else if (remaining > SpinSeconds)
        {
            SleepPrecisely(remaining - SpinSeconds);
        }

        var from = clock.Elapsed.TotalSeconds;
        for (var now = from; now < time && now >= from; now = clock.Elapsed.TotalSeconds) Thread.SpinWait(16);
    }

    /// <summary>nanosleep, which keeps the nanoseconds (the runtime's sleep rounds to whole milliseconds); woken early by a signal, it sleeps the rest.</summary>
    static unsafe void SleepPrecisely(double seconds)
    {
        var whole = Math.Floor(seconds);
        var request = new TimeSpec { Seconds = (nint)whole, Nanoseconds = (nint)((seconds - whole) * 1e9) };
        TimeSpec rest;
        while (nanosleep(&request, &rest) != 0 && Marshal.GetLastPInvokeError() == Interrupted) request = rest;
    }

    const int Interrupted = 4;

    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int nanosleep(TimeSpec* request, TimeSpec* remaining);
}
