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
/// 1280 x 720, each round beside a round of the floor program drawing the
/// same picture (a screenshot of the game's, see <see cref="FloorWindow"/>)
/// and against an empty window of the bench's own measured in the same run
/// (before and after the screens, so a drifting machine moves both); the
/// pacer's own cost and jitter; the bytes a frame allocates with input held;
/// the longest frame around each of ten stage builds.
/// </summary>
public static class WindowFigures
{
    static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720)];
    const int Rounds = 3;
    const int FramesPerRound = 120;
    const int SettleFrames = 60;
    const int Builds = 10;
    const int FramesAfterBuild = 60;

    /// <summary>A screen that stands still costs at most this share of the empty window.</summary>
    const double StillGoal = 0.6;
    /// <summary>A popup over the frozen stage costs at most this many times the title.</summary>
    const double PopupGoal = 1.5;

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
        var empty = Sizes.Select(_ => new FloorRounds()).ToArray();
        var idle = Sizes.Select(_ => new FloorRounds()).ToArray();
        if (!screens)
        {
            // The pacer's rows and the memory the launch stands against are taken at the first size alone.
            empty[0].Measure(FloorWindow.Mode.Clear, Sizes[0], Rounds);
            AddPacerRows(table, empty[0]);
            return empty[0].PeakMemory;
        }
        void MeasureFloors()
        {
            for (var s = 0; s < Sizes.Length; s++)
            {
                empty[s].Measure(FloorWindow.Mode.Clear, Sizes[s], Rounds);
                idle[s].Measure(FloorWindow.Mode.Idle, Sizes[s], Rounds);
            }
        }
        MeasureFloors();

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
        var shown = new List<(string Name, Paired[] Cpu)>();
        string heldBytes, longestAfterBuild;
        var pictures = Directory.CreateTempSubdirectory("tessera-floor-").FullName;
        try
        {
            using (backend)
            using (var session = new StageSession(backend, stage: null, paced: true))
            {
                Paired[] Paced() => WindowFigures.Paced(session, Path.Combine(pictures, $"{shown.Count}"));
                shown.Add(("title", Paced()));
                // The hint popup opens a second into play, with the ad beside it.
                session.Run("tap ContinueButton", "wait 2.5");
                if (!session.Play.Popups.Hint.IsOpen) throw new InvalidOperationException("no hint popup a second into play");
                shown.Add(("play, a popup and an ad up", Paced()));
                session.Run("key escape down", "frames 2", "key escape up", "wait 0.5");
                shown.Add(("play, fresh stage 0", Paced()));
                session.Reveal(1.0);
                shown.Add(("play, stage 0 fully revealed", Paced()));
                // As if the review had been given, and with no centre ad or interstitial
                // to come, so the way to the map and back never stops for them.
                session.World.Session.Progress.Reviewed = true;
                session.World.Session.DataTable.CentreAdEvery = session.World.Session.DataTable.InterstitialEvery = int.MaxValue;
                ToMap(session);
                shown.Add(("map", Paced()));
                longestAfterBuild = LongestAroundBuilds(session);
                // Last, as walking may take the character anywhere.
                heldBytes = HeldInput.Describe(session);
            }
        }
        finally
        {
            Directory.Delete(pictures, recursive: true);
        }
        MeasureFloors();

        for (var s = 0; s < Sizes.Length; s++)
        {
            var (w, h) = Sizes[s];
            var floor = empty[s].Cpu.Median;
            table.Add($"empty window, {w} x {h}, CPU per paced frame", $"{floor:F2} ms; floor, no draw and no swap: {idle[s].Cpu.Median:F2} ms", "the measure");
            var title = shown[0].Cpu[s].Game.Median;
            foreach (var (name, cpu) in shown)
            {
                var game = cpu[s].Game.Median;
                var drawn = cpu[s].Floor.Median;
                var goal = name switch
                {
                    "title" or "map" => $"at most {StillGoal} x the empty window",
                    "play, a popup and an ad up" => $"at most {StillGoal} x the empty window and {PopupGoal} x the title",
                    _ => "at most the floor drawing it",
                };
                var againstTitle = name == "play, a popup and an ad up" ? $", {game / title:F2} x the title" : "";
                table.Add($"{name}, {w} x {h}, CPU per paced frame",
                    $"{game:F2} ms, {game / floor:F2} x the empty window{againstTitle}; floor drawing the picture every frame {drawn:F2} ms ({game / drawn:F2} x)", goal);
            }
        }
        AddPacerRows(table, empty[0]);
        table.Add("bytes allocated per frame, window, input held", heldBytes, "0");
        table.Add($"longest window frame around {Builds} stage builds (map return)", longestAfterBuild, "under 8 ms");
        return empty[0].PeakMemory;
    }

    static void AddPacerRows(ReportTable table, FloorRounds small)
    {
        table.Add("pacer: main thread CPU of the paced empty frame", $"{small.MainThread.Median:F2} ms", "at most 0.5 ms");
        table.Add("pacer: frame-to-frame jitter, 99th percentile", $"{small.Jitter.Median:F2} ms", "at most 1 ms");
    }

    /// <summary>The game's CPU per frame on one screen at one size, and the floor program's drawing the same picture, round by round.</summary>
    sealed record Paired(Samples Game, Samples Floor);

    /// <summary>
    /// CPU per paced frame of the whole process on the screen of the moment, at
    /// each size, its rounds interleaved with the floor program's drawing a
    /// screenshot of it: the medians of a few rounds.
    /// </summary>
    static Paired[] Paced(StageSession session, string picturePrefix)
    {
        var cpu = Sizes.Select(_ => new Paired(new Samples(), new Samples())).ToArray();
        for (var s = 0; s < Sizes.Length; s++)
        {
            SetWindowSize(Sizes[s].Width, Sizes[s].Height);
            session.Frames(SettleFrames);
            if (GetScreenWidth() != Sizes[s].Width || GetScreenHeight() != Sizes[s].Height)
                throw new InvalidOperationException($"the window came out {GetScreenWidth()}x{GetScreenHeight()} (is the display large enough?)");
            var picture = $"{picturePrefix}-{Sizes[s].Width}x{Sizes[s].Height}.png";
            if (!session.Backend.TrySaveScreenshot(picture, out var why)) throw new InvalidOperationException($"no screenshot for the floor: {why}");
            var floor = new FloorRounds();
            for (var r = 0; r < Rounds; r++)
            {
                // A few frames first: the floor's window lay over the game's, which then draws its picture again once.
                session.Frames(SettleFrames / 4);
                var start = CpuClock.ProcessMilliseconds;
                session.Frames(FramesPerRound);
                cpu[s].Game.Add((CpuClock.ProcessMilliseconds - start) / FramesPerRound);
                floor.Measure(FloorWindow.Mode.Picture, Sizes[s], 1, picture);
            }
            cpu[s] = cpu[s] with { Floor = floor.Cpu };
        }
        SetWindowSize(Sizes[0].Width, Sizes[0].Height);
        session.Frames(SettleFrames);
        return cpu;
    }

    /// <summary>
    /// From the map back to play, ten times: each return builds the stage
    /// again. The frames are timed unpaced, so each counts only its own work,
    /// from the tap until a second after play has settled: the longest, the
    /// most of it the main thread spent (the build's own work; the rest is the
    /// renderer finishing the picture), and, for scale, the longest of as many
    /// frames of play with no build.
    /// </summary>
    static string LongestAroundBuilds(StageSession session)
    {
        var frames = new Samples();
        var mainThread = new Samples();
        var byReturn = new List<string>();
        Samples returnFrames = new(), returnMain = new();
        void Timed()
        {
            var cpu = CpuClock.ThreadMilliseconds;
            var start = Stopwatch.GetTimestamp();
            session.World.Step();
            var wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var main = CpuClock.ThreadMilliseconds - cpu;
            frames.Add(wall);
            mainThread.Add(main);
            returnFrames.Add(wall);
            returnMain.Add(main);
        }
        for (var b = 0; b < Builds; b++)
        {
            (returnFrames, returnMain) = (new Samples(), new Samples());
            if (b > 0) ToMap(session);
            session.Run("tap CloseButton");
            session.World.Clock.TargetFrameRate = 0;
            var settled = 0;
            while (settled < FramesAfterBuild)
            {
                Timed();
                var playing = session.World.Session.Flow is { Current: GameScreen.Play, Next: GameScreen.None };
                settled = playing ? settled + 1 : 0;
            }
            byReturn.Add($"{returnFrames.Worst:F1} ({returnMain.Worst:F1})");
            session.World.Clock.TargetFrameRate = 60;
            // The hint popup of the stage's entry, closed.
            session.Run("wait 1.5");
            if (session.Play.Popups.Hint.IsOpen) session.Run("key escape down", "frames 2", "key escape up", "wait 0.5");
        }
        var play = new Samples();
        session.World.Clock.TargetFrameRate = 0;
        for (var f = 0; f < frames.Count; f++) play.Time(session.World.Step);
        session.World.Clock.TargetFrameRate = 60;
        return $"{frames.Worst:F2} ms (main thread at most {mainThread.Worst:F2} ms of a frame; the longest of each return, its main thread's in brackets: " +
            $"{string.Join(", ", byReturn)}); {frames.Count} frames of play without a build: at most {play.Worst:F2} ms";
    }

    static void ToMap(StageSession session)
    {
        session.Run("tap MenuButton", "wait 0.5", "tap MapButton", "wait 1.5");
        if (session.World.Session.Flow.Current != GameScreen.Map) throw new InvalidOperationException("the map did not open");
    }

    /// <summary>Rounds of the floor program, each run a process of its own.</summary>
    sealed class FloorRounds
    {
        public Samples Cpu { get; } = new();
        public Samples MainThread { get; } = new();
        public Samples Jitter { get; } = new();
        public double PeakMemory { get; private set; }

        public void Measure(FloorWindow.Mode mode, (int Width, int Height) size, int rounds, string? picture = null)
        {
            var (program, args) = FloorWindow.Command(mode, size.Width, size.Height, rounds, FramesPerRound, picture);
            var info = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, UseShellExecute = false };
            using var process = Process.Start(info)!;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                var f = line.Split(' ');
                Cpu.Add(double.Parse(f[0], CultureInfo.InvariantCulture));
                MainThread.Add(double.Parse(f[1], CultureInfo.InvariantCulture));
                Jitter.Add(double.Parse(f[2], CultureInfo.InvariantCulture));
                PeakMemory = Math.Max(PeakMemory, double.Parse(f[3], CultureInfo.InvariantCulture));
                if (f[4] != $"{size.Width}x{size.Height}") throw new InvalidOperationException($"the floor window came out {f[4]}, not {size.Width}x{size.Height} (is the display large enough?)");
            }
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"the floor program failed ({process.ExitCode})");
        }
    }
}
