using BenchmarkDotNet.Attributes;
using Tessera.Platform.Headless;
using Tessera.Play;

namespace Tessera.Bench;

/// <summary>
/// The play screen on the shipped stage 0, headless (no drawing): building the
/// whole stage (4096 cell objects, the palette's materials, the specials) and
/// one frame of play with the character walking into the tree that ends the
/// world to the west.
/// </summary>
[MemoryDiagnoser]
#pragma warning disable CA1001 // the benchmark process ends after the run, taking the headless world with it
public class PlayBenchmarks
{
    const int WarmUpBuilds = 40;

    HeadlessBackend? backend;
    StageSession? session;

    [GlobalSetup]
    public void Boot()
    {
        backend = new HeadlessBackend();
        session = new StageSession(backend);
        session.Play.Walk.Start(WalkSide.Left);
        session.Frames(60); // against the tree trunk

        // A stage build is measured one call at a time; build it often enough
        // first that it runs fully compiled, as it does in a long session.
        for (var i = 0; i < WarmUpBuilds; i++)
        {
            EmptyTheStage();
            SetGame();
        }
    }

    [IterationSetup(Target = nameof(SetGame))]
    public void EmptyTheStage() => session!.EmptyTheStage();

    [Benchmark]
    public void SetGame() => session!.Play.BuildStage(session.Stage);

    [Benchmark]
    public void PlayFrame() => session!.World.Step();

    [GlobalCleanup]
    public void Close()
    {
        session?.Dispose();
        backend?.Dispose();
    }
}
