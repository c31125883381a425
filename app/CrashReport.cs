using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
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

    /// <summary>
    /// The most a report holds, so one that is sent on stays small: past it the
    /// log lines go first, the oldest of them first; a log line is cut to
    /// <see cref="MaxLineCharacters"/>, and the error itself to half the report.
    /// </summary>
    public const int MaxBytes = 256 * 1024;

    const int MaxLineCharacters = 16 * 1024;

    /// <param name="desktop">Where to show the crash as a notification; null for none.</param>
    public static int Handle(Exception error, string stateFolder, Mode mode, TextWriter stderr, DesktopReminders? desktop)
    {
        // The world that crashed may have thrown before its boot returned it: the thread's world is the only way to its log.
        var log = World.CurrentOrNull?.LogSink;
        var what = UrlCredentials.Remove($"{error.GetType().Name}: {error.Message}");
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
            stderr.WriteLine(UrlCredentials.Remove(error.ToString()));
        }
        return ExitCode;
    }

    /// <summary>The report, at most <see cref="MaxBytes"/> of UTF-8, without the user information of any address.</summary>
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
        text.WriteLine(Cut(UrlCredentials.Remove(error.ToString()), MaxBytes / 2 / 4));
        text.WriteLine();
        var head = text.ToString();

        // The newest lines that fit, each cut short; the header line says how many were left out.
        var room = MaxBytes - Encoding.UTF8.GetByteCount(head) - 200;
        var kept = new List<string>();
        for (var i = lastLines.Count - 1; i >= 0; i--)
        {
            var line = Cut(UrlCredentials.Remove(lastLines[i]), MaxLineCharacters);
            room -= Encoding.UTF8.GetByteCount(line) + 1;
            if (room < 0) break;
            kept.Add(line);
        }
        kept.Reverse();
        var left = lastLines.Count - kept.Count;
        var lines = new StringBuilder(head);
        lines.Append(CultureInfo.InvariantCulture, $"last log lines ({kept.Count}{(left > 0 ? $"; {left} older left out to keep the report under {MaxBytes / 1024} KB" : "")}):\n");
        foreach (var line in kept) lines.Append(line).Append('\n');
        return lines.ToString();
    }

    /// <summary>At most <paramref name="characters"/> of the text, with its length said when it was cut.</summary>
    static string Cut(string text, int characters) =>
        text.Length <= characters ? text : $"{text[..characters]}… ({text.Length.ToString(CultureInfo.InvariantCulture)} characters)";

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
