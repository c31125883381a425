using System.CommandLine;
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
        // No response files: an argument that starts with @ is a value like any other, never a file to read options from.
        var parsed = TesseraCommand.Create().Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
            return Fail(stderr, $"{parsed.Errors[0].Message} (tessera --help lists the options)");
        try
        {
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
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

    /// <summary>The game itself, in its window or headless.</summary>
    public static int RunGame(RunOptions options, TextWriter stdout) =>
        options.Mode == Mode.Headless ? RunHeadless(options, stdout) : RunWindow(options, stdout);

    static int RunHeadless(RunOptions options, TextWriter stdout)
    {
        var script = options.ScriptFile == null ? null : ScriptParser.Parse(ReadScript(options.ScriptFile), options.ScriptFile);
        using var backend = new HeadlessBackend(options.ScreenWidth, options.ScreenHeight, options.FrameTime);
        using var world = World.Boot(WorldOptionsFor(options, echoLog: true), backend, new TesseraContent());
        new RunLoop(world, backend, stdout, StateReport.Json, options.MaxFrames).Run(script);
        return 0;
    }

    /// <summary>The game in its window, at the normal frame pace, under a script or played by hand.</summary>
    static int RunWindow(RunOptions options, TextWriter stdout)
    {
        var script = options.ScriptFile == null ? null : ScriptParser.Parse(ReadScript(options.ScriptFile), options.ScriptFile);
        // Only the window saves shared pictures into the player's pictures folder; headless runs record the share.
        var worldOptions = WorldOptionsFor(options, echoLog: true) with { PicturesFolder = WorldOptions.DefaultPicturesFolder() };
        using var backend = RaylibBackend.Open(Path.Combine(worldOptions.ContentFolder, "fonts", "VL-Gothic-Regular.ttf"));
        using var world = World.Boot(worldOptions, backend, new TesseraContent());
        new RunLoop(world, backend, stdout, StateReport.Json, long.MaxValue).Run(script);
        return 0;
    }

    public static WorldOptions WorldOptionsFor(RunOptions options, bool echoLog)
    {
        var settings = new Dictionary<string, string>();
        if (options.ContentUrl != null) settings[ConnectionCode.CONTENT_SERVER_SETTING] = options.ContentUrl;
        if (options.Stage is { } stage) settings[GameSettings.START_STAGE] = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (options.StagesDir != null) settings[GameSettings.STAGES_FOLDER] = Path.GetFullPath(options.StagesDir);
        var worldOptions = new WorldOptions
        {
            DataFolder = DataFolder(options.DataDir),
            ContentFolder = TesseraContent.DefaultContentFolder,
            EchoLog = echoLog,
            Settings = settings,
        };
        // A chosen data folder keeps the run's cache beside it; otherwise the player's cache folder.
        return options.DataDir == null ? worldOptions with { CacheFolder = WorldOptions.DefaultCacheFolder() } : worldOptions;
    }

    public static string DataFolder(string? dataDir) => dataDir ?? WorldOptions.DefaultDataFolder();

    static string[] ReadScript(string path) =>
        File.Exists(path) ? File.ReadAllLines(path) : throw new UsageException($"script {path}: file not found");
}
