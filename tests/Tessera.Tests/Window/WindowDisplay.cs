using System.Diagnostics;

namespace Tessera.Tests.Window;

/// <summary>
/// The X display the window tests open their windows on: a private Xvfb
/// server started for this test run, with the openbox window manager on it
/// where that is installed (minimising needs one), both stopped when the run
/// ends; without Xvfb, the display in DISPLAY. Where there is neither,
/// <see cref="SkipReason"/> says so and the window tests skip themselves.
/// </summary>
public sealed class WindowDisplay
{
    static readonly Lazy<WindowDisplay> SharedDisplay = new(Find);
    static readonly Lazy<WindowDisplay> DisplayWithoutOpenGl = new(() =>
        OnPath("Xvfb") is { } xvfb ? StartXvfb(xvfb, "-extension", "GLX") : new WindowDisplay(null, "no Xvfb to start a display without OpenGL"));

    WindowDisplay(string? display, string? skipReason, bool windowManager = false)
    {
        Display = display;
        SkipReason = skipReason;
        HasWindowManager = windowManager;
    }

    public static WindowDisplay Shared => SharedDisplay.Value;

    /// <summary>A private Xvfb display without OpenGL (no GLX extension), as on a machine with no graphics driver.</summary>
    public static WindowDisplay WithoutOpenGl => DisplayWithoutOpenGl.Value;

    /// <summary>The value of DISPLAY for a window process; null when there is none.</summary>
    public string? Display { get; }

    public string? SkipReason { get; }

    /// <summary>Whether a window manager runs on the display (one this run started).</summary>
    public bool HasWindowManager { get; }

    /// <summary>Why a test that needs a window manager and real X input cannot run here; null when it can.</summary>
    public string? DesktopSkipReason =>
        SkipReason ?? (!HasWindowManager ? "no window manager on the test display; ./test.sh installs openbox where it can"
            : WindowTools.FirstOrDefault(t => OnPath(t) == null) is { } tool ? $"{tool} is missing; ./test.sh installs it where it can" : null);

    static readonly string[] WindowTools = new[] { "xdotool", "xwininfo", "xprop", "xmessage" };

    static WindowDisplay Find()
    {
        var xvfb = OnPath("Xvfb");
        if (xvfb != null) return StartXvfb(xvfb);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return new WindowDisplay(display, null);
        return new WindowDisplay(null, "no display (DISPLAY is not set) and no Xvfb to start one; ./test.sh installs Xvfb where it can");
    }

    /// <summary>Xvfb picks a free display number itself and writes it to standard output.</summary>
    static WindowDisplay StartXvfb(string xvfb, params string[] more)
    {
        var server = Start(xvfb, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", .. more], null);
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            if (!server.HasExited) server.Kill();
            return new WindowDisplay(null, "Xvfb is installed but did not start a display");
        }
        var display = ":" + number.Result.Trim();
        var manager = OnPath("openbox") is { } openbox ? Start(openbox, [], display) : null;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (manager is { HasExited: false }) manager.Kill();
            if (!server.HasExited) server.Kill();
        };
        return new WindowDisplay(display, null, manager != null && WaitForWindowManager(display));
    }

    static Process Start(string program, string[] args, string? display)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        if (display != null) _ = process.StandardOutput.ReadToEndAsync();
        return process;
    }

    /// <summary>A window manager announces itself on the root window; windows opened before that would go unmanaged.</summary>
    static bool WaitForWindowManager(string display)
    {
        if (OnPath("xprop") == null) return true;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (XTool.Capture(display, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Output.Contains("window id", StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    internal static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
