using System.CommandLine;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Platform.Images;
using Tessera.Platform.Raylib;
using Tessera.Platform.Scene;
using Tessera.Platform.Scripting;
using Tessera.Platform.Web;
using Tessera.Platform.Storage;
using Tessera.Services;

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
        catch (Exception e) when (IsStated(e))
        {
            return Fail(stderr, e.Message);
        }
    }

    /// <summary>The errors that end a command with their one-line reason; any other is a crash.</summary>
    static bool IsStated(Exception e) =>
        e is UsageException or ScriptException or SceneContentException or PictureLoadException or WindowUnavailableException or IOException or UnauthorizedAccessException;

    static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"tessera: {reason}");
        return 2;
    }

    /// <summary>The game itself, in its window or headless; an error nothing handled on the way ends in a crash report.</summary>
    public static int RunGame(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            return options.Mode == Mode.Headless ? RunHeadless(options, stdout, stderr) : RunWindow(options, stdout, stderr);
        }
        catch (Exception e) when (!IsStated(e))
        {
            var desktop = options.Mode == Mode.Window && DesktopAllowed ? DesktopReminders.System(_ => { }, TesseraContent.DefaultContentFolder) : null;
            return CrashReport.Handle(e, RecordFolder(options.DataDir, options.StagesDir), options.Mode, stderr, desktop);
        }
        finally
        {
            // The world as far as it came, kept for the report's log lines; disposing it saves nothing.
            World.CurrentOrNull?.Dispose();
        }
    }

    static int RunHeadless(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var script = options.ScriptFile == null ? null : ScriptParser.Parse(ReadScript(options.ScriptFile), options.ScriptFile);
        using var content = EmbeddedContent(options);
        using var backend = new HeadlessBackend(options.ScreenWidth, options.ScreenHeight, options.FrameTime);
        var worldOptions = WorldOptionsFor(options with { ContentUrl = options.ContentUrl ?? ContentUrl(content) }, echoLog: true);
        var carried = CarryOverOldPackFolder(options);
        // The world stays current for RunGame to dispose, after a crash report has read its log.
        var world = World.Boot(worldOptions, backend, new TesseraContent());
        if (carried != null) Log.Write(carried);
        new RunLoop(world, backend, stdout, () => StateReport.Json(world), options.MaxFrames).Run(script);
        return BootOutcome(world, stderr);
    }

    /// <summary>
    /// With no --content-url the game's own content is answered inside the
    /// process, through the same download code and with the same headers as
    /// from a content server, without starting one (the server's web stack
    /// would cost every launch its memory and threads: only tessera serve runs it).
    /// </summary>
    internal static LocalContent? EmbeddedContent(RunOptions options) =>
        options.ContentUrl == null ? LocalContent.Serve(ServeCommand.ShippedRoot) : null;

    internal static string? ContentUrl(LocalContent? content) => content?.Address.ToString().TrimEnd('/');

    /// <summary>A run that ended on the boot screen's error popup failed: one line says what and where.</summary>
    static int BootOutcome(World world, TextWriter stderr)
    {
        if (world.Session.Main.BootController is not { Failed: true }) return 0;
        var download = world.Session.Download;
        stderr.WriteLine($"tessera: the data table could not be downloaded from {download.Address}: {download.FailureReason}");
        return 1;
    }

    /// <summary>The game in its window, at the normal frame pace, under a script or played by hand.</summary>
    static int RunWindow(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var script = options.ScriptFile == null ? null : ScriptParser.Parse(ReadScript(options.ScriptFile), options.ScriptFile);
        var settings = DesktopSettings.Load(DesktopSettings.DefaultFolder());
        using var backend = RaylibBackend.Open(Path.Combine(TesseraContent.DefaultContentFolder, "fonts", "VL-Gothic-Regular.ttf"),
            Path.Combine(TesseraContent.DefaultContentFolder, "ui", "logo.png"), settings.Window);
        // After the window: a window that cannot open is the first thing to say.
        using var content = EmbeddedContent(options);
        var worldOptions = WorldOptionsFor(options with { ContentUrl = options.ContentUrl ?? ContentUrl(content) }, echoLog: true);
        var carried = CarryOverOldPackFolder(options);
        var world = World.Boot(worldOptions, backend, new TesseraContent());
        if (carried != null) Log.Write(carried);
        // The game reads the same file at start and says in one line what is wrong with it, if anything.
        new RunLoop(world, backend, stdout, () => StateReport.Json(world), long.MaxValue).Run(script);
        settings.Window = backend.Placement;
        if (!settings.Save(out var problem)) Log.Write(problem);
        return BootOutcome(world, stderr);
    }

    /// <summary>Set to "off" to keep a window run's reminders in the data folder only, away from the desktop's scheduler, and its crash off the desktop's notifications.</summary>
    public const string DesktopRemindersVariable = "TESSERA_DESKTOP_REMINDERS";

    static bool DesktopAllowed => Environment.GetEnvironmentVariable(DesktopRemindersVariable) != "off";

    public static WorldOptions WorldOptionsFor(RunOptions options, bool echoLog)
    {
        RequirePlayablePack(options.StagesDir);
        var settings = new Dictionary<string, string>();
        if (options.ContentUrl != null) settings[DataTableDownload.ContentServerSetting] = options.ContentUrl;
        if (options.Stage is { } stage) settings[GameSettings.StartStage] = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (options.StagesDir != null) settings[GameSettings.StagesFolder] = Path.GetFullPath(options.StagesDir);
        if (options.Mode == Mode.Window && DesktopAllowed)
            settings[GameSettings.DesktopReminders] = "on";
        var worldOptions = new WorldOptions
        {
            FirstLogLine = $"tessera {GameVersion.Text} ({(options.Mode == Mode.Window ? "window" : "headless")})",
            DataFolder = RecordFolder(options.DataDir, options.StagesDir),
            ContentFolder = TesseraContent.DefaultContentFolder,
            EchoLog = echoLog,
            Settings = settings,
            // Only the window saves shared pictures into the player's pictures folder; headless runs record the share.
            PicturesFolder = options.Mode == Mode.Window ? WorldOptions.DefaultPicturesFolder() : null,
        };
        // A chosen data folder keeps the run's cache beside it; otherwise the player's cache folder. The desktop
        // settings are the player's in every run: the volumes and keys are the same whatever the data folder.
        worldOptions = worldOptions with { ConfigFolder = DesktopSettings.DefaultFolder() };
        return options.DataDir == null ? worldOptions with { CacheFolder = WorldOptions.DefaultCacheFolder() } : worldOptions;
    }

    public static string DataFolder(string? dataDir) => dataDir ?? WorldOptions.DefaultDataFolder();

    /// <summary>
    /// Where a run keeps its record, log and lock: the data folder, or for a
    /// stage pack (--stages DIR) a folder of its own inside it, "packs/NAME",
    /// so a pack's progress never touches the main game's record nor another
    /// pack's.
    /// </summary>
    public static string RecordFolder(string? dataDir, string? stagesDir) =>
        stagesDir == null ? DataFolder(dataDir) : Path.Combine(DataFolder(dataDir), "packs", PackName(stagesDir));

    /// <summary>
    /// The pack folder's own name, readable (anything but letters, digits, '-',
    /// '_' and '.' as '_'), then '-' and a short hash of its full path, so two
    /// different pack folders ("a b" and "a_b", two Japanese names, two
    /// "stages" folders in different places) never share a record.
    /// </summary>
    static string PackName(string stagesDir)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(stagesDir));
        var name = Path.GetFileName(full);
        var safe = Readable(name).Trim('.');
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(full)))[..PackHashDigits];
        return (safe.Length == 0 ? "pack" : safe) + "-" + hash;
    }

    const int PackHashDigits = 10;

    /// <summary>A name with anything but letters, digits, '-', '_' and '.' as '_'.</summary>
    internal static string Readable(string name) => new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray());

    /// <summary>A pack played when its progress folder had its old name plays on from there; the line for the log, if any.</summary>
    static string? CarryOverOldPackFolder(RunOptions options) =>
        options.StagesDir == null ? null
            : OldPackFolder.CarryOver(Path.Combine(DataFolder(options.DataDir), "packs", OldPackFolder.Name(options.StagesDir)), RecordFolder(options.DataDir, options.StagesDir));

    /// <summary>A pack without stage 0's two pictures cannot be played: refused before anything is created for it.</summary>
    static void RequirePlayablePack(string? stagesDir)
    {
        if (stagesDir == null) return;
        foreach (var name in new[] { "stage0.png", "stage0_data.png" })
        {
            if (!File.Exists(Path.Combine(stagesDir, name)))
                throw new UsageException($"--stages {stagesDir}: {name} is missing; a stage pack needs at least the two pictures of stage 0");
        }
    }

    /// <summary>Far more than any script needs; a longer input (a device, an endless pipe) is refused with this limit.</summary>
    const int MaxScriptBytes = 16 << 20;

    static string[] ReadScript(string path)
    {
        if (!File.Exists(path)) throw new UsageException($"script {path}: file not found");
        var lines = new List<string>();
        using var reader = new StringReader(BoundedFile.ReadAllText(path, MaxScriptBytes));
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines.ToArray();
    }
}
