using System.Diagnostics;

namespace Tessera.Services;

/// <summary>
/// Hands reminders to the desktop: a user timer of the service manager
/// (systemd-run --user) that runs notify-send when it fires, with the game's
/// name and icon, and stopping that timer to cancel it. Every text goes to the programs as an argument of its
/// own, never through a shell, and after "--" so that no text is read as an
/// option. The first time the desktop cannot take a reminder, one log line
/// says so and the rest of the run keeps reminders in the file only.
/// </summary>
public sealed class DesktopReminders
{
    /// <summary>Runs a program with arguments; its exit code and what it wrote on error, or null when it could not be started.</summary>
    public delegate (int ExitCode, string Error)? ProgramRunner(string program, IReadOnlyList<string> arguments);

    public const string TimerPrefix = "tessera-reminder-";
    const string AppName = "Tessera";

    readonly ProgramRunner run;
    readonly Func<string, string?> findProgram;
    readonly Action<string> log;
    readonly string? icon;
    bool givenUp;

    /// <param name="icon">The picture the notifications show; null when the game has none.</param>
    public DesktopReminders(ProgramRunner run, Func<string, string?> findProgram, Action<string> log, string? icon)
    {
        this.run = run;
        this.findProgram = findProgram;
        this.log = log;
        this.icon = icon;
    }

    /// <summary>The real desktop: programs found on PATH and run as child processes, showing the game's icon from its content folder.</summary>
    public static DesktopReminders System(Action<string> log, string contentFolder) =>
        new(RunProgram, FindOnPath, log, File.Exists(IconFile(contentFolder)) ? IconFile(contentFolder) : null);

    /// <summary>The game's icon in its content folder, at the size notifications show.</summary>
    public static string IconFile(string contentFolder) => Path.Combine(contentFolder, "icons", "hicolor", "128x128", "apps", "tessera.png");

    /// <summary>The name of the game's desktop entry (its .desktop file), which desktops take the notification's name and icon from.</summary>
    const string DesktopEntry = "com.example.tessera_game.Tessera";

    /// <summary>Schedules <paramref name="text"/> in <paramref name="delay"/>; the name of the timer that carries it, or null when the desktop took nothing.</summary>
    public string? Schedule(TimeSpan delay, string text)
    {
        if (givenUp) return null;
        var systemdRun = findProgram("systemd-run");
        var notifySend = findProgram("notify-send");
        if (systemdRun == null || notifySend == null)
        {
            GiveUp("this desktop has no user scheduler and notification sender (systemd-run and notify-send)");
            return null;
        }
        var timer = TimerPrefix + Guid.NewGuid().ToString("N");
        var outcome = run(systemdRun,
        [
            "--user", "--quiet", "--collect", "--unit=" + timer,
            "--on-active=" + (long)delay.TotalSeconds + "s",
            "--", notifySend, .. NotifyOptions(), "--", AppName, text,
        ]);
        if (outcome is { ExitCode: 0 }) return timer;
        GiveUp(outcome is { } o ? $"systemd-run --user failed ({Trimmed(o.Error)})" : "systemd-run could not be started");
        return null;
    }

    /// <summary>Shows a notification at once, such as a crash to a player who started the game from a menu; nothing where notify-send is missing.</summary>
    public void ShowNow(string title, string text)
    {
        if (findProgram("notify-send") is { } notifySend) run(notifySend, [.. NotifyOptions(), "--", title, text]);
    }

    /// <summary>notify-send's options: the game's name, desktop entry and icon.</summary>
    List<string> NotifyOptions()
    {
        List<string> options = ["--app-name=" + AppName, "--hint=string:desktop-entry:" + DesktopEntry];
        if (icon != null) options.Add("--icon=" + icon);
        return options;
    }

    /// <summary>Stops the timer of a reminder handed over earlier; a timer that already fired or is gone is no fault.</summary>
    public void Cancel(string timer)
    {
        if (!timer.StartsWith(TimerPrefix, StringComparison.Ordinal) || findProgram("systemctl") is not { } systemctl) return;
        run(systemctl, ["--user", "--quiet", "stop", "--", timer + ".timer"]);
    }

    void GiveUp(string why)
    {
        givenUp = true;
        log($"reminders: {why}; they are kept in {ReminderBook.FileName} only");
    }

    static string Trimmed(string error)
    {
        var line = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "no reason given";
        return line.Length > 120 ? line[..120] + "…" : line;
    }

    static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static (int, string)? RunProgram(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            var error = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return (-1, "no answer within 5 seconds");
            }
            return (process.ExitCode, error.Result);
        }
        catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
