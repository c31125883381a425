using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Backend;
using Tessera.Platform.Headless;
using Tessera.Platform.Images;
using Tessera.Platform.Raylib;
using Tessera.Platform.Scene;
using Tessera.Platform.Scripting;
using Tessera.Platform.Storage;

namespace Tessera.App;

/// <summary>The tessera command: the game in a window, headless, or the stored record.</summary>
public static class Launcher
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var options = CommandLine.Parse(args);
            return options.Mode switch
            {
                Mode.Prefs => PrintPrefs(options, stdout),
                Mode.Headless => RunHeadless(options, stdout),
                _ => RunWindow(options, stdout),
            };
        }
        catch (Exception e) when (e is UsageException or ScriptException or SceneContentException or PictureLoadException or WindowUnavailableException or IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, e.Message);
        }
    }

    static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"tessera: {reason}");
        return 2;
    }

    static int PrintPrefs(CommandLine options, TextWriter stdout)
    {
        var store = PreferenceStore.Open(DataFolder(options), line => Console.Error.WriteLine(line));
        stdout.WriteLine(store.ToJson());
        return 0;
    }

    static int RunHeadless(CommandLine options, TextWriter stdout)
    {
        var script = options.ScriptFile == null ? null : ScriptParser.Parse(ReadScript(options.ScriptFile), options.ScriptFile);
        using var backend = new HeadlessBackend(options.ScreenWidth, options.ScreenHeight, options.FrameTime);
        using var world = World.Boot(WorldOptionsFor(options, echoLog: true), backend, new TesseraContent());
        new RunLoop(world, backend, stdout, StateReport.Json, options.MaxFrames).Run(script);
        return 0;
    }

    /// <summary>The game in its window, at the normal frame pace, under a script or played by hand.</summary>
    static int RunWindow(CommandLine options, TextWriter stdout)
    {
        var script = options.ScriptFile == null ? null : ScriptParser.Parse(ReadScript(options.ScriptFile), options.ScriptFile);
        var worldOptions = WorldOptionsFor(options, echoLog: true);
        using var backend = RaylibBackend.Open(Path.Combine(worldOptions.ContentFolder, "fonts", "VL-Gothic-Regular.ttf"));
        using var world = World.Boot(worldOptions, backend, new TesseraContent());
        new RunLoop(world, backend, stdout, StateReport.Json, long.MaxValue).Run(script);
        return 0;
    }

    public static WorldOptions WorldOptionsFor(CommandLine options, bool echoLog)
    {
        var settings = new Dictionary<string, string>();
        if (options.ContentUrl != null) settings[ConnectionCode.CONTENT_SERVER_SETTING] = options.ContentUrl;
        if (options.Stage is { } stage) settings[GameSettings.START_STAGE] = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (options.StagesDir != null) settings[GameSettings.STAGES_FOLDER] = Path.GetFullPath(options.StagesDir);
        return new WorldOptions
        {
            DataFolder = DataFolder(options),
            ContentFolder = TesseraContent.DefaultContentFolder,
            EchoLog = echoLog,
            Settings = settings,
        };
    }

    static string DataFolder(CommandLine options) => options.DataDir ?? WorldOptions.DefaultDataFolder();

    static string[] ReadScript(string path) =>
        File.Exists(path) ? File.ReadAllLines(path) : throw new UsageException($"script {path}: file not found");
}
