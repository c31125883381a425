using System.Globalization;
using System.Numerics;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scripting;
using Tessera.Services;

namespace Tessera.Tests.Support;

/// <summary>
/// The real game booted headless in a fresh data folder, driven by the same
/// script lines as `tessera --headless --script` (press, move, release, tap,
/// frames, wait, key, suspend, resume). Its frames wait for the game's
/// downloads to finish (see <see cref="HeadlessBackend.AwaitAnswers"/>), so a
/// download from a server that answers takes the same frames however busy the
/// machine, and a test counts frames or game time, never real time.
/// </summary>
public sealed class GameWorld : IDisposable
{
    readonly bool ownsFolder;
    readonly RunLoop loop;
    readonly StringWriter output = new();

    GameWorld(string dataDir, bool ownsFolder, HeadlessBackend backend, IGameContent content, IReadOnlyDictionary<string, string>? settings,
        string? picturesFolder)
    {
        DataDir = dataDir;
        this.ownsFolder = ownsFolder;
        Backend = backend;
        World = BootOnceTheFolderIsFree(new WorldOptions
        {
            DataFolder = dataDir,
            ContentFolder = TesseraContent.DefaultContentFolder,
            RandomSeed = 1234,
            Settings = WithContentServer(settings),
            PicturesFolder = picturesFolder,
        }, backend, content);
        loop = new RunLoop(World, backend, output, () => StateReport.Json(World), long.MaxValue);
    }

