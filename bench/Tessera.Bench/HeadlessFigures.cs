/*
 * Plays one headless session on the calling thread and adds its figures to the report table. The
 * session is shared by all the measurements, so their order matters: walking first, then held
 * input, then stage builds, which empty the stage. Each is warmed up before it is counted, here
 * or, for held input, in HeldInput.
 */
using System.Diagnostics;
using Tessera.Platform.Headless;
using Tessera.Play;

namespace Tessera.Bench;

/// <summary>Headless play on stage 0: frames per second and bytes allocated per frame while walking to and fro, and the stage build.</summary>
public static class HeadlessFigures
{
    const int WarmUpFrames = 3000;
    const int MeasuredFrames = 30000;
    const int TurnEvery = 90;
    const int WarmUpBuilds = 40;
    const int MeasuredBuilds = 40;

    public static void Measure(ReportTable table)
    {
        using var backend = new HeadlessBackend();
        using var session = new StageSession(backend);

        session.Play.Walk.Start(WalkSide.Left);
        for (var i = 0; i < WarmUpFrames; i++) Walk(session, i);
        // This counter covers the calling thread alone, so allocations on other threads do not
        // show in the figure.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) Walk(session, i);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        table.Add("headless play, frames per second", $"{MeasuredFrames / seconds:N0}", "over 20,000");
        table.Add("bytes allocated per frame, headless", $"{(double)bytes / MeasuredFrames:N0}", "0");
        // Ends the scripted walk, so that the held-input figure is not measured on top of it.
        session.Play.Walk.Stop();
        table.Add("bytes allocated per frame, headless, input held", HeldInput.Describe(session), "0");

        for (var i = 0; i < WarmUpBuilds; i++) Build(session);
        var builds = new Samples();
        long buildBytes = 0;
        for (var i = 0; i < MeasuredBuilds; i++)
        {
            // Emptying comes before both readings, so neither the time nor the bytes include it;
            // the bytes do include what Time itself allocates.
            session.EmptyTheStage();
            var before = GC.GetAllocatedBytesForCurrentThread();
            builds.Time(() => session.Play.BuildStage(session.Stage));
            buildBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The 40 in the label is plain text and must be kept equal to MeasuredBuilds.
        table.Add("setGame (median of 40)", $"{builds.Median:F2} ms, {buildBytes / MeasuredBuilds / 1024.0:N0} KB allocated", "under 1 ms");
    }

    /// <summary>A frame of walking that turns round now and then, so the character keeps moving through the stage.</summary>
    static void Walk(StageSession session, int frame)
    {
        // Frames 0 to 89 give side 0, 90 to 179 side 1, 180 side 0 again; between turns the walk
        // carries on.
        if (frame % TurnEvery == 0) session.Play.Walk.Start((WalkSide)(frame / TurnEvery % 2));
        session.World.Step();
    }

    static void Build(StageSession session)
    {
        session.EmptyTheStage();
        session.Play.BuildStage(session.Stage);
    }
}
