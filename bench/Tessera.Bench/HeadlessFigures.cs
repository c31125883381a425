using System.Diagnostics;
using Tessera.Platform.Headless;

namespace Tessera.Bench;

/// <summary>Headless play on stage 0: frames per second and bytes allocated per frame while walking to and fro, and the stage build.</summary>
public static class HeadlessFigures
{
    const int WARM_UP_FRAMES = 3000;
    const int MEASURED_FRAMES = 30000;
    const int TURN_EVERY = 90;
    const int WARM_UP_BUILDS = 40;
    const int MEASURED_BUILDS = 40;

    public static void Measure(ReportTable table)
    {
        using var backend = new HeadlessBackend();
        using var session = new StageSession(backend);

        session.Play.walk_on = 1;
        for (var i = 0; i < WARM_UP_FRAMES; i++) Walk(session, i);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MEASURED_FRAMES; i++) Walk(session, i);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        table.Add("headless play, frames per second", $"{MEASURED_FRAMES / seconds:N0}", "over 20,000");
        table.Add("bytes allocated per frame, headless", $"{(double)bytes / MEASURED_FRAMES:N0}", "0");
        session.Play.walk_on = 0;
        table.Add("bytes allocated per frame, headless, input held", HeldInput.Describe(session), "0");

        for (var i = 0; i < WARM_UP_BUILDS; i++) Build(session);
        var builds = new Samples();
        long buildBytes = 0;
        for (var i = 0; i < MEASURED_BUILDS; i++)
        {
            session.EmptyTheStage();
            var before = GC.GetAllocatedBytesForCurrentThread();
            builds.Time(() => session.Play.setGame(session.Stage));
            buildBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        table.Add("setGame (median of 40)", $"{builds.Median:F2} ms, {buildBytes / MEASURED_BUILDS / 1024.0:N0} KB allocated", "under 1 ms");
    }

    /// <summary>A frame of walking that turns round now and then, so the character keeps moving through the stage.</summary>
    static void Walk(StageSession session, int frame)
    {
        if (frame % TURN_EVERY == 0) session.Play.walk_type = frame / TURN_EVERY % 2;
        session.World.Step();
    }

    static void Build(StageSession session)
    {
        session.EmptyTheStage();
        session.Play.setGame(session.Stage);
    }
}
