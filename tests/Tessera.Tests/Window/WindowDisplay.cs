using System.Diagnostics;

namespace Tessera.Tests.Window;

/// <summary>
/// The X display the window tests open their windows on: the one in DISPLAY,
/// or else a private Xvfb server started for this test run (and stopped when
/// the run ends). Where there is neither, <see cref="SkipReason"/> says so and
/// the window tests skip themselves.
/// </summary>
public sealed class WindowDisplay
{
    static readonly Lazy<WindowDisplay> shared = new(Find);
    static readonly Lazy<WindowDisplay> withoutOpenGl = new(() =>
        OnPath("Xvfb") is { } xvfb ? StartXvfb(xvfb, "-extension", "GLX") : new WindowDisplay(null, "no Xvfb to start a display without OpenGL"));

    WindowDisplay(string? display, string? skipReason)
    {
        Display = display;
        SkipReason = skipReason;
    }

    public static WindowDisplay Shared => shared.Value;

    /// <summary>A private Xvfb display without OpenGL (no GLX extension), as on a machine with no graphics driver.</summary>
    public static WindowDisplay WithoutOpenGl => withoutOpenGl.Value;

    /// <summary>The value of DISPLAY for a window process; null when there is none.</summary>
    public string? Display { get; }

    public string? SkipReason { get; }

    static WindowDisplay Find()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return new WindowDisplay(display, null);
        var xvfb = OnPath("Xvfb");
        if (xvfb == null)
            return new WindowDisplay(null, "no display (DISPLAY is not set) and no Xvfb to start one; ./test.sh installs Xvfb where it can");
        return StartXvfb(xvfb);
    }

    /// <summary>Xvfb picks a free display number itself and writes it to standard output.</summary>
    static WindowDisplay StartXvfb(string xvfb, params string[] more)
    {
        var server = Process.Start(new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", .. more])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            if (!server.HasExited) server.Kill();
            return new WindowDisplay(null, "Xvfb is installed but did not start a display");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!server.HasExited) server.Kill();
        };
        return new WindowDisplay(":" + number.Result.Trim(), null);
    }

    static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
