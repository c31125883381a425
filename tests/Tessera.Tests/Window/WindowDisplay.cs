using System.Diagnostics;

namespace Tessera.Tests.Window;

/// <summary>
/// The X display a class of window tests opens its windows on (a class
/// fixture): an Xvfb server of its own, started when a test first asks for
/// it, with the openbox window manager on it where that is installed
/// (minimising needs one), both stopped when the class is done. The keyboard's
/// focus, the pointer and the window manager are each display's own, so the
/// window test classes run at the same time without touching each other's
/// windows; the tests of one class run one after another. Without Xvfb, the
/// display in DISPLAY (shared by every class). Where there is neither,
/// <see cref="SkipReason"/> says so and the window tests skip themselves.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    /// <summary>Only a fault takes this long: a display that has not started by then never will.</summary>
    static readonly TimeSpan StartPatience = TimeSpan.FromMinutes(2);

    static readonly string[] WindowTools = ["xdotool", "xwininfo", "xprop", "xmessage"];

    readonly string[] extraArguments;
    readonly Lazy<Started> started;
    readonly List<Process> processes = new();

    /// <summary><paramref name="Fault"/>: what went wrong with a window manager that is installed, which fails the desktop tests rather than skipping them.</summary>
    sealed record Started(string? Display, string? SkipReason, bool WindowManager, string? Fault = null);

    public WindowDisplay() : this([]) { }

    WindowDisplay(string[] extraArguments)
    {
        this.extraArguments = extraArguments;
        started = new Lazy<Started>(Start);
    }

    /// <summary>A display without OpenGL (no GLX extension), as on a machine with no graphics driver; the caller disposes it.</summary>
    public static WindowDisplay WithoutOpenGl() => new(["-extension", "GLX"]);

    /// <summary>The value of DISPLAY for a window process; null when there is none.</summary>
    public string? Display => started.Value.Display;

    public string? SkipReason => started.Value.SkipReason;

    /// <summary>Whether a window manager runs on the display (one this fixture started).</summary>
    public bool HasWindowManager => started.Value.WindowManager;

    /// <summary>Why a test that needs a window manager and real X input cannot run here; null when it can.</summary>
    public string? DesktopSkipReason =>
        started.Value.Fault is { } fault ? throw new InvalidOperationException(fault)
        : SkipReason ?? (!HasWindowManager ? "no window manager on the test display; ./test.sh installs openbox where it can"
            : WindowTools.FirstOrDefault(t => OnPath(t) == null) is { } tool ? $"{tool} is missing; ./test.sh installs it where it can" : null);

    /// <summary>Real X input and window queries on this display.</summary>
    public XTool X => new(Display ?? throw new InvalidOperationException(SkipReason));

    Started Start()
    {
        var xvfb = OnPath("Xvfb");
        if (xvfb != null) return StartXvfb(xvfb);
        if (extraArguments.Length > 0) return new Started(null, "no Xvfb to start a display without OpenGL", false);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return new Started(display, null, false);
        return new Started(null, "no display (DISPLAY is not set) and no Xvfb to start one; ./test.sh installs Xvfb where it can", false);
    }

    /// <summary>Xvfb picks a free display number itself and writes it to standard output.</summary>
    Started StartXvfb(string xvfb)
    {
        var server = Launch(xvfb, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", .. extraArguments], null);
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartPatience) || string.IsNullOrWhiteSpace(number.Result))
            return new Started(null, "Xvfb is installed but did not start a display", false);
        var display = ":" + number.Result.Trim();
        if (extraArguments.Length > 0 || OnPath("openbox") is not { } openbox) return new Started(display, null, false);
        var manager = Launch(openbox, [], display);
        if (WaitForWindowManager(display, manager)) return new Started(display, null, true);
        return new Started(display, null, false,
            manager.HasExited ? $"openbox ended at once on {display} (exit {manager.ExitCode})" : $"openbox did not take {display} within {StartPatience.TotalMinutes:0} minutes");
    }

    Process Launch(string program, string[] args, string? display)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        lock (processes) processes.Add(process);
        _ = process.StandardError.ReadToEndAsync();
        if (display != null) _ = process.StandardOutput.ReadToEndAsync();
        return process;
    }

    /// <summary>A window manager announces itself on the root window; windows opened before that would go unmanaged.</summary>
    static bool WaitForWindowManager(string display, Process manager)
    {
        if (OnPath("xprop") == null) return true;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartPatience && !manager.HasExited)
        {
            if (XTool.Capture(display, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Output.Contains("window id", StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    internal static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    /// <summary>The window manager first, then the server it runs on.</summary>
    public void Dispose()
    {
        lock (processes)
        {
            foreach (var process in Enumerable.Reverse(processes))
            {
                if (!process.HasExited) process.Kill();
                process.WaitForExit();
                process.Dispose();
            }
            processes.Clear();
        }
    }
}
