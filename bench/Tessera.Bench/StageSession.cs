using System.Globalization;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Backend;
using Tessera.Platform.Render;
using Tessera.Platform.Scripting;
using Tessera.Platform.Web;
using Tessera.Play;

namespace Tessera.Bench;

/// <summary>
/// The game booted straight into play on one stage, in a fresh data folder,
/// on the back end given: the stage built, the hint delay passed. Unless
/// <c>paced</c>, the frame pace is lifted, so a frame takes only as long as
/// its work. Without a stage the game boots to the title screen instead, as
/// a launch does.
/// </summary>
public sealed class StageSession : IDisposable
{
    static readonly TimeSpan BootPatience = TimeSpan.FromSeconds(30);

    readonly string dataFolder = Directory.CreateTempSubdirectory("tessera-bench-").FullName;

    /// <summary>The game's own content, as the game answers it when no content address is given.</summary>
    readonly LocalContent content = LocalContent.Serve(Path.Combine(TesseraContent.DefaultContentFolder, "server"));

    public StageSession(IScriptableBackend backend, int? stage = 0, bool paced = false)
    {
        this.backend = backend;
        Stage = stage ?? 0;
        var settings = new Dictionary<string, string>
        {
            [DataTableDownload.ContentServerSetting] = content.Address.ToString().TrimEnd('/'),
        };
        if (stage is { } s) settings[GameSettings.StartStage] = s.ToString(CultureInfo.InvariantCulture);
        World = World.Boot(new WorldOptions
        {
            DataFolder = dataFolder,
            ContentFolder = TesseraContent.DefaultContentFolder,
            RandomSeed = 1,
            Settings = settings,
        }, backend, new TesseraContent());
        // The boot screen reads the data table first (a real download, so the
        // frames go at a real pace), then the play screen opens and builds the
        // stage, or the title fades in.
        var target = stage == null ? GameScreen.Title : GameScreen.Play;
        var booting = System.Diagnostics.Stopwatch.StartNew();
        while (!(World.Session.Flow.Current == target && World.Session.Flow.Next == GameScreen.None))
        {
            if (booting.Elapsed > BootPatience) throw new InvalidOperationException($"the game did not reach state {(int)target} within {BootPatience.TotalSeconds} s");
            World.Step();
            Thread.Sleep(1);
        }
        if (stage != null)
        {
            Frames(120); // past the hint delay; the hint it opens is closed, as a player would
            if (Play.Popups.Hint.IsOpen) Run("tap CloseButton", "frames 30");
        }
        if (!paced) World.Clock.TargetFrameRate = 0;
    }

    readonly IScriptableBackend backend;

    public IScriptableBackend Backend => backend;

    public int Stage { get; }
    public World World { get; }
    /// <summary>The world's main controller.</summary>
    public MainController Main => World.Session.Main;

    /// <summary>The play controller of the world (its screen is built only in play).</summary>
    public StagePlay Play => World.Session.Play;


    /// <summary>Plays script lines, as <c>tessera --script</c> would.</summary>
    public void Run(params string[] lines) =>
        new RunLoop(World, backend, TextWriter.Null, () => "", long.MaxValue).Execute(ScriptParser.Parse(lines, "bench"));

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) World.Step();
    }

    /// <summary>A stage change: the slots emptied, one frame for the engine to drop the destroyed objects, the stage built again.</summary>
    public void EmptyTheStage()
    {
        Play.ClearStage();
        World.Step();
    }

    /// <summary>
    /// Reveals the given share of the cells, picked in a fixed random order, and
    /// widens the camera bounds to the whole stage with the camera fully pulled
    /// back, as after exploring every corner.
    /// </summary>
    public void Reveal(double share)
    {
        var order = Enumerable.Range(0, Play.Cells.Length).ToArray();
        new Random(7).Shuffle(order);
        var count = (int)Math.Round(share * order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            var k = order[i];
            if (Play.Cells[k] is not { } cell) continue;
            Play.Revealed[k] = i < count;
            cell.RequireComponent<BoxRenderer>().Enabled = i < count;
        }
        Play.Bounds.Set(0, -(GameData.Rows - 1), 0, GameData.Columns - 1);
        Play.Bounds.PullBackFully(StagePlay.CameraDistanceMax);
    }

    public void Dispose()
    {
        World.Dispose();
        content.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }
}
