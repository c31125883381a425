using System.Numerics;
using Tessera.Flow;
using Tessera.Platform.Images;
using Tessera.Platform.Render;
using Tessera.Play;
using Tessera.Tests.Support;
using static Tessera.Play.PlayCode;

namespace Tessera.Tests.Play;

/// <summary>
/// A stage built from fixture pictures: what each data colour makes, the
/// slot limits, the void cells, the palette, and where the character starts.
/// </summary>
[Collection("World")]
public class StageBuildTests
{
    static int Index(int c, int r) => r * StageFixture.SIZE + c;

    static BoxRenderer Renderer(PlayCode play, int k) => play.objectCube[k]!.RequireComponent<BoxRenderer>();

    /// <summary>One more of each special kind than its slots, in one row each, beside a floor.</summary>
    static StageFixture Crowded() => StageFixture.Floor()
        .Fill(0, WARP_SLOTS, 20, 20, DATA_WARP)
        .Fill(0, OUT_SLOTS, 21, 21, DATA_OUT)
        .Fill(0, ELE_SOURCE_SLOTS, 22, 22, DATA_ELE_SOURCE)
        .Fill(0, ELE_SOURCE_SLOTS, 23, 23, DATA_ELE_END)
        .Fill(0, GOLD_SLOTS, 24, 24, DATA_GOLD)
        .Fill(0, 63, 30, 39, DATA_VOID);

    [Fact]
    public void EveryCellGetsOneHiddenObjectNamedAndPlacedByItsKind()
    {
        using var run = Crowded().Play();

        Assert.All(Enumerable.Range(0, 4096), k => Assert.NotNull(run.Play.objectCube[k]));
        var floor = Index(7, StageFixture.FLOOR_ROW);
        Assert.Equal(($"objectCube[{floor}]", new Vector3(7, -60, 1000), 0), (run.Play.objectCube[floor]!.Name, run.Play.objectCube[floor]!.Position, run.Play.map[floor]));
        var open = Index(7, 5);
        Assert.Equal(($"objectWall[{open}]", new Vector3(7, -5, 1000.5f), 1), (run.Play.objectCube[open]!.Name, run.Play.objectCube[open]!.Position, run.Play.map[open]));
        // Special cells are wall cells too.
        Assert.Equal((1, "objectWall[1280]"), (run.Play.map[1280], run.Play.objectCube[1280]!.Name));
        Assert.False(Renderer(run.Play, Index(7, 5)).Enabled);
    }

    [Fact]
    public void SpecialCellsFillTheirSlotsInScanOrderAndTheOnesBeyondAreIgnored()
    {
        using var run = Crowded().Play();

        Assert.Equal(Enumerable.Range(0, WARP_SLOTS).Select(c => Index(c, 20)), run.Play.warp_index);
        Assert.All(run.Play.warp_on, on => Assert.Equal(1, on));
        Assert.Equal(Enumerable.Range(0, WARP_SLOTS).Select(c => $"objectWarp[{Index(c, 20)}]"), run.Play.objectWarp.Select(o => o!.Name));
        Assert.Equal(new Vector3(3, -20, 1000), run.Play.objectWarp[3]!.Position);
        Assert.Equal(Enumerable.Range(0, OUT_SLOTS).Select(c => $"objectOut[{Index(c, 21)}]"), run.Play.objectOut.Select(o => o!.Name));
        Assert.False(run.Play.objectWarp[0]!.Require("text").ActiveSelf);
        Assert.False(run.Play.objectOut[0]!.Require("text").ActiveSelf);

        Assert.Equal(Enumerable.Range(0, 8).Select(c => Index(c, 22)), run.Play.ele_index);
        Assert.Equal(Enumerable.Range(0, 8).Select(c => new Vector2(c + 0.5f, -23)), run.Play.ele_start_pos);
        Assert.Equal(Enumerable.Range(0, 8).Select(c => new Vector2(c, -23)), run.Play.end_ele_pos);
        Assert.All(run.Play.ele_on.Concat(run.Play.end_ele_on), on => Assert.Equal(1, on));

        // Gold is named by its slot, not its cell, and lies on the floor line of its cell.
        Assert.Equal(Enumerable.Range(0, 8).Select(s => $"objectGold[{s}]"), run.Play.objectGold.Select(o => o!.Name));
        Assert.Equal(new Vector3(5, -24.5f, 1000), run.Play.objectGold[5]!.Position);
        Assert.All(run.Play.objectEle, o => Assert.Null(o));
    }

