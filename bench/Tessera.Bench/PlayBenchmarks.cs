using BenchmarkDotNet.Attributes;
using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Platform;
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
public class PlayBenchmarks
{
    const int STAGE = 0;
    const int WARM_UP_BUILDS = 40;

    string dataFolder = "";
    HeadlessBackend? backend;
    World? world;
    PlayCode? playCode;

    [GlobalSetup]
    public void Boot()
    {
        dataFolder = Directory.CreateTempSubdirectory("tessera-bench-").FullName;
        backend = new HeadlessBackend();
        world = World.Boot(new WorldOptions
        {
            DataFolder = dataFolder,
            ContentFolder = TesseraContent.DefaultContentFolder,
            RandomSeed = 1,
            Settings = new Dictionary<string, string> { [GameSettings.START_STAGE] = STAGE.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        }, backend, new TesseraContent());
        world.Step(); // the play screen opens and builds the stage
        playCode = MainProcessCode.playCode!;
        for (var i = 0; i < 120; i++) world.Step(); // past the hint delay
        PlayCode.walk_on = 1;
        PlayCode.walk_type = 0;
        for (var i = 0; i < 60; i++) world.Step(); // against the tree trunk

        // A stage build is measured one call at a time; build it often enough
        // first that it runs fully compiled, as it does in a long session.
        for (var i = 0; i < WARM_UP_BUILDS; i++)
        {
            EmptyTheStage();
            SetGame();
        }
    }

    /// <summary>A stage change empties the slots first; one frame lets the engine drop the destroyed objects.</summary>
    [IterationSetup(Target = nameof(SetGame))]
    public void EmptyTheStage()
    {
        playCode!.destroyGame();
        world!.Step();
    }

    [Benchmark]
    public void SetGame() => playCode!.setGame(STAGE);

    [Benchmark]
    public void PlayFrame() => world!.Step();

    [GlobalCleanup]
    public void Close()
    {
        world?.Dispose();
        backend?.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }
}
