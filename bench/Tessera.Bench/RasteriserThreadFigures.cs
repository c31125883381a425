using System.Diagnostics;
using System.Globalization;
using Tessera.Content.Scene;
using Tessera.Platform.Raylib;
using static Raylib_cs.Raylib;

namespace Tessera.Bench;

/// <summary>
/// What the software rasteriser's thread count costs: the game's play screen
/// (fresh and fully revealed stage 0, redrawn every frame) and the empty
/// window, each in a process of its own started with LP_NUM_THREADS at 1, 2,
/// 4 and 8 and at three window sizes, the counts and sizes taken in turn over
/// two passes so a drifting machine moves them all. CPU of the whole process
/// per paced frame, and the 99th percentile of the frame time unpaced (the
/// frame's own work and the rasteriser's: the pace holds while it stays
/// under the period of 16.7 ms).
/// </summary>
public static class RasteriserThreadFigures
{
    public const string CommandName = "rasteriser-play";
    static readonly int[] Counts = [1, 2, 4, 8];
    static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720), (1920, 1080)];
    const int Passes = 2;
    const int FramesPerRound = 120;
    const int SettleFrames = 60;

    public static void Measure(ReportTable table)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Add("rasteriser threads", "skipped: no display", "");
            return;
        }
        var play = new Dictionary<(int, int, int), (Samples Fresh, Samples Revealed, Samples Late)>();
        var empty = new Dictionary<(int, int, int), Samples>();
        for (var pass = 0; pass < Passes; pass++)
        {
            foreach (var (w, h) in Sizes)
            {
                foreach (var n in Counts)
                {
                    var key = (w, h, n);
                    if (!play.TryGetValue(key, out var p)) play[key] = p = (new(), new(), new());
                    foreach (var line in Child(n, PlayCommand(w, h)))
                    {
                        var f = line.Split(' ');
                        (f[0] == "fresh" ? p.Fresh : p.Revealed).Add(Parse(f[1]));
                        p.Late.Add(Parse(f[2]));
                    }
                    if (!empty.TryGetValue(key, out var e)) empty[key] = e = new();
                    foreach (var line in Child(n, FloorWindow.Command(FloorWindow.Mode.Clear, w, h, 1, FramesPerRound))) e.Add(Parse(line.Split(' ')[0]));
                }
            }
        }
        foreach (var (w, h) in Sizes)
        {
            foreach (var n in Counts)
            {
                var (fresh, revealed, late) = play[(w, h, n)];
                table.Add($"{w} x {h}, LP_NUM_THREADS={n}: CPU per paced frame",
                    $"empty window {empty[(w, h, n)].Median:F2} ms, play fresh {fresh.Median:F2} ms, fully revealed {revealed.Median:F2} ms; unpaced frame time p99 {late.Median:F1} ms",
                    n == RasteriserThreads.Default ? "the game's choice" : "");
            }
        }
    }

    static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    static (string, string[]) PlayCommand(int width, int height)
    {
        string[] args = [CommandName, $"{width}", $"{height}"];
        var program = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") return (program, [typeof(RasteriserThreadFigures).Assembly.Location, .. args]);
        return (program, args);
    }

    static List<string> Child(int threads, (string Program, string[] Args) command)
    {
        var info = new ProcessStartInfo(command.Program, command.Args) { RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment[RasteriserThreads.Variable] = $"{threads}";
        info.Environment["TESSERA_NO_AUDIO"] = "1";
        using var process = Process.Start(info)!;
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command.Args)} with {threads} threads failed ({process.ExitCode})");
        return lines;
    }

    /// <summary>The child: stage 0 in the window at one size, fresh then fully revealed; one line each: name, CPU ms per paced frame, p99 unpaced frame ms.</summary>
    public static int Run(string[] args)
    {
        var (width, height) = (int.Parse(args[0], CultureInfo.InvariantCulture), int.Parse(args[1], CultureInfo.InvariantCulture));
        using var backend = RaylibBackend.Open(Path.Combine(TesseraContent.DefaultContentFolder, "fonts", "VL-Gothic-Regular.ttf"));
        using var session = new StageSession(backend, stage: 0, paced: true);
        SetWindowSize(width, height);
        session.Frames(SettleFrames);
        if (GetScreenWidth() != width || GetScreenHeight() != height) return 3;
        void Round(string name)
        {
            session.Frames(SettleFrames);
            var start = CpuClock.ProcessMilliseconds;
            session.Frames(FramesPerRound);
            var cpu = (CpuClock.ProcessMilliseconds - start) / FramesPerRound;
            session.World.Clock.TargetFrameRate = 0;
            var frames = new Samples();
            for (var i = 0; i < FramesPerRound; i++) frames.Time(session.World.Step);
            session.World.Clock.TargetFrameRate = 60;
            Console.WriteLine(FormattableString.Invariant($"{name} {cpu:F3} {frames.Percentile(0.99):F2}"));
        }
        Round("fresh");
        session.Reveal(1.0);
        Round("revealed");
        return 0;
    }
}
