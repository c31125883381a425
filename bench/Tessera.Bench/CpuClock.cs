using System.Runtime.InteropServices;

namespace Tessera.Bench;

/// <summary>
/// CPU time the operating system has charged, in milliseconds, to the whole
/// process (every thread: the driver's, the runtime's, the audio's) or to the
/// calling thread alone; read precisely, not in scheduler ticks.
/// </summary>
public static partial class CpuClock
{
    const int ClockProcessCputimeId = 2;
    const int ClockThreadCputimeId = 3;

    public static double ProcessMilliseconds => Read(ClockProcessCputimeId);

    public static double ThreadMilliseconds => Read(ClockThreadCputimeId);

    static double Read(int clock)
    {
        if (clock_gettime(clock, out var time) != 0) throw new InvalidOperationException($"clock_gettime({clock}) failed");
        return time.Seconds * 1e3 + time.Nanoseconds / 1e6;
    }

    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
