using System.Diagnostics;

namespace Tessera.Tests.Window;

/// <summary>
/// What a test needs to play the window as a person does: a window manager on
/// the test display (openbox, started once for the test run when nothing else
/// manages the display) and real X input through xdotool. Where either program
/// is missing, <see cref="SkipReason"/> says so.
/// </summary>
public sealed class DesktopTools
{
    static readonly Lazy<DesktopTools> shared = new(Start);

    DesktopTools(string? skipReason) => SkipReason = skipReason;

    public static DesktopTools Shared => shared.Value;

    public string? SkipReason { get; }

    static DesktopTools Start()
    {
        var display = WindowDisplay.Shared;
        if (display.SkipReason != null) return new DesktopTools(display.SkipReason);
        foreach (var program in new[] { "xdotool", "openbox" })
            if (OnPath(program) == null) return new DesktopTools($"{program} is not installed; ./test.sh installs it where it can");
        // openbox refuses to start where another window manager already runs, which is as good.
        var manager = Process.Start(new ProcessStartInfo("openbox", ["--sm-disable"])
        {
            Environment = { ["DISPLAY"] = display.Display },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        _ = manager.StandardOutput.ReadToEndAsync();
        _ = manager.StandardError.ReadToEndAsync();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!manager.HasExited) manager.Kill();
        };
        return new DesktopTools(null);
    }

    /// <summary>Runs xdotool on the test display with the given arguments; its standard output.</summary>
    public static string XDoTool(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args)
        {
            Environment = { ["DISPLAY"] = WindowDisplay.Shared.Display },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    /// <summary>A key pressed and let go a tenth of a second later, as a finger does.</summary>
    public static void Press(string key)
    {
        XDoTool("keydown", key);
        Thread.Sleep(100);
        XDoTool("keyup", key);
    }

    static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
