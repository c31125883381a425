using Tessera.Content.Scene;
using Tessera.Platform.Raylib;
using static Raylib_cs.Raylib;

namespace Tessera.Bench;

/// <summary>
/// Frames in the window on stage 0, unpaced, against the empty-frame floor
/// (clear and swap) measured in the same run, the two interleaved in rounds so
/// that a busy machine slows both alike: a fresh stage, then 25, 50 and 100 %
/// of the cells revealed with the camera pulled fully back; the bytes a frame
/// allocates; the longest frame in the second after a stage build.
/// </summary>
public static class WindowFigures
{
    const int ROUNDS = 12;
    const int FRAMES_PER_ROUND = 40;
    const int SETTLE_FRAMES = 60;
    const int BUILDS = 6;
    const int FRAMES_AFTER_BUILD = 60;

    public static void Measure(ReportTable table)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            table.Add("window figures", "skipped: no display (run under xvfb-run for them)", "");
            return;
        }
        RaylibBackend backend;
        try
        {
            backend = RaylibBackend.Open(Path.Combine(TesseraContent.DefaultContentFolder, "fonts", "VL-Gothic-Regular.ttf"));
        }
        catch (WindowUnavailableException e)
        {
            table.Add("window figures", $"skipped: {e.Message}", "");
            return;
        }
        using (backend)
        using (var session = new StageSession(backend))
        {
            session.Frames(SETTLE_FRAMES);
            var floor = new Samples();
            var fresh = Against(session, floor);
            table.Add("empty frame (clear and swap)", $"{floor.Median:F2} ms", "the floor");
            table.Add("frame work, fresh stage", Versus(fresh, floor), "at most 1.5 x the floor");

            var bytes = GC.GetAllocatedBytesForCurrentThread();
            session.Frames(ROUNDS * FRAMES_PER_ROUND);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            table.Add("bytes allocated per frame, window", $"{(double)bytes / (ROUNDS * FRAMES_PER_ROUND):N0}", "0");

            foreach (var share in new[] { 0.25, 0.5, 1.0 })
            {
                session.Reveal(share);
                session.Frames(SETTLE_FRAMES);
                var shareFloor = new Samples();
                var work = Against(session, shareFloor);
                table.Add($"frame work, {share:P0} revealed", Versus(work, shareFloor), share == 1.0 ? "at most 2 x the floor" : "flat in the revealed share");
            }

            var afterBuild = new Samples();
            for (var b = 0; b < BUILDS; b++)
            {
                session.EmptyTheStage();
                session.Play.setGame(session.Stage);
                session.Reveal(1.0);
                for (var i = 0; i < FRAMES_AFTER_BUILD; i++) afterBuild.Time(session.World.Step);
            }
            table.Add("longest frame in the second after a stage build", $"{afterBuild.Worst:F2} ms", "under 8 ms");
        }
    }

    /// <summary>Rounds of empty frames and of game frames in turn; the game frames' samples are returned, the empty ones go to <paramref name="floor"/>.</summary>
    static Samples Against(StageSession session, Samples floor)
    {
        var work = new Samples();
        for (var r = 0; r < ROUNDS; r++)
        {
            for (var i = 0; i < FRAMES_PER_ROUND; i++) floor.Time(EmptyFrame);
            for (var i = 0; i < FRAMES_PER_ROUND; i++) work.Time(session.World.Step);
        }
        return work;
    }

    static void EmptyFrame()
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();
    }

    static string Versus(Samples work, Samples floor) => $"{work.Median:F2} ms, {work.Median / floor.Median:F1} x the floor";
}
