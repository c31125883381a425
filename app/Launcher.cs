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
using Tessera.Platform.Web;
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
        e is UsageException or ScriptException or SceneContentException or PictureLoadException or WindowUnavailableException or FolderUnavailableException
            or IOException or UnauthorizedAccessException;

    static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine($"tessera: {UrlCredentials.Remove(reason)}");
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
            return CrashReport.Handle(e, StateRecordFolder(options), options.Mode, stderr, desktop);
        }
        finally
        {
            // The world as far as it came, kept for the report's log lines; disposing it saves nothing.
            // A boot that threw returned no world to hold, so the thread's world is the way to it.
            World.CurrentOrNull?.Dispose();
        }
    }

    static int RunHeadless(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var script = options.ScriptFile == null ? null : ScriptParser.Parse(ReadScript(options.ScriptFile), options.ScriptFile);
        using var content = EmbeddedContent(options);
        using var backend = new HeadlessBackend(options.ScreenWidth, options.ScreenHeight, options.FrameTime);
        var worldOptions = WorldOptionsFor(options with { ContentUrl = options.ContentUrl ?? ContentUrl(content) }, echoLog: true);
        var carried = CarryOverOldFolders(options);
        // The world stays current for RunGame to dispose, after a crash report has read its log.
        var world = World.Boot(worldOptions, backend, new TesseraContent());
        foreach (var line in carried) Log.Write(line);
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
        if (!world.Session.Boot.Failed) return 0;
        var download = world.Session.Download;
        stderr.WriteLine(UrlCredentials.Remove($"tessera: the data table could not be downloaded from {download.Address}: {download.FailureReason}"));
        return 1;
    }

    /// <summary>The game in its window, at the normal frame pace, under a script or played by hand.</summary>
    static int RunWindow(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var script = options.ScriptFile == null ? null : ScriptParser.Parse(ReadScript(options.ScriptFile), options.ScriptFile);
        var settings = DesktopSettings.Load(ConfigFolder());
        using var backend = RaylibBackend.Open(Path.Combine(TesseraContent.DefaultContentFolder, "fonts", "VL-Gothic-Regular.ttf"),
            Path.Combine(TesseraContent.DefaultContentFolder, "ui", "logo.png"), settings.Window);
        // After the window: a window that cannot open is the first thing to say.
        using var content = EmbeddedContent(options);
        // The log stays in tessera.log: the terminal of a window run is for what a player or a script needs (state lines, failures).
        var worldOptions = WorldOptionsFor(options with { ContentUrl = options.ContentUrl ?? ContentUrl(content) }, echoLog: false);
        var carried = CarryOverOldFolders(options);
        // Only the bench asks for its frames to be timed.
        var timed = TimedFrames.Requested ? new TimedFrames(backend) : null;
        var driven = timed ?? (IScriptableBackend)backend;
        var world = World.Boot(worldOptions, driven, new TesseraContent());
        foreach (var line in carried) Log.Write(line);
        // The game reads the same file at start and says in one line what is wrong with it, if anything.
        new RunLoop(world, driven, stdout, () => StateReport.Json(world, timed?.TakeFigures()), long.MaxValue).Run(script);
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
            StateFolder = StateRecordFolder(options),
            ContentFolder = TesseraContent.DefaultContentFolder,
            EchoLog = echoLog,
            Settings = settings,
            // Only the window saves shared pictures into the player's pictures folder; headless runs record the share.
            PicturesFolder = options.Mode == Mode.Window ? DesktopFolders.OfThisMachine().Pictures : null,
            // The desktop settings are the player's in every run: the volumes and keys are the same whatever the data folder.
            ConfigFolder = ConfigFolder(),
        };
        // A chosen data folder keeps the run's cache beside it; otherwise the player's cache folder.
        return options.DataDir == null ? worldOptions with { CacheFolder = DesktopFolders.OfThisMachine().Cache } : worldOptions;
    }

    public static string DataFolder(string? dataDir) => dataDir ?? DesktopFolders.OfThisMachine().Data;

    /// <summary>The folder of the run's log, crash reports and event log: the chosen data folder, else the player's state folder.</summary>
    static string StateFolder(string? dataDir) => dataDir ?? DesktopFolders.OfThisMachine().State;

    /// <summary>The desktop settings' folder, the same for every data folder: the volumes and keys are the player's.</summary>
    static string ConfigFolder() => DesktopFolders.OfThisMachine().Config;

    /// <summary>
    /// Where a run keeps its record and lock: the data folder, or for a
    /// stage pack (--stages DIR) a folder of its own inside it, "packs/NAME",
    /// so a pack's progress never touches the main game's record nor another
    /// pack's.
    /// </summary>
    public static string RecordFolder(string? dataDir, string? stagesDir) => PackFolder(DataFolder(dataDir), stagesDir);

    /// <summary>Where a run keeps its log, crash reports and event log: the state folder, or a stage pack's own folder inside it.</summary>
    static string StateRecordFolder(RunOptions options) => PackFolder(StateFolder(options.DataDir), options.StagesDir);

    static string PackFolder(string root, string? stagesDir) => stagesDir == null ? root : Path.Combine(root, "packs", PackName(stagesDir));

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
        var hash = Convert.ToHexStringLower(Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(full)))[..PackHashDigits];
        return (safe.Length == 0 ? "pack" : safe) + "-" + hash;
    }

    const int PackHashDigits = 10;

    /// <summary>A name with anything but letters, digits, '-', '_' and '.' as '_'.</summary>
    internal static string Readable(string name) => new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray());

    /// <summary>
    /// What older versions kept elsewhere, taken over before the world boots: a
    /// pack's progress folder under its old name, the log and crash reports
    /// once kept in the data folder, and on Windows the settings once kept in a
    /// Unix-style folder. The lines for the log.
    /// </summary>
    static List<string> CarryOverOldFolders(RunOptions options)
    {
        var lines = new List<string>();
        var record = RecordFolder(options.DataDir, options.StagesDir);
        var oldPack = options.StagesDir == null ? null : Path.Combine(DataFolder(options.DataDir), "packs", OldPackFolder.Name(options.StagesDir));
        if (oldPack != null && OldPackFolder.CarryOver(oldPack, record) is { } pack) lines.Add(pack);
        if (Directory.Exists(record))
        {
            // Not from under a game still running on the folder: that refuses this run here, as the boot would.
            using var running = FolderLock.Take(record);
            if (FolderTakeover.Move(record, StateRecordFolder(options), FolderTakeover.StatePatterns, "the log and crash reports") is { } state) lines.Add(state);
        }
        if (DesktopFolders.OfThisMachine().OldWindowsConfig is { } old && FolderTakeover.Move(old, ConfigFolder(), ["*"], "the settings") is { } config)
            lines.Add(config);
        return lines;
    }

    /// <summary>A pack without stage 0's two pictures cannot be played: refused before anything is created for it.</summary>
    static void RequirePlayablePack(string? stagesDir)
    {
        if (stagesDir == null) return;
        foreach (var name in new[] { "stage0.png", "stage0_data.png" })
        {
            // A folder or a FIFO in the place counts as there: reading it then gives the true reason.
            if (!Path.Exists(Path.Combine(stagesDir, name)))
                throw new UsageException($"--stages {stagesDir}: {name} is missing; a stage pack needs at least the two pictures of stage 0");
        }
    }

    /// <summary>Far more than any script needs; a longer input (a device, an endless pipe) is refused with this limit.</summary>
    const int MaxScriptBytes = 16 << 20;

    /// <summary>The script's lines. The player names the script, so a link to it is followed, but only to a regular file.</summary>
    static string[] ReadScript(string path)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxScriptBytes, followLink: true); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { throw new UsageException($"script {path}: file not found"); }
        catch (Exception e) when (e is FileTooLargeException or NotARegularFileException) { throw new UsageException($"script {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new UsageException($"script {path}: cannot be read ({e.Message})"); }
        var lines = new List<string>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines.ToArray();
    }
}
