using System.Numerics;
using Tessera.Flow;
using Tessera.Platform.Images;
using Tessera.Play;
using Tessera.Tests.Support;

namespace Tessera.Tests.Play;

/// <summary>
/// A stage drawn in code: a data picture in which every cell is open unless
/// set otherwise, and a stage picture of one grey unless painted. Cells are
/// given as (column, row from the top), as the stage build numbers them.
/// </summary>
public sealed class StageFixture
{
    public const string Open = "404040";
    public const int Size = 64;
    public static readonly Rgba32 Grey = new(90, 90, 90, 255);

    /// <summary>The floor every movement fixture stands on, and where the character starts on it.</summary>
    public const int FloorRow = 60;
    public const int StartColumn = 20;

    readonly string[] data = Enumerable.Repeat(Open, Size * Size).ToArray();
    readonly Rgba32[] colours = Enumerable.Repeat(Grey, Size * Size).ToArray();

    /// <summary>A floor of cubes along a row (60 unless given) with the start cell on it at column 20.</summary>
    public static StageFixture Floor(int row = FloorRow) => new StageFixture()
        .Fill(0, Size - 1, row, row, StagePlay.CubeColour)
        .Cell(StartColumn, row - 1, StagePlay.StartColour);

    public StageFixture Cell(int c, int r, string code)
    {
        data[r * Size + c] = code;
        return this;
    }

    /// <summary>Every cell of columns c0..c1 and rows r0..r1 (inclusive).</summary>
    public StageFixture Fill(int c0, int c1, int r0, int r1, string code)
    {
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
                Cell(c, r, code);
        }

        return this;
    }

    public StageFixture Paint(int c, int r, Rgba32 colour)
    {
        colours[r * Size + c] = colour;
        return this;
    }

    public Picture DataPicture() => Draw(k => Rgba(data[k]));

    public Picture StagePicture() => Draw(k => colours[k]);

    static Picture Draw(Func<int, Rgba32> cell)
    {
        var p = new Picture(Size, Size);
        for (var r = 0; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
                p.SetPixel(c, Size - 1 - r, cell(r * Size + c));
        }

        return p;
    }

    static Rgba32 Rgba(string hex) =>
        new(Convert.ToByte(hex[..2], 16), Convert.ToByte(hex[2..4], 16), Convert.ToByte(hex[4..], 16), 255);

    /// <summary>
    /// Writes the pair as stage0.png and stage0_data.png into a fresh folder and
    /// boots the game straight into play on it, on <paramref name="record"/> as
    /// its saved progress when one is given.
    /// </summary>
    public StageRun Play(int width = 540, int height = 960, Action<StageRun>? beforeFirstFrame = null, SavedRecord? record = null) =>
        StageRun.Start(dir => Save(dir, 0), width, height, beforeFirstFrame, record: record);

    /// <summary>As <see cref="Play"/>, with more stages written as stage 1, 2 … beside this one.</summary>
    public StageRun PlayWith(params StageFixture[] more) =>
        StageRun.Start(dir =>
        {
            Save(dir, 0);
            for (var i = 0; i < more.Length; i++) more[i].Save(dir, i + 1);
        });

    void Save(string dir, int stage)
    {
        PngCodec.Save(StagePicture(), Path.Combine(dir, $"stage{stage}.png"));
        PngCodec.Save(DataPicture(), Path.Combine(dir, $"stage{stage}_data.png"));
    }
}

/// <summary>
/// The game booted headless with the "stages" and "stage" settings on a
/// folder of stage pictures, once the boot screen and its download have led
/// into play (the play screen's init)
/// unless the first frame is what the test is about.
/// </summary>
public sealed class StageRun : IDisposable
{
    readonly string root;
    bool handedOver;

    StageRun(string root, GameWorld game)
    {
        this.root = root;
        Game = game;
    }

    public GameWorld Game { get; }
    public MainController Main => Game.Main;
    public SavedProgress Progress => Game.Session.Progress;
    public ScreenFlow Flow => Game.Flow;
    public AdPacing Ads => Game.Ads;

    public static StageRun Start(Action<string> writeStages, int width = 540, int height = 960, Action<StageRun>? beforeFirstFrame = null, bool runFirstFrame = true,
        SavedRecord? record = null)
    {
        var root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tessera-stage-" + Guid.NewGuid().ToString("N"))).FullName;
        writeStages(Directory.CreateDirectory(Path.Combine(root, "stages")).FullName);
        record?.WriteTo(Path.Combine(root, "data"));
        return Boot(root, width, height, beforeFirstFrame, runFirstFrame);
    }

    static StageRun Boot(string root, int width, int height, Action<StageRun>? beforeFirstFrame, bool runFirstFrame)
    {
        var game = GameWorld.Boot(Path.Combine(root, "data"), width: width, height: height, settings: new Dictionary<string, string>
        {
            [GameSettings.StagesFolder] = Path.Combine(root, "stages"),
            [GameSettings.StartStage] = "0",
        });
        var run = new StageRun(root, game);
        beforeFirstFrame?.Invoke(run);
        if (runFirstFrame) game.Until(GameScreen.Play);
        // Play tests judge play: no centre ad moment comes to hold the screens while they tap their popups.
        game.Session.DataTable.CentreAdEvery = int.MaxValue;
        return run;
    }

    /// <summary>Ends this run as the application ends, and starts the game again on the same saved record and stage pictures.</summary>
    public StageRun Reboot()
    {
        Game.Quit();
        Game.Dispose();
        handedOver = true;
        return Boot(root, Game.Backend.ScreenWidth, Game.Backend.ScreenHeight, null, true);
    }

    /// <summary>The play controller of this run's world.</summary>
    public StagePlay Play => Game.Session.Play;

    public Vector3 Player => Play.Character!.Position;

    public Vector3 Camera => Play.StageCameraObject!.Position;

    /// <summary>
    /// Lets the character settle onto the floor and the hint delay (one second,
    /// while touches are not read) run out, then closes the hint popup it opens.
    /// </summary>
    public void Settle()
    {
        Game.Run("wait 1.1");
        // A popup that opened by itself takes presses only once its guard has passed.
        if (Play.Popups.Hint.IsOpen) Game.Run($"wait {Tessera.Input.Pointer.OverlayGuardSeconds}", "tap CloseButton", "frames 12");
    }

    /// <summary>Steps frames one by one, handing each frame's character position to <paramref name="watch"/>.</summary>
    public void Frames(int n, Action<Vector3> watch)
    {
        for (var i = 0; i < n; i++)
        {
            Game.Frames(1);
            watch(Player);
        }
    }

    public void Dispose()
    {
        if (handedOver) return;
        Game.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
