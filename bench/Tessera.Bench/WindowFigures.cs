using System.Diagnostics;
using System.Globalization;
using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Platform.Raylib;
using static Raylib_cs.Raylib;

namespace Tessera.Bench;

/// <summary>
/// The game in its window, paced at 60 frames a second as a player runs it:
/// the CPU each screen costs the whole process per frame, at 540 x 960 and
/// 1080 x 1920, against an empty Raylib window of the bench's own measured in
/// the same run (before and after the screens, so a drifting machine moves
/// both); the pacer's own cost and jitter; the bytes a frame allocates with
/// input held; the longest frame around each of ten stage builds.
/// </summary>
public static class WindowFigures
{
    static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];
    const int Rounds = 3;
    const int FramesPerRound = 120;
    const int SettleFrames = 60;
    const int Builds = 10;
    const int FramesAfterBuild = 60;
    const double GoalRatio = 1.3;

    /// <summary>
    /// Adds the rows (only the empty window's without <paramref name="screens"/>); returns the empty window's peak
    /// memory in MiB, for the launch's row to stand against.
    /// </summary>
    public static double? Measure(ReportTable table, bool screens)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            table.Add("window figures", "skipped: no display (run under xvfb-run for them)", "");
            return null;
        }
        var empty = Sizes.Select(_ => new EmptyRounds()).ToArray();
        if (!screens)
        {
            // The pacer's rows and the memory the launch stands against are taken at the first size alone.
            empty[0].Measure(Sizes[0]);
            AddPacerRows(table, empty[0]);
            return empty[0].PeakMemory;
        }
        for (var s = 0; s < Sizes.Length; s++) empty[s].Measure(Sizes[s]);

        RaylibBackend backend;
        try
        {
            backend = RaylibBackend.Open(Path.Combine(TesseraContent.DefaultContentFolder, "fonts", "VL-Gothic-Regular.ttf"));
        }
        catch (WindowUnavailableException e)
        {
            table.Add("window figures", $"skipped: {e.Message}", "");
            return null;
        }
        var shown = new List<(string Name, Samples[] Cpu)>();
        string heldBytes, longestAfterBuild;
        using (backend)
        using (var session = new StageSession(backend, stage: null, paced: true))
        {
            shown.Add(("title", Paced(session)));
            // The hint popup opens a second into play, with the ad beside it.
            session.Run("tap ContinueButton", "wait 2.5");
            if (!session.Play.HintOpen) throw new InvalidOperationException("no hint popup a second into play");
            shown.Add(("play, a popup and an ad up", Paced(session)));
            session.Run("key escape down", "frames 2", "key escape up", "wait 0.5");
            shown.Add(("play, fresh stage 0", Paced(session)));
            session.Reveal(1.0);
            shown.Add(("play, stage 0 fully revealed", Paced(session)));
            // As if the review had been given, and with no centre ad or interstitial
            // to come, so the way to the map and back never stops for them.
            session.Main.SavedReviewed = 1;
            session.World.Session.DataTable.CentreAdEvery = session.World.Session.DataTable.InterstitialEvery = int.MaxValue;
            ToMap(session);
            shown.Add(("map", Paced(session)));
            longestAfterBuild = $"{LongestAroundBuilds(session):F2} ms";
            // Last, as walking may take the character anywhere.
            heldBytes = HeldInput.Describe(session);
        }
        for (var s = 0; s < Sizes.Length; s++) empty[s].Measure(Sizes[s]);

        for (var s = 0; s < Sizes.Length; s++)
        {
            var (w, h) = Sizes[s];
            var floor = empty[s].Cpu.Median;
            table.Add($"empty window, {w} x {h}, CPU per paced frame", $"{floor:F2} ms", "the floor");
            foreach (var (name, cpu) in shown)
                table.Add($"{name}, {w} x {h}, CPU per paced frame", $"{cpu[s].Median:F2} ms, {cpu[s].Median / floor:F2} x the empty window", $"at most {GoalRatio} x");
        }
        AddPacerRows(table, empty[0]);
        table.Add("bytes allocated per frame, window, input held", heldBytes, "0");
        table.Add($"longest window frame around {Builds} stage builds (map return)", longestAfterBuild, "under 8 ms");
        return empty[0].PeakMemory;
    }

    static void AddPacerRows(ReportTable table, EmptyRounds small)
    {
        table.Add("pacer: main thread CPU of the paced empty frame", $"{small.MainThread.Median:F2} ms", "at most 0.5 ms");
        table.Add("pacer: frame-to-frame jitter, 99th percentile", $"{small.Jitter.Median:F2} ms", "at most 1 ms");
    }

    /// <summary>CPU per paced frame of the whole process on the screen of the moment, at each size: the median of a few rounds.</summary>
    static Samples[] Paced(StageSession session)
    {
        var cpu = Sizes.Select(_ => new Samples()).ToArray();
        for (var s = 0; s < Sizes.Length; s++)
        {
            SetWindowSize(Sizes[s].Width, Sizes[s].Height);
            session.Frames(SettleFrames);
            if (GetScreenWidth() != Sizes[s].Width || GetScreenHeight() != Sizes[s].Height)
                throw new InvalidOperationException($"the window came out {GetScreenWidth()}x{GetScreenHeight()} (is the display large enough?)");
            for (var r = 0; r < Rounds; r++)
            {
                var start = CpuClock.ProcessMilliseconds;
                session.Frames(FramesPerRound);
                cpu[s].Add((CpuClock.ProcessMilliseconds - start) / FramesPerRound);
            }
        }
        SetWindowSize(Sizes[0].Width, Sizes[0].Height);
        session.Frames(SettleFrames);
        return cpu;
    }

    /// <summary>
    /// From the map back to play, ten times: each return builds the stage
    /// again. The frames are timed unpaced, so each counts only its own work,
    /// from the tap until a second after play has settled.
    /// </summary>
    static double LongestAroundBuilds(StageSession session)
    {
        var frames = new Samples();
        for (var b = 0; b < Builds; b++)
        {
            if (b > 0) ToMap(session);
            session.Run("tap CloseButton");
            session.World.Clock.TargetFrameRate = 0;
            var settled = 0;
            while (settled < FramesAfterBuild)
            {
                frames.Time(session.World.Step);
                var playing = session.Main.CurrentScreen == MainController.ScreenPlay && session.Main.NextScreen == 0;
                settled = playing ? settled + 1 : 0;
            }
            session.World.Clock.TargetFrameRate = 60;
            // The hint popup of the stage's entry, closed.
            session.Run("wait 1.5");
            if (session.Play.HintOpen) session.Run("key escape down", "frames 2", "key escape up", "wait 0.5");
        }
        return frames.Worst;
    }

    static void ToMap(StageSession session)
    {
        session.Run("tap MenuButton", "wait 0.5", "tap MapButton", "wait 1.5");
        if (session.Main.CurrentScreen != MainController.ScreenMap) throw new InvalidOperationException("the map did not open");
    }

    /// <summary>The empty window's rounds at one size, each a run of the bench's own program.</summary>
    sealed class EmptyRounds
    {
        public Samples Cpu { get; } = new();
        public Samples MainThread { get; } = new();
        public Samples Jitter { get; } = new();
        public double PeakMemory { get; private set; }

        public void Measure((int Width, int Height) size)
        {
            var (program, args) = EmptyWindow.Command(size.Width, size.Height, Rounds, FramesPerRound);
            var info = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, UseShellExecute = false };
            using var process = Process.Start(info)!;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                var f = line.Split(' ');
                Cpu.Add(double.Parse(f[0], CultureInfo.InvariantCulture));
                MainThread.Add(double.Parse(f[1], CultureInfo.InvariantCulture));
                Jitter.Add(double.Parse(f[2], CultureInfo.InvariantCulture));
                PeakMemory = Math.Max(PeakMemory, double.Parse(f[3], CultureInfo.InvariantCulture));
                if (f[4] != $"{size.Width}x{size.Height}") throw new InvalidOperationException($"the empty window came out {f[4]}, not {size.Width}x{size.Height} (is the display large enough?)");
            }
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"the empty window program failed ({process.ExitCode})");
        }
    }
}
