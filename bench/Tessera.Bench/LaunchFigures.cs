using System.Diagnostics;
using System.Text;
using Tessera.Flow;

namespace Tessera.Bench;

/// <summary>
/// Launching the built game in its window: from starting the process to the
/// first frame and to the title screen, read off the state lines a script
/// prints every frame; and, for scale, the runtime alone (the command's help).
/// The median of a few launches; and the game's peak memory at the title
/// against the empty window's.
/// </summary>
public static class LaunchFigures
{
    const int Launches = 5;
    const double WatchSeconds = 4;
    /// <summary>The state line's key and value of the title screen, built from the names, so a rename cannot leave it behind.</summary>
    static readonly string TitleState = $"\"{nameof(ScreenFlow)}.currentScreen\":{(int)GameScreen.Title}";

    /// <summary>Launches <paramref name="program"/>, or without it the development build.</summary>
    public static void Measure(ReportTable table, double? emptyWindowMemory, string? program = null)
    {
        if ((program ?? FindGame()) is not { } game)
        {
            table.Add("launch figures", "skipped: build the game first (dotnet build app -c Release)", "");
            return;
        }
        if (!File.Exists(game))
        {
            table.Add("launch figures", $"skipped: no program {game}", "");
            return;
        }
        var which = program == null ? "the development build" : "the program given";
        table.Add("launched", $"{which}: {game}", "");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Add("launch figures", "skipped: no display", "");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("tessera-launch-").FullName;
        try
        {
            var script = Path.Combine(folder, "launch.txt");
            var lines = new StringBuilder();
            for (var i = 0; i < WatchSeconds * 60; i++) lines.Append("frames 1\nstate\n");
            File.WriteAllText(script, lines.Append("quit\n").ToString());

            Samples runtime = new(), firstFrame = new(), title = new(), memory = new();
            for (var i = 0; i < Launches; i++)
            {
                runtime.Add(Launch(game, ["--help"], _ => false).Exited);
                var data = Path.Combine(folder, $"data{i}");
                double? first = null, atTitle = null;
                Launch(game, ["--script", script, "--data-dir", data], (line, ms, process) =>
                {
                    if (!line.StartsWith('{')) return false;
                    first ??= ms;
                    if (!line.Contains(TitleState, StringComparison.Ordinal)) return false;
                    atTitle ??= ms;
                    if (PeakMemory.Of(process.Id) is { } peak) memory.Add(peak);
                    return true;
                });
                if (first is { } f) firstFrame.Add(f);
                if (atTitle is { } t) title.Add(t);
            }
            table.Add("runtime start and exit (tessera --help)", $"{runtime.Median / 1000:F2} s", "");
            table.Add("window launch to first frame", $"{firstFrame.Median / 1000:F2} s", "at most 0.30 s");
            table.Add("window launch to the title", $"{title.Median / 1000:F2} s", "under 2.9 s (2.5 s of it the wait and fade)");
            var against = emptyWindowMemory is { } e ? $", {memory.Median / e:F2} x the empty window ({e:F0} MiB)" : "";
            table.Add("window peak memory at the title", $"{memory.Median:F0} MiB{against}", "at most 1.4 x the empty window");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static (double Exited, bool Stopped) Launch(string game, string[] args, Func<string, bool> done) =>
        Launch(game, args, (line, _, _) => done(line));

    /// <summary>Starts the game and reads its output as it comes, with the milliseconds since the start, until <paramref name="done"/> says so; then ends it.</summary>
    static (double Exited, bool Stopped) Launch(string game, string[] args, Func<string, double, Process, bool> done)
    {
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["TESSERA_NO_AUDIO"] = "1";
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var stopped = false;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!done(line, Stopwatch.GetElapsedTime(start).TotalMilliseconds, process)) continue;
            process.Kill();
            stopped = true;
            break;
        }
        process.WaitForExit();
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, stopped);
    }

    /// <summary>The game's built program, found beside the source tree the benchmark was built from.</summary>
    internal static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Tessera.slnx"))) continue;
            var game = Path.Combine(dir.FullName, "app", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "tessera.exe" : "tessera");
            return File.Exists(game) ? game : null;
        }
        return null;
    }
}
