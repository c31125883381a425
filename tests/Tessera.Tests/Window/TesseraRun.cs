using Tessera.Tests.Support;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Tessera.App;

namespace Tessera.Tests.Window;

/// <summary>
/// One run of the tessera command in a process of its own, in the window (on
/// a test display) or headless, with a script and a fresh data folder.
/// Standard output (the state lines; a headless run's echoed log) is
/// collected as it comes; the log is read from the run's tessera.log, where a
/// window run keeps it. The waits end when the run prints what is waited for
/// or ends; their bound only ends a run that hangs, far past what a busy
/// machine takes.
/// </summary>
public sealed class TesseraRun : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    readonly Process process;
    readonly List<string> output = new();
    int statesPrinted;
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
                if (e.Data.StartsWith('{')) statesPrinted++;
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
    /// Starts tessera with a script and any further <paramref name="options"/>
    /// (such as "--stage", "0"): in the window on <paramref name="display"/>
    /// (or the DISPLAY of <paramref name="environment"/>), unless <paramref name="headless"/>.
    /// <paramref name="program"/> is another build of tessera.dll, or a released tessera program.
    /// <paramref name="window"/> is a window size the run remembers from before (at the display's top left), for a test of drawing at that size.
    /// </summary>
    public static TesseraRun Start(IEnumerable<string> script, bool headless = false, IReadOnlyDictionary<string, string>? environment = null,
        IEnumerable<string>? options = null, string? program = null, WindowDisplay? display = null, (int Width, int Height)? window = null)
    {
        // A window on whatever display the test process was given would share it with other tests.
        if (!headless && display == null && environment?.ContainsKey("DISPLAY") != true)
            throw new ArgumentException("a window run needs a display of its test class", nameof(display));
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
        // A tessera.dll runs on this dotnet; a released program (one file) runs by itself.
        program ??= TesseraDll();
        var onDotnet = program.EndsWith(".dll", StringComparison.Ordinal);
        List<string> args = onDotnet ? [program] : [];
        if (headless) args.Add("--headless");
        args.AddRange(["--script", scriptFile, "--data-dir", Path.Combine(folder, "data")]);
        args.AddRange(options ?? []);
        var start = new ProcessStartInfo(onDotnet ? DotnetHost.Path : program, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        if (!headless && display != null) start.Environment["DISPLAY"] = display.Display;
        // A test's window must leave no reminder with the desktop of the machine running the tests.
        start.Environment[Launcher.DesktopRemindersVariable] = "off";
        // Nor any settings in the desktop's configuration folder.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new TesseraRun(folder, Process.Start(start)!);
    }

    /// <summary>Runs a script to its end and returns the finished run; <paramref name="program"/> is another build of tessera.dll to run.</summary>
    public static TesseraRun Complete(IEnumerable<string> script, bool headless = false, IReadOnlyDictionary<string, string>? environment = null,
        IEnumerable<string>? options = null, string? program = null, WindowDisplay? display = null, (int Width, int Height)? window = null)
    {
        var run = Start(script, headless, environment, options, program, display, window);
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

    /// <summary>The log lines of the run, from its tessera.log (that of a stage pack's own folder too), without their times.</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            if (!Directory.Exists(DataFolder)) return [];
            var lines = new List<string>();
            foreach (var file in Directory.EnumerateFiles(DataFolder, "tessera.log", SearchOption.AllDirectories))
            {
                using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                // The line being written may be cut short: only whole lines count.
                var text = reader.ReadToEnd();
                var whole = text[..(text.LastIndexOf('\n') + 1)];
                lines.AddRange(whole.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(LogFile.Text));
            }
            return lines;
        }
    }

    /// <summary>The state lines of the run, parsed.</summary>
    public IReadOnlyList<JsonElement> States => Output.Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    /// <summary>
    /// Waits until the run has printed <paramref name="more"/> state lines past
    /// those printed so far. Under a script that prints one each frame
    /// (<see cref="EveryFrame"/>), two of them mean a whole frame has begun
    /// since, and read its input: what a test does before is seen however
    /// slowly the frames go.
    /// </summary>
    public void WaitForStates(int more)
    {
        int target;
        lock (output) target = statesPrinted + more;
        Await(() =>
        {
            lock (output) return statesPrinted >= target;
        });
    }

    /// <summary>Script lines that print a state line at each of <paramref name="frames"/> frames.</summary>
    public static IEnumerable<string> EveryFrame(int frames) => Enumerable.Repeat(FrameAndState, frames).SelectMany(l => l);

    static readonly string[] FrameAndState = ["frames 1", "state"];

    /// <summary>Waits until the run has printed (on standard output or in its log) a line that matches; each line of standard output is looked at once.</summary>
    public void WaitForLine(Func<string, bool> match) => WaitForLineAfter(0, match);

    /// <summary>Waits until the run has printed a line that matches after its first <paramref name="count"/> lines of standard output (the <see cref="Output"/> seen before some action), or one in its log.</summary>
    public void WaitForLineAfter(int count, Func<string, bool> match)
    {
        var looked = count;
        Await(() =>
        {
            lock (output)
            {
                for (; looked < output.Count; looked++)
                    if (match(output[looked])) return true;
            }
            // A window run keeps its log in tessera.log, not on standard output.
            return Log.Any(match);
        });
    }

    /// <summary>Waits until <paramref name="seen"/> holds, looking again whenever the run prints; a run that has ended gets one last look.</summary>
    void Await(Func<bool> seen)
    {
        var clock = Stopwatch.StartNew();
        var ended = false;
        while (!seen())
        {
            if (ended || clock.Elapsed >= Patience)
                throw new TimeoutException($"tessera never printed the line waited for:\n{string.Join("\n", Output.TakeLast(50))}\n{string.Join("\n", Log.TakeLast(50))}\n{errorText}");
            if (!process.HasExited)
            {
                lock (output) Monitor.Wait(output, TimeSpan.FromMilliseconds(200));
                continue;
            }
            // The run has ended: the last of its output comes in before the last look.
            process.WaitForExit();
            ended = true;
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
