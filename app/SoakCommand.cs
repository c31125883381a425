using System.CommandLine;
using Tessera.Content.Scene;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.App;

/// <summary>
/// <c>tessera soak</c>: plays every stage headless with seeded random input
/// for a long stretch of game time (an hour unless told), reporting each game
/// minute; exits 0 only when nothing went wrong and the record left behind is
/// whole. It plays in a fresh folder unless --data-dir names one.
/// </summary>
static class SoakCommand
{
    /// <summary>One hour of game time at 60 frames a second.</summary>
    public const long DefaultFrames = 60 * 60 * 60;

    public static Command Create()
    {
        var frames = OptionValues.Count("--frames", $"Play N frames of 1/60 s ({DefaultFrames}, an hour of game time, unless given).");
        var seed = OptionValues.Count("--seed", "Seed of the random input and of the game's own random numbers (1 unless given).");
        var dataDir = OptionValues.Folder("--data-dir", "Play on the record in DIR instead of a fresh folder.");
        var stagesDir = OptionValues.Folder("--stages", "Play the stage pictures in DIR instead of the game's own.");
        var soak = new Command("soak", "Play every stage headless with random input for a long time and check that nothing breaks.") { frames, seed, dataDir, stagesDir };
        soak.SetAction(run =>
        {
            var options = new RunOptions { Mode = Mode.Headless, DataDir = run.GetValue(dataDir) ?? FreshFolder(), StagesDir = run.GetValue(stagesDir) };
            var s = (int)Math.Min(int.MaxValue, run.GetValue(seed) ?? 1);
            using var content = Launcher.EmbeddedContent(options)!;
            // The soak changes the settings at random: it keeps them in its own folder, never in the player's.
            var worldOptions = Launcher.WorldOptionsFor(options with { ContentUrl = Launcher.ContentUrl(content) }, echoLog: false) with
            {
                RandomSeed = s,
                ConfigFolder = Path.Combine(options.DataDir, "config"),
            };
            using var backend = new HeadlessBackend(options.ScreenWidth, options.ScreenHeight, options.FrameTime);
            using var world = World.Boot(worldOptions, backend, new TesseraContent());
            return new SoakPlayer(world, backend, s, run.GetValue(frames) ?? DefaultFrames, run.InvocationConfiguration.Output).Play() ? 0 : 1;
        });
        return soak;
    }

    static string FreshFolder() => Path.Combine(Path.GetTempPath(), "tessera-soak-" + Guid.NewGuid().ToString("N")[..8]);
}
