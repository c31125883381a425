namespace Tessera.Platform;

/// <summary>
/// The log: plain lines with no levels. Every line goes to the log file of the
/// data folder; headless runs also echo it to standard output. Tests read the
/// lines of the current world from <see cref="Lines"/>.
/// </summary>
public static class Log
{
    public static void Write(string line) => World.CurrentOrNull?.LogSink.Write(line);

    public static IReadOnlyList<string> Lines => World.Current.LogSink.Lines;
}

public sealed class LogSink : IDisposable
{
    readonly List<string> lines = new();
    readonly StreamWriter? file;
    readonly bool echo;

    public LogSink(string? filePath, bool echoToStdout)
    {
        echo = echoToStdout;
        if (filePath == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Extra listeners (the desktop event log of outside services, tests).</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        lines.Add(line);
        file?.WriteLine(line);
        if (echo) Console.Out.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public void Dispose() => file?.Dispose();
}