    [Fact]
    public void VoidCellsAreSwitchedOffAndLeftOutOfTheCount()
    {
        using var run = Crowded().Play();

        Assert.Equal(4096 - 640, run.Play.complete_max);
        Assert.Contains("c.m:3456", run.Game.Log);
        Assert.Contains("setGame stage is : 0", run.Game.Log);
        Assert.False(run.Play.objectCube[Index(9, 33)]!.ActiveSelf);
        Assert.True(run.Play.objectCube[Index(9, 29)]!.ActiveSelf);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 40, 5, 3, 10 }, 10 * 64 + 3)] // further down wins over further right
    [InlineData(new[] { 3, 10, 5, 10 }, 10 * 64 + 5)]
    public void TheLastStartCellInScanOrderIsTheArrivalPointOfAFreshStage(int[] starts, int expected)
    {
        var fixture = new StageFixture();
        for (var i = 0; i < starts.Length; i += 2) fixture.Cell(starts[i], starts[i + 1], DATA_START);

        using var run = fixture.Play();

        Assert.Equal((0, expected), (run.Main.data_warp_out_stage, run.Main.data_warp_out_index));
        Assert.Contains("e:" + expected, run.Game.Log);
        Assert.Equal(new Vector3(expected % 64, -(expected / 64) + 0.5f + 0.1f, 1000), run.Player);
    }

    [Theory]
    [InlineData(true, 57 * 64 + 2, "stage0_data.png has no start cell (0000FF); the character starts on the first cell that stands on a cube, cell 3650")]
    [InlineData(false, 0, "stage0_data.png has no start cell (0000FF) and no open cell stands on a cube; the character starts at cell 0")]
    public void ADataPictureWithoutAStartCellStartsOnACellThatStandsOnACubeAndSaysSo(bool floor, int expected, string line)
    {
        // A floor of cubes on row 60: a void cell on it is no place to start, and
        // the cell under a cube at (2, 58) neither; the cell on top of that cube comes first in scan order.
        var fixture = new StageFixture();
        if (floor) fixture.Fill(0, 63, 60, 60, DATA_CUBE).Cell(0, 59, DATA_VOID).Cell(1, 59, DATA_CUBE).Cell(2, 58, DATA_CUBE);

        using var run = fixture.Play();

        Assert.Contains(line, run.Game.Log);
        Assert.Equal(expected, run.Main.data_warp_out_index);
        Assert.Equal(!floor, run.Game.Log.Contains("stage0_data.png has no cube cell (FF0000); nothing holds the character up"));
    }

    [Fact]
    public void PaletteTakesColoursInStorageOrderWithBlackAtEntryZeroAndEveryCellWearsItsColour()
    {
        Rgba32 a = new(200, 10, 10, 255), b = new(10, 200, 10, 255), c = new(10, 10, 200, 128);
        var fixture = StageFixture.Floor()
            .Paint(0, 63, a)             // storage element 0: the bottom row comes first
            .Paint(5, 63, new Rgba32(0, 0, 0, 255))
            .Paint(10, 62, c)
            .Paint(63, 0, b);            // the very last storage element

        using var run = fixture.Play();

        Assert.Equal(5, run.Play.use_color32_count);
        Assert.Equal([new Rgba32(0, 0, 0, 0), a, StageFixture.Grey, c, b], run.Play.use_color32.Take(5));
        Assert.All(run.Play.use_color32.Skip(5), e => Assert.Equal((0, 0, 0), (e.R, e.G, e.B)));
        Assert.All(run.Play.materialCube, m => Assert.NotNull(m));
        Assert.Equal(Color.FromBytes(10, 10, 200), run.Play.materialCube[3]!.Color);
        Assert.Same(run.Play.materialCube[1], Renderer(run.Play, Index(0, 63)).Material);
        Assert.Same(run.Play.materialCube[0], Renderer(run.Play, Index(5, 63)).Material);
        Assert.Same(run.Play.materialCube[4], Renderer(run.Play, Index(63, 0)).Material);
        Assert.Same(run.Play.materialCube[2], Renderer(run.Play, Index(7, StageFixture.FLOOR_ROW)).Material);
    }

    [Theory]
    [InlineData(0, 1, 30, -50)] // the saved stage: the saved place
    [InlineData(3, 1, 20, -59)] // another saved stage: the start cell of the stage asked for
    [InlineData(0, 0, 20, -59)] // a fresh start of the stage: its start cell
    public void AStartStageOpensPlayAtTheSavedPlaceOnlyWhenItIsTheSavedStage(int savedStage, int playerOn, float x, float y)
    {
        using var run = StageFixture.Floor().Play(beforeFirstFrame: booted =>
        {
            booted.Main.data_stage = savedStage;
            booted.Main.data_player_on = playerOn;
            booted.Main.data_player_x = 30;
            booted.Main.data_player_y = -50;
        });

        Assert.Equal(MainProcessCode.STATE_PLAY, run.Main.main_state);
        Assert.Equal(0, run.Main.data_stage);
        Assert.Equal(new Vector3(x, y + 0.5f + 0.1f, 1000), run.Player);
        // init saves at once the spot the character was put above, not the raised place it settles from.
        Assert.Equal((1, x, y), (run.Main.data_player_on, run.Main.data_player_x, run.Main.data_player_y));
    }

    /// <summary>Every cell as the build left it: name, place, switch, whether drawn, colour and kind.</summary>
    static string[] Cells(PlayCode play) => Enumerable.Range(0, 4096).Select(k =>
    {
        var cell = play.objectCube[k]!;
        return $"{cell.Name} {cell.Position} {cell.ActiveSelf} {Renderer(play, k).Enabled} {Renderer(play, k).Material!.Color} {play.map[k]}";
    }).ToArray();

    /// <summary>
    /// A stage change keeps the cells for the next build: going to a stage of
    /// other cubes, voids and colours and back leaves every cell in the very
    /// state of the first build, the other stage's cells are as its pictures
    /// say whatever they were before, and the same stage built again gives
    /// every cell its own object back.
    /// </summary>
    [Fact]
    public void AStageBuiltAgainReusesItsCellsAndMatchesTheFirstBuild()
    {
        var red = new Rgba32(200, 30, 30, 255);
        var other = StageFixture.Floor(50).Fill(0, 63, 55, 63, DATA_VOID).Fill(0, 63, 30, 30, DATA_CUBE).Paint(4, 30, red);
        using var run = StageFixture.Floor().Fill(0, 63, 20, 22, DATA_VOID).PlayWith(other);
        var play = run.Play;
        var first = Cells(play);

        play.destroyGame();
        play.setGame(1);
        Assert.Equal(($"objectCube[{Index(4, 30)}]", new Vector3(4, -30, 1000), true), (play.objectCube[Index(4, 30)]!.Name, play.objectCube[Index(4, 30)]!.Position, play.objectCube[Index(4, 30)]!.ActiveSelf));
        Assert.Equal(Color.FromBytes(200, 30, 30), Renderer(play, Index(4, 30)).Material!.Color);
        Assert.Equal(($"objectWall[{Index(4, 60)}]", new Vector3(4, -60, 1000.5f), false), (play.objectCube[Index(4, 60)]!.Name, play.objectCube[Index(4, 60)]!.Position, play.objectCube[Index(4, 60)]!.ActiveSelf));
        Assert.True(play.objectCube[Index(4, 21)]!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 4096), k => Assert.False(Renderer(play, k).Enabled));

        play.destroyGame();
        play.setGame(0);

        Assert.Equal(first, Cells(play));
        var objects = play.objectCube.ToArray();
        play.destroyGame();
        play.setGame(0);
        Assert.Equal(objects, play.objectCube);
        Assert.Equal(first, Cells(play));
    }

    [Fact]
    public void LeavingThePlayScreenEmptiesEverySlotAndDestroysTheMaterials()
    {
        using var run = Crowded().Play();
        var materials = run.Play.materialCube.ToArray();
        var cells = run.Play.objectCube.ToArray();

        run.Play.destroy();

        Assert.All(run.Play.objectCube.Concat(run.Play.objectWarp).Concat(run.Play.objectOut).Concat(run.Play.objectEle).Concat(run.Play.objectGold), o => Assert.Null(o));
        Assert.All(run.Play.materialCube, m => Assert.Null(m));
        Assert.All(materials, m => Assert.True(m!.IsDestroyed));
        Assert.All(cells, c => Assert.True(c!.IsDestroyed));
        Assert.Null(run.Play.objectPlayBase);
    }

    [Fact]
    public void TheSineTableIsExactAtTheQuarterTurns()
    {
        using var run = StageFixture.Floor().Play();

        Assert.Equal((0.0, 1.0, -1.0), (run.Play.sin_table[0], run.Play.sin_table[90], run.Play.sin_table[270]));
    }

    [Fact]
    public void TheShippedStageZeroStartsOnItsStartCellFromTheContentFolder()
    {
        using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [GameSettings.START_STAGE] = "0" });
        world.Until(MainProcessCode.STATE_PLAY);

        Assert.Equal(new Vector3(5, -56 + 0.5f + 0.1f, 1000), world.Session.Play.objectPlayerBase!.Position);
        Assert.Contains("e:" + Index(5, 56), world.Log);
    }
}
