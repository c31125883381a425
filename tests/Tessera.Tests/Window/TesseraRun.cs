using Tessera.Tests.Support;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Tessera.App;

namespace Tessera.Tests.Window;

/// <summary>
/// One run of the tessera command in a process of its own, in the window (on
/// the test display) or headless, with a script and a fresh data folder.
/// Standard output (state lines and the echoed log) is collected as it comes.
/// </summary>
public sealed class TesseraRun : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    readonly Process process;
    readonly List<string> output = new();
    readonly Task errors;
    readonly System.Text.StringBuilder errorText = new();

    TesseraRun(string folder, Process process)
    {
        Folder = folder;
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output)
            {
                output.Add(e.Data);
                Monitor.PulseAll(output);
            }
        };
        process.BeginOutputReadLine();
        errors = Task.Run(async () => errorText.Append(await process.StandardError.ReadToEndAsync()));
    }

    /// <summary>The run's own folder: its script, its data folder and whatever the script writes there.</summary>
    public string Folder { get; }

    public string DataFolder => Path.Combine(Folder, "data");

    /// <summary>The configuration folder of the run (XDG_CONFIG_HOME), where a window run keeps its desktop settings.</summary>
    public string ConfigFolder => Path.Combine(Folder, "config");

    public int ProcessId => process.Id;

    /// <summary>
    /// Starts tessera with a script and any further <paramref name="options"/> (such as "--stage", "0"); in the window unless <paramref name="headless"/>.
    /// <paramref name="window"/> is a window size the run remembers from before (at the display's top left), for a test of drawing at that size.
    /// </summary>
    public static TesseraRun Start(IEnumerable<string> script, bool headless = false, IReadOnlyDictionary<string, string>? environment = null,
        IEnumerable<string>? options = null, string? program = null, (int Width, int Height)? window = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (window is var (width, height))
        {
            Directory.CreateDirectory(Path.Combine(folder, "config", "tessera"));
            File.WriteAllText(Path.Combine(folder, "config", "tessera", Tessera.Data.DesktopSettings.FileName),
                $$$"""{"window": {"x": 0, "y": 30, "width": {{{width}}}, "height": {{{height}}}, "fullscreen": false}}""");
        }
        var scriptFile = Path.Combine(folder, "script.txt");
        File.WriteAllLines(scriptFile, script);
        List<string> args = [program ?? TesseraDll(), "--script", scriptFile, "--data-dir", Path.Combine(folder, "data")];
        if (headless) args.Insert(1, "--headless");
        args.AddRange(options ?? []);
        var start = new ProcessStartInfo(DotnetHost.Path, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        if (!headless) start.Environment["DISPLAY"] = WindowDisplay.Shared.Display;
        // A test's window must leave no reminder with the desktop of the machine running the tests.
        start.Environment[Launcher.DesktopRemindersVariable] = "off";
        // Nor any settings in the desktop's configuration folder.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new TesseraRun(folder, Process.Start(start)!);
    }

    /// <summary>Runs a script to its end and returns the finished run; <paramref name="program"/> is another build of tessera.dll to run.</summary>
    public static TesseraRun Complete(IEnumerable<string> script, bool headless = false, IReadOnlyDictionary<string, string>? environment = null,
        IEnumerable<string>? options = null, string? program = null, (int Width, int Height)? window = null)
    {
        var run = Start(script, headless, environment, options, program, window);
        run.WaitForExit();
        return run;
    }

    public int ExitCode { get; private set; }

    public void WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            throw new TimeoutException($"tessera did not finish within {Patience.TotalSeconds} s:\n{string.Join("\n", Output)}");
        }
        process.WaitForExit();
        errors.Wait();
        ExitCode = process.ExitCode;
    }

    public IReadOnlyList<string> Output
    {
        get
        {
            lock (output) return output.ToArray();
        }
    }

    public string Errors => errorText.ToString();

    /// <summary>The log lines of the run (standard output without the state lines).</summary>
    public IReadOnlyList<string> Log => Output.Where(l => !l.StartsWith('{')).ToArray();

    /// <summary>The state lines of the run, parsed.</summary>
    public IReadOnlyList<JsonElement> States => Output.Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    /// <summary>Waits until the run has printed a line that matches.</summary>
    public void WaitForLine(Func<string, bool> match) => WaitForLineAfter(0, match);

    /// <summary>Waits until the run has printed a line that matches after its first <paramref name="count"/> lines (the <see cref="Output"/> seen before some action).</summary>
    public void WaitForLineAfter(int count, Func<string, bool> match, TimeSpan? patience = null)
    {
        var until = DateTime.UtcNow + (patience ?? Patience);
        lock (output)
        {
            bool Found() => output.Skip(count).Any(match);
            while (!Found())
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited && !Found())
                    throw new TimeoutException($"tessera never printed the line waited for:\n{string.Join("\n", output)}\n{errorText}");
                Monitor.Wait(output, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>Sends SIGTERM, as a desktop session does when it ends an application.</summary>
    public void Terminate() => Signal(Sigterm);

    /// <summary>Sends a signal: SIGINT is Ctrl+C in the terminal, SIGHUP the terminal closing.</summary>
    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill failed with error {Marshal.GetLastPInvokeError()}");
    }

    public const int Sighup = 1, Sigint = 2, Sigterm = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static string TesseraDll() => typeof(Launcher).Assembly.Location;


    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
