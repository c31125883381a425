using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tessera.Tests.Window;

/// <summary>Real X input and window queries on one test display, as a player's desktop makes them: xdotool, xwininfo, xprop.</summary>
public sealed class XTool(string display)
{
    /// <summary>Only a fault takes this long: the window manager answers within moments even on a busy machine.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public static (int ExitCode, string Output) Capture(string display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }

    /// <summary>Runs a tool on the display; a failure fails the test with what the tool said.</summary>
    public string Run(string program, params string[] args)
    {
        var (code, output) = Capture(display, program, args);
        if (code != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({code}): {output}");
        return output;
    }

    /// <summary>
    /// The game's window, once it is shown (the window library names its
    /// process on it). The search looks at every window on the display and
    /// fails with BadWindow when one of them goes away meanwhile (another
    /// window of the test closing), so it is tried again then.
    /// </summary>
    public string WindowOf(TesseraRun run)
    {
        for (var attempt = 1; ; attempt++)
        {
            var (code, output) = Capture(display, "xdotool", "search", "--sync", "--onlyvisible", "--pid", run.ProcessId.ToString());
            if (code == 0) return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            if (attempt == 5 || !output.Contains("BadWindow", StringComparison.Ordinal))
                throw new InvalidOperationException($"xdotool search for the window of process {run.ProcessId} failed ({code}): {output}");
            Thread.Sleep(200);
        }
    }

    /// <summary>The window's drawing area on the screen: place and size.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var info = Run("xwininfo", "-id", window);
        int Field(string name) => int.Parse(Regex.Match(info, name + @":\s+(-?\d+)").Groups[1].Value);
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    /// <summary>Waits until the window's geometry satisfies the condition (the window manager and the game take a moment); the last geometry either way.</summary>
    public (int X, int Y, int Width, int Height) GeometryWhen(string window, Func<(int X, int Y, int Width, int Height), bool> condition)
    {
        var clock = Stopwatch.StartNew();
        var geometry = Geometry(window);
        while (!condition(geometry) && clock.Elapsed < Patience)
        {
            Thread.Sleep(100);
            geometry = Geometry(window);
        }
        return geometry;
    }

    /// <summary>Gives the window the keyboard, as a click on it would.</summary>
    public void Activate(string window) => Run("xdotool", "windowactivate", "--sync", window);

    /// <summary>A click whose press and release follow each other with no pause at all: both fall between two frames.</summary>
    public void QuickClick() => Run("xdotool", "mousedown", "1", "mouseup", "1");

    /// <summary>A key tap with no pause between press and release.</summary>
    public void QuickTap(string key) => Run("xdotool", "keydown", key, "keyup", key);
}
