using System.Globalization;
using Tessera.Platform.Storage;

namespace Tessera.Platform;

/// <summary>
/// The log: plain lines with no levels. Every line goes to the log file of the
/// data folder; headless runs also echo it to standard output. Tests read the
/// lines of the current world from <see cref="Lines"/>. It is the one helper
/// that reaches the world of this thread by itself, so that any code may log,
/// with or without a world at hand (a line written with no world running goes
/// nowhere); everything else reaches its world through what owns it.
/// </summary>
public static class Log
{
    public static void Write(string line) => World.CurrentOrNull?.LogSink.Write(line);

    public static IReadOnlyList<string> Lines => World.Current.LogSink.Lines;
}

/// <summary>
/// Where the lines go. In the file each line starts with the local time it was
/// written at, to the millisecond and with the offset from UTC, then a space
/// and the line's text. A log line that cannot be written (a full disk, the
/// file gone, standard output closed) never ends the game: the line stays in
/// <see cref="Lines"/>, one line says the file stopped, and the next line
/// tries the file again, first writing every line it missed. Memory keeps the
/// latest lines only (between <see cref="KeptLines"/> and twice as many), so
/// a long session does not grow with its log. The file is capped: when a line
/// would take it past <see cref="MaxBytes"/> it becomes "NAME.1.log"
/// (replacing the older one) and a new file starts. A symbolic link in place
/// of the file is never followed: the lines stay in memory, as on a full disk.
/// No line keeps the user information of an address (a password in
/// --content-url): it is taken out before the line goes anywhere.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const int KeptLines = 10_000;
    public const long MaxBytes = 1 << 20;

    readonly List<string> lines = new();
    /// <summary>When each of <see cref="lines"/> was written.</summary>
    readonly List<DateTimeOffset> times = new();
    readonly string? filePath;
    StreamWriter? file;
    bool echo;
    bool fileFailing;
    int written;

    public LogSink(string? filePath, bool echoToStdout)
    {
        echo = echoToStdout;
        this.filePath = filePath;
        if (filePath == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
    }

    /// <summary>Where the previous file goes when the log reaches its cap: "tessera.log" becomes "tessera.1.log".</summary>
    static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Extra listeners (the desktop event log of outside services, tests).</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        line = UrlCredentials.Remove(line);
        if (lines.Count >= 2 * KeptLines) Forget(KeptLines);
        Add(line);
        WriteFile();
        if (echo) Echo(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>The latest lines, at most <paramref name="count"/>, each with its time as the file has it.</summary>
    public IReadOnlyList<string> Tail(int count)
    {
        var from = Math.Max(0, lines.Count - count);
        return Enumerable.Range(from, lines.Count - from).Select(Stamped).ToArray();
    }

    void Add(string line)
    {
        lines.Add(line);
        times.Add(DateTimeOffset.Now);
    }

    string Stamped(int i) => times[i].ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture) + " " + lines[i];

    /// <summary>Drops the oldest lines, those the file never got with them.</summary>
    void Forget(int count)
    {
        lines.RemoveRange(0, count);
        times.RemoveRange(0, count);
        written = Math.Max(0, written - count);
    }

    static StreamWriter Open(string path) =>
        new(BoundedFile.OpenNoLink(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    /// <summary>Starts a new file when <paramref name="line"/> would take this one past the cap.</summary>
    void RotateFor(string line)
    {
        if (file!.BaseStream.Length + file.Encoding.GetByteCount(line) + 1 <= MaxBytes) return;
        Close();
        File.Move(filePath!, RotatedPath(filePath!), overwrite: true);
        file = Open(filePath!);
    }

    /// <summary>Writes every line the file does not have yet; on a failure, says so once and waits for the next line.</summary>
    void WriteFile()
    {
        if (filePath == null) return;
        try
        {
            file ??= Open(filePath);
            for (; written < lines.Count; written++)
            {
                var stamped = Stamped(written);
                RotateFor(stamped);
                file.WriteLine(stamped);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            if (fileFailing) return;
            fileFailing = true;
            var note = $"log: could not write {filePath} ({e.Message}); the lines are kept and written when it can be written again";
            Add(note);
            if (echo) Echo(note);
            return;
        }
        if (!fileFailing) return;
        fileFailing = false;
        Write("log: the log file is written again");
    }

    void Echo(string line)
    {
        try { Console.Out.WriteLine(line); }
        catch (IOException) { echo = false; }
    }

    /// <summary>Drops the writer without flushing again what the disk just refused.</summary>
    void Close()
    {
        var broken = file;
        file = null;
        try { broken?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Close();
}