    /// <summary>Only a fault holds a data folder's lock this long.</summary>
    static readonly TimeSpan LockPatience = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Boots the world, waiting while the data folder's lock is still held
    /// after the world before it on the same folder has ended. A process that
    /// another test starts at that moment is forked holding every open file
    /// of this one, the lock's too, until it starts its own program; on a busy
    /// machine that takes a while. No test here boots two worlds at once on
    /// one folder, so the wait ends as soon as that child has started.
    /// </summary>
    static World BootOnceTheFolderIsFree(WorldOptions options, HeadlessBackend backend, IGameContent content)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return World.Boot(options, backend, content);
            }
            catch (Platform.Storage.FolderInUseException) when (clock.Elapsed < LockPatience)
            {
                Thread.Sleep(10);
            }
        }
    }

    /// <summary>The settings with the shipped content server added, unless they name one of their own.</summary>
    static Dictionary<string, string> WithContentServer(IReadOnlyDictionary<string, string>? settings)
    {
        var all = new Dictionary<string, string>(settings ?? new Dictionary<string, string>());
        all.TryAdd(DataTableDownload.ContentServerSetting, ContentServers.Shipped.ToString().TrimEnd('/'));
        return all;
    }

    public string DataDir { get; }
    public HeadlessBackend Backend { get; }
    public World World { get; }
    public GameSession Session => World.Session;
    public MainController Main => Session.Main;
    public ScreenFlow Flow => Session.Flow;
    public AdPacing Ads => Session.AdPacing;
    public RecordingAudio Audio => Backend.RecordingAudio;
    public IReadOnlyList<string> Log => World.LogSink.Lines;

    /// <summary>What the script's lines printed so far (the <c>state</c> lines).</summary>
    public string Output => output.ToString();

    /// <summary>What the game asked of the outside services in this world.</summary>
    public EventLog Events => Session.Services.Events;

    /// <summary>
    /// Boots the game; pass a data folder to boot again on the same saved
    /// record. Frames wait for every download unless <paramref name="awaitAnswers"/>
    /// picks the addresses that will answer: a test of a server meant to stay
    /// silent leaves its address out, and that request times out on the game clock.
    /// </summary>
    public static GameWorld Boot(string? dataDir = null, IGameContent? content = null, int width = 540, int height = 960,
        IReadOnlyDictionary<string, string>? settings = null, double frameSeconds = 1.0 / 60, string? picturesFolder = null,
        Func<Uri, bool>? awaitAnswers = null)
    {
        var owns = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "tessera-test-" + Guid.NewGuid().ToString("N"));
        var backend = new HeadlessBackend(width, height, frameSeconds) { AwaitAnswers = awaitAnswers ?? (_ => true) };
        return new GameWorld(dataDir, owns, backend, content ?? new TesseraContent(), settings, picturesFolder);
    }

    /// <summary>Runs script lines, e.g. Run("tap ContinueButton", "frames 30").</summary>
    public RunEnd? Run(params string[] lines) => loop.Execute(ScriptParser.Parse(lines, "test"));

    public void Frames(int n) => Run($"frames {n}");

    /// <summary>Steps frames until <paramref name="condition"/> holds; the number of frames it took (fails past <paramref name="limit"/>).</summary>
    public int FramesUntil(Func<bool> condition, int limit = 1000)
    {
        for (var n = 1; n <= limit; n++)
        {
            World.Step();
            if (condition()) return n;
        }
        throw new InvalidOperationException($"the condition did not hold within {limit} frames");
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for what another
    /// thread finishes in its own time (an ad's picture decoded, a share's
    /// picture read): frames go on at a real-time pace until it holds. The
    /// bound of <paramref name="seconds"/> only ends a test that hangs; a busy
    /// machine never comes near it.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 120)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s");
            World.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Where the live hit area of that name has its centre, in screen pixels, as the user-interface camera shows it.</summary>
    public Vector2 ScreenPointOf(string name)
    {
        var area = World.ComponentsOf<HitArea2D>().Last(a => a.GameObject.Name == name);
        var (min, max) = area.Bounds;
        return ScreenPoint((min + max) / 2);
    }

    /// <summary>A world point of the user-interface plane in screen pixels.</summary>
    public Vector2 ScreenPoint(Vector2 world) =>
        World.Find("System/UI Camera")!.RequireComponent<Camera>().WorldToScreenPoint(new Vector3(world, 0), Backend.ScreenWidth, Backend.ScreenHeight);

    /// <summary>A touch script line at a screen point, e.g. Touch("press", p).</summary>
    public static string Touch(string verb, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{verb} {at.X} {at.Y}");

    /// <summary>
    /// Lets the guard of an overlay that has just appeared by itself pass, so a tap reaches it: one frame
    /// more than the guard, as the frames of the wait add up to the guard itself only within rounding.
    /// </summary>
    public void PassOverlayGuard() => Run($"wait {Tessera.Input.Pointer.OverlayGuardSeconds}", "frames 1");

    /// <summary>
    /// Opens an ad moment that the data table makes a centre moment, its overlay
    /// to come up in the next frame: every moment is a centre moment from now on.
    /// </summary>
    public void OpenCentreAd()
    {
        Session.DataTable.CentreAdEvery = 1;
        Session.DataTable.CentreAdDelay = 0;
        Ads.OpenMoment();
    }

    /// <summary>Starts the cycle of ad moments at its first moment, as a launch does whose data table lets cycles start only there.</summary>
    public void StartAdCycleAtZero()
    {
        var data = Session.DataTable;
        var startMax = data.CentreAdCycleStartMax;
        data.CentreAdCycleStartMax = 0;
        Ads.StartCycle();
        data.CentreAdCycleStartMax = startMax;
    }

    /// <summary>Boots past the boot screen's two seconds, the download and the fade, onto the title screen.</summary>
    public void ToTitle() => Until(GameScreen.Title);

    /// <summary>Runs frames until <paramref name="screen"/> is the current screen, built and no change pending.</summary>
    public void Until(GameScreen screen) => FramesUntil(() => Flow.Current == screen && Flow.Next == GameScreen.None, limit: 3000);

    /// <summary>Ends the application as a run does (OnQuit, store flushed), without deleting the data folder.</summary>
    public void Quit() => World.Quit();

    public void Dispose()
    {
        World.Dispose();
        if (ownsFolder && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}
