using System.Globalization;
using System.Runtime.InteropServices;
using Tessera.Platform;
using Tessera.Services;

namespace Tessera.App;

/// <summary>
/// What a run does with an error nothing else handled: a report the player
/// can send (the time, the version, the system, the error and the last log
/// lines) in the state folder, its place and where to send it named in the log, on standard error
/// and, for a window run, in a desktop notification (the player may have
/// started the game from a menu, with no terminal to see), and a failing exit
/// status. Nothing is saved on the way out, so the
/// record stays as it was last saved, before whatever went wrong.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit status of a crashed run (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    const int LogLines = 100;

    /// <summary>The names the reports are written under.</summary>
    public const string FilePattern = "crash-*.txt";

    /// <summary>Where players send a report.</summary>
    public const string SendTo = "developers@tessera-game.example.com";

    /// <param name="desktop">Where to show the crash as a notification; null for none.</param>
    public static int Handle(Exception error, string stateFolder, Mode mode, TextWriter stderr, DesktopReminders? desktop)
    {
        var log = World.CurrentOrNull?.LogSink;
        var what = $"{error.GetType().Name}: {error.Message}";
        try
        {
            var path = Write(stateFolder, Text(error, mode, log?.Tail(LogLines) ?? []));
            log?.Write($"crash: {what}; the report is {path}");
            stderr.WriteLine($"tessera: the game crashed ({what}); the report is {path}; please send it to {SendTo}");
            desktop?.ShowNow("Tessera crashed", $"It wrote a crash report, {path}: please send it to {SendTo} and say what you were doing.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No report on disk: the error itself still reaches the player.
            log?.Write($"crash: {what}; no report could be written ({e.Message})");
            stderr.WriteLine($"tessera: the game crashed and no report could be written in {stateFolder} ({e.Message}); please send what follows to {SendTo}:");
            stderr.WriteLine(error);
        }
        return ExitCode;
    }

    static string Text(Exception error, Mode mode, IReadOnlyList<string> lastLines)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        text.WriteLine("Tessera crash report");
        text.WriteLine($"time: {DateTimeOffset.Now:yyyy-MM-dd'T'HH:mm:ss.fffzzz}");
        text.WriteLine($"version: {GameVersion.Text}");
        text.WriteLine($"run: {(mode == Mode.Window ? "window" : "headless")}");
        text.WriteLine($"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), {RuntimeInformation.FrameworkDescription}");
        text.WriteLine();
        text.WriteLine("error:");
        text.WriteLine(error);
        text.WriteLine();
        text.WriteLine($"last log lines ({lastLines.Count}):");
        foreach (var line in lastLines) text.WriteLine(line);
        return text.ToString();
    }

    /// <summary>Writes the report under a name of its own ("crash-" and the UTC time); its path.</summary>
    static string Write(string folder, string text)
    {
        Directory.CreateDirectory(folder);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
            try
            {
                using var file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write));
                file.Write(text);
                return path;
            }
            catch (IOException) when (File.Exists(path)) { }
        }
    }
}
