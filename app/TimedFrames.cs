using System.Diagnostics;
using System.Globalization;
using Tessera.Platform;
using Tessera.Platform.Audio;
using Tessera.Platform.Backend;
using Tessera.Platform.Input;

namespace Tessera.App;

/// <summary>
/// The window's back end with its frames timed, for the bench to read what a
/// launched build's frames cost: made only when <see cref="Variable"/> is "1"
/// (on Linux), so a player's run never times a frame. Each frame counts from
/// the end of its wait for its turn to its picture presented, in the real
/// clock and in the CPU the main thread spent on it; each state line then
/// carries the longest frame since the line before ("frame.longestMs") and
/// the most CPU the main thread spent on one of them ("frame.mostMainMs"),
/// and starts the count again.
/// </summary>
sealed class TimedFrames(IScriptableBackend inner) : IScriptableBackend
{
    public const string Variable = "TESSERA_FRAME_TIMES";

    /// <summary>The main thread's own line of the kernel's scheduler figures: its time on a processor, in nanoseconds, comes first.</summary>
    const string ThreadTimes = "/proc/thread-self/schedstat";

    public static bool Requested => OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(Variable) == "1";

    long frameStart;
    double frameStartCpu;
    double longest, mostMain;

    /// <summary>The figures since the previous call, for the state line; the count starts again.</summary>
    public KeyValuePair<string, double>[] TakeFigures()
    {
        KeyValuePair<string, double>[] figures = [new("frame.longestMs", longest), new("frame.mostMainMs", mostMain)];
        longest = mostMain = 0;
        return figures;
    }

    public double BeginFrame(InputState input)
    {
        var seconds = inner.BeginFrame(input);
        frameStart = Stopwatch.GetTimestamp();
        frameStartCpu = MainThreadMilliseconds();
        return seconds;
    }

    public void EndFrame(World world)
    {
        inner.EndFrame(world);
        longest = Math.Max(longest, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        mostMain = Math.Max(mostMain, MainThreadMilliseconds() - frameStartCpu);
    }

    static double MainThreadMilliseconds()
    {
        var line = File.ReadAllText(ThreadTimes);
        return long.Parse(line.AsSpan(0, line.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e6;
    }

    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public IAudioDevice Audio => inner.Audio;
    public Task<string?> OpenUrl(Uri address) => inner.OpenUrl(address);
    public void SetClipboardText(string text) => inner.SetClipboardText(text);
    public bool FullScreen { get => inner.FullScreen; set => inner.FullScreen = value; }
    public void SetScriptTouch(TouchPoint? touch) => inner.SetScriptTouch(touch);
    public void SetScriptKey(Key key, bool down) => inner.SetScriptKey(key, down);
    public ScriptedPad ScriptPad => inner.ScriptPad;
    public bool TrySaveScreenshot(string path, out string reason) => inner.TrySaveScreenshot(path, out reason);
    public bool CloseRequested => inner.CloseRequested;
    public bool Hidden => inner.Hidden;
    public void Idle() => inner.Idle();

    /// <summary>The window is the launcher's to close.</summary>
    public void Dispose() { }
}
