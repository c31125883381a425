/*
 * Builds the command tree that turns the program's arguments into either one run of the game or
 * one subcommand. The root's options are local objects that its validator and its action both
 * capture, and they serve as the keys by which parsed values are read back. The validator reports
 * option mixes that make no sense, and the action folds the parsed values over the defaults of
 * RunOptions and hands the result to Launcher.RunGame. Subcommands bring their own options and
 * actions, sharing only the definition of the data folder option.
 */
using System.CommandLine;
using System.CommandLine.Invocation;

namespace Tessera.App;

/// <summary>
/// The tessera command line: the game itself (in its window, or headless) and its subcommands.
/// Each subcommand is built in a file of its own and added here.
/// </summary>
static class TesseraCommand
{
    public static RootCommand Create()
    {
        var headless = new Option<bool>("--headless") { Description = "Run with no window, on a virtual screen at a fixed frame time; the log goes to standard output." };
        var script = OptionValues.File("--script", "Play the script FILE (see Scripts in the README).");
        var dataDir = DataFolderOption();
        var contentUrl = OptionValues.HttpAddress("--content-url", "Download the game's content from the server at URL.");
        var stage = OptionValues.Stage("--stage", "Start in play on stage N instead of at the title.");
        var stagesDir = OptionValues.Folder("--stages", "Read the stage pictures from DIR instead of the game's own.");
        var frameTime = OptionValues.Seconds("--frame-time", "Headless: the game time of one frame (1/60 s unless given).");
        var maxFrames = OptionValues.Count("--max-frames", $"Headless: end the run after N frames ({RunOptions.DefaultMaxFrames} unless given).");
        var screen = OptionValues.Screen("--screen", "Headless: the size of the virtual screen (540x960 unless given).");

        // An option is recognised on the command line only if it is listed here; declaring it
        // above is not enough.
        var root = new RootCommand("Tessera: walk, jump and uncover eight pictures made of cubes.")
        {
            headless, script, dataDir, contentUrl, stage, stagesDir, frameTime, maxFrames, screen,
        };
        // Without --headless, each headless-only option that was given adds its own error, so
        // "--max-frames 100 --screen 800x600" yields two.
        root.Validators.Add(run =>
        {
            if (run.GetValue(headless)) return;
            foreach (var headlessOnly in new Option[] { frameTime, maxFrames, screen })
            {
                // The three options hold different value types, so presence is tested through the
                // result, which needs no type and is null when the option was not given.
                if (run.GetResult(headlessOnly) != null)
                    run.AddError($"{headlessOnly.Name} goes with --headless");
            }
        });
        root.SetAction(run =>
        {
            // Source of the fallbacks: "--headless --max-frames 100" keeps 1/60 s and 540x960 and
            // changes only the frame limit. Stage has no fallback, since null means starting at
            // the title.
            var usual = new RunOptions();
            var (width, height) = run.GetValue(screen) ?? (usual.ScreenWidth, usual.ScreenHeight);
            return Launcher.RunGame(usual with
            {
                Mode = run.GetValue(headless) ? Mode.Headless : Mode.Window,
                ScriptFile = run.GetValue(script),
                DataDir = run.GetValue(dataDir),
                ContentUrl = run.GetValue(contentUrl),
                Stage = run.GetValue(stage),
                StagesDir = run.GetValue(stagesDir),
                FrameTime = run.GetValue(frameTime) ?? usual.FrameTime,
                MaxFrames = run.GetValue(maxFrames) ?? usual.MaxFrames,
                ScreenWidth = width,
                ScreenHeight = height,
            }, run.InvocationConfiguration.Output, run.InvocationConfiguration.Error);
        });

        // The game's own version, also where the entry assembly is another (a test host).
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion();

        root.Subcommands.Add(PrefsCommand.Create());
        root.Subcommands.Add(SoakCommand.Create());
        root.Subcommands.Add(RemindersCommand.Create());
        root.Subcommands.Add(ServeCommand.Create());
        root.Subcommands.Add(CheckStagesCommand.Create());
        return root;
    }

    /// <summary>
    /// Takes the place of the library's version action, which would print the version of the entry
    /// assembly.
    /// </summary>
    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Text);
            return 0;
        }
    }

    /// <summary>The data folder, shared by the game and the subcommands that read what it saved.</summary>
    public static Option<string?> DataFolderOption() =>
        OptionValues.Folder("--data-dir", "Keep the saved record, the log and the event log in DIR instead of the player's data folder.");
}
