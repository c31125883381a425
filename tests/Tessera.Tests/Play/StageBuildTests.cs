using System.Numerics;
using Tessera.Flow;
using Tessera.Platform.Images;
using Tessera.Platform.Render;
using Tessera.Play;
using Tessera.Tests.Support;
using static Tessera.Play.StagePlay;

namespace Tessera.Tests.Play;

/// <summary>
/// A stage built from fixture pictures: what each data colour makes, the
/// slot limits, the void cells, the colours drawn, and where the character starts.
/// </summary>
public class StageBuildTests
{
    static int Index(int c, int r) => r * StageFixture.Size + c;

    static BoxRenderer Renderer(StagePlay play, int k) => play.Cells[k]!.RequireComponent<BoxRenderer>();

    /// <summary>One more of each special kind than its slots, in one row each, beside a floor.</summary>
    static StageFixture Crowded() => StageFixture.Floor()
        .Fill(0, WarpSlots, 20, 20, WarpColour)
        .Fill(0, OutMarkerSlots, 21, 21, OutMarkerColour)
        .Fill(0, LiftSourceSlots, 22, 22, LiftSourceColour)
        .Fill(0, LiftSourceSlots, 23, 23, LiftEndColour)
        .Fill(0, GoldSlots, 24, 24, GoldColour)
        .Fill(0, 63, 30, 39, VoidColour);

    [Fact]
    public void EveryCellGetsOneHiddenObjectNamedAndPlacedByItsKind()
    {
        using var run = Crowded().Play();

        Assert.All(Enumerable.Range(0, 4096), k => Assert.NotNull(run.Play.Cells[k]));
        var floor = Index(7, StageFixture.FloorRow);
        Assert.Equal((StageObjectName.Of(StageObjectName.Cube, floor), new Vector3(7, -60, 1000), true), (run.Play.Cells[floor]!.Name, run.Play.Cells[floor]!.Position, run.Play.IsCube[floor]));
        var open = Index(7, 5);
        Assert.Equal((StageObjectName.Of(StageObjectName.Wall, open), new Vector3(7, -5, 1000.5f), false), (run.Play.Cells[open]!.Name, run.Play.Cells[open]!.Position, run.Play.IsCube[open]));
        // Special cells are wall cells too.
        Assert.Equal((false, StageObjectName.Of(StageObjectName.Wall, 1280)), (run.Play.IsCube[1280], run.Play.Cells[1280]!.Name));
        Assert.False(Renderer(run.Play, Index(7, 5)).Enabled);
    }

    [Fact]
    public void SpecialCellsFillTheirSlotsInScanOrderAndTheOnesBeyondAreIgnored()
    {
        using var run = Crowded().Play();

        Assert.Equal(Enumerable.Range(0, WarpSlots).Select(c => Index(c, 20)), run.Play.Warps.Select(w => w!.Cell));
        Assert.Equal(Enumerable.Range(0, WarpSlots).Select(c => StageObjectName.Of(StageObjectName.Warp, Index(c, 20))), run.Play.Warps.Select(w => w!.Marker.Name));
        Assert.Equal(new Vector3(3, -20, 1000), run.Play.Warps[3]!.Marker.Position);
        Assert.Equal(Enumerable.Range(0, OutMarkerSlots).Select(c => StageObjectName.Of(StageObjectName.OutMarker, Index(c, 21))), run.Play.OutMarkers.Select(o => o!.Name));
        Assert.False(run.Play.Warps[0]!.Marker.Require("text").ActiveSelf);
        Assert.False(run.Play.OutMarkers[0]!.Require("text").ActiveSelf);

        Assert.Equal(Enumerable.Range(0, 8).Select(c => Index(c, 22)), run.Play.LiftSources.Select(s => s!.Cell));
        Assert.Equal(Enumerable.Range(0, 8).Select(c => new Vector2(c + 0.5f, -23)), run.Play.LiftSources.Select(s => s!.Birth));
        Assert.Equal(Enumerable.Range(0, 8).Select(c => new Vector2(c, -23)), run.Play.LiftEnds);

        // Gold is named by its slot, not its cell, and lies on the floor line of its cell.
        Assert.Equal(Enumerable.Range(0, 8).Select(s => StageObjectName.Of(StageObjectName.Gold, s)), run.Play.GoldPieces.Select(o => o!.Name));
        Assert.Equal(new Vector3(5, -24.5f, 1000), run.Play.GoldPieces[5]!.Position);
        Assert.All(run.Play.Lifts, o => Assert.Null(o));
    }

    [Fact]
    public void VoidCellsAreSwitchedOffAndLeftOutOfTheCount()
    {
        using var run = Crowded().Play();

        Assert.Equal(4096 - 640, run.Play.CountedCells);
        Assert.Contains("c.m:3456", run.Game.Log);
        Assert.Contains("setGame stage is : 0", run.Game.Log);
        Assert.False(run.Play.Cells[Index(9, 33)]!.ActiveSelf);
        Assert.True(run.Play.Cells[Index(9, 29)]!.ActiveSelf);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 40, 5, 3, 10 }, 10 * 64 + 3)] // further down wins over further right
    [InlineData(new[] { 3, 10, 5, 10 }, 10 * 64 + 5)]
    public void TheLastStartCellInScanOrderIsTheArrivalPointOfAFreshStage(int[] starts, int expected)
    {
        var fixture = new StageFixture();
        for (var i = 0; i < starts.Length; i += 2) fixture.Cell(starts[i], starts[i + 1], StartColour);

        using var run = fixture.Play();

        Assert.Equal((0, expected), (run.Progress.ArrivalStage, run.Progress.ArrivalCell));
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
        if (floor) fixture.Fill(0, 63, 60, 60, CubeColour).Cell(0, 59, VoidColour).Cell(1, 59, CubeColour).Cell(2, 58, CubeColour);

        using var run = fixture.Play();

        Assert.Contains(line, run.Game.Log);
        Assert.Equal(expected, run.Progress.ArrivalCell);
        Assert.Equal(!floor, run.Game.Log.Contains("stage0_data.png has no cube cell (FF0000); nothing holds the character up"));
    }

    [Fact]
    public void EveryCellIsDrawnInItsPictureColourWithOneMaterialPerColour()
    {
        Rgba32 a = new(200, 10, 10, 255), b = new(10, 200, 10, 255), c = new(10, 10, 200, 128);
        var fixture = StageFixture.Floor()
            .Paint(0, 63, a)             // the first pixel stored: the bottom row comes first
            .Paint(5, 63, new Rgba32(0, 0, 0, 255))
            .Paint(10, 62, c)
            .Paint(63, 0, b);            // the very last pixel stored

        using var run = fixture.Play();

        // Five colours are drawn, one material each: a pixel of plain black wears the black of the empty picture.
        Assert.Equal(5, Enumerable.Range(0, 4096).Select(k => Renderer(run.Play, k).Material).Distinct().Count());
        Assert.Equal(Color.FromBytes(0, 0, 0), Renderer(run.Play, Index(5, 63)).Material!.Color);
        Assert.Equal(Color.FromBytes(200, 10, 10), Renderer(run.Play, Index(0, 63)).Material!.Color);
        Assert.Equal(Color.FromBytes(10, 10, 200), Renderer(run.Play, Index(10, 62)).Material!.Color);
        Assert.Equal(Color.FromBytes(10, 200, 10), Renderer(run.Play, Index(63, 0)).Material!.Color);
        Assert.Equal(Color.FromBytes(90, 90, 90), Renderer(run.Play, Index(7, StageFixture.FloorRow)).Material!.Color);
        Assert.Same(Renderer(run.Play, Index(7, 5)).Material, Renderer(run.Play, Index(7, StageFixture.FloorRow)).Material);
    }

    [Theory]
    [InlineData(0, 1, 30, -50)] // the saved stage: the saved place
    [InlineData(3, 1, 20, -59)] // another saved stage: the start cell of the stage asked for
    [InlineData(0, 0, 20, -59)] // a fresh start of the stage: its start cell
    public void AStartStageOpensPlayAtTheSavedPlaceOnlyWhenItIsTheSavedStage(int savedStage, int playerOn, float x, float y)
    {
        using var run = StageFixture.Floor().Play(record: new SavedRecord()
            .With("data_stage", savedStage).With("data_player_on", playerOn).With("data_player_x", 30f).With("data_player_y", -50f));

        Assert.Equal(GameScreen.Play, run.Flow.Current);
        Assert.Equal(0, run.Progress.Stage);
        Assert.Equal(new Vector3(x, y + 0.5f + 0.1f, 1000), run.Player);
        // init saves at once the spot the character was put above, not the raised place it settles from.
        var saved = SavedRecordFile.Read(run.Game.DataDir);
        Assert.Equal((1, x, y), (saved.Int("data_player_on"), saved.Float("data_player_x"), saved.Float("data_player_y")));
    }

    /// <summary>Every cell as the build left it: name, place, switch, whether drawn, colour and kind.</summary>
    static string[] CellStates(StagePlay play) => Enumerable.Range(0, 4096).Select(k =>
    {
        var cell = play.Cells[k]!;
        return $"{cell.Name} {cell.Position} {cell.ActiveSelf} {Renderer(play, k).Enabled} {Renderer(play, k).Material!.Color} {play.IsCube[k]}";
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
        var other = StageFixture.Floor(50).Fill(0, 63, 55, 63, VoidColour).Fill(0, 63, 30, 30, CubeColour).Paint(4, 30, red);
        using var run = StageFixture.Floor().Fill(0, 63, 20, 22, VoidColour).PlayWith(other);
        var play = run.Play;
        var first = CellStates(play);

        play.ClearStage();
        play.BuildStage(1);
        Assert.Equal((StageObjectName.Of(StageObjectName.Cube, Index(4, 30)), new Vector3(4, -30, 1000), true), (play.Cells[Index(4, 30)]!.Name, play.Cells[Index(4, 30)]!.Position, play.Cells[Index(4, 30)]!.ActiveSelf));
        Assert.Equal(Color.FromBytes(200, 30, 30), Renderer(play, Index(4, 30)).Material!.Color);
        Assert.Equal((StageObjectName.Of(StageObjectName.Wall, Index(4, 60)), new Vector3(4, -60, 1000.5f), false), (play.Cells[Index(4, 60)]!.Name, play.Cells[Index(4, 60)]!.Position, play.Cells[Index(4, 60)]!.ActiveSelf));
        Assert.True(play.Cells[Index(4, 21)]!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 4096), k => Assert.False(Renderer(play, k).Enabled));

        play.ClearStage();
        play.BuildStage(0);

        Assert.Equal(first, CellStates(play));
        var objects = play.Cells.ToArray();
        play.ClearStage();
        play.BuildStage(0);
        Assert.Equal(objects, play.Cells);
        Assert.Equal(first, CellStates(play));
    }

    /// <summary>
    /// Leaving play empties its slots and destroys the materials, but keeps
    /// the cells switched off: play opened again (back from the map) builds the
    /// stage from the very same objects, in the state of the first build.
    /// </summary>
    [Fact]
    public void LeavingThePlayScreenEmptiesEverySlotAndPlayAgainTakesTheSameCellsBack()
    {
        using var run = Crowded().Play();
        var materials = run.Play.PaletteMaterials.ToArray();
        var cells = run.Play.Cells.ToArray();
        var first = CellStates(run.Play);

        run.Play.TearDown();

        Assert.All(run.Play.Cells.Concat(run.Play.OutMarkers).Concat(run.Play.Lifts).Concat(run.Play.GoldPieces), o => Assert.Null(o));
        Assert.All(run.Play.Warps, w => Assert.Null(w));
        Assert.All(run.Play.LiftSources, s => Assert.Null(s));
        Assert.All(run.Play.PaletteMaterials, m => Assert.Null(m));
        Assert.All(materials, m => Assert.True(m!.IsDestroyed));
        Assert.All(cells, c => Assert.False(c!.IsDestroyed || c.ActiveSelf));
        Assert.Null(run.Play.ScreenRoot);

        run.Play.Enter();
        Assert.Equal(cells, run.Play.Cells);
        Assert.Equal(first, CellStates(run.Play));
    }

    /// <summary>
    /// A jump's climb follows the sine of its phase, from a quarter turn on: it
    /// starts at nearly the full jump speed, and at the top (the half turn) the
    /// character stands still in the air for exactly one frame.
    /// </summary>
    [Fact]
    public void AJumpStartsAtNearlyTheFullJumpSpeedAndHangsStillForOneFrameAtItsTop()
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        var steps = new List<float>();

        run.Game.Run("press 270 480", "release 270 480");
        var last = run.Player.Y;
        while (run.Play.Jump.IsOn)
        {
            run.Game.Frames(1);
            steps.Add(run.Player.Y - last);
            last = run.Player.Y;
        }

        var top = steps.FindIndex(step => step <= 0);
        Assert.Equal(0f, steps[top], 5);
        Assert.True(steps[top - 1] > 0 && steps[top + 1] < 0, "the jump turns at its top");
        Assert.InRange(steps[0], 0.99f * JumpSpeed / 60, JumpSpeed / 60);
    }

    [Fact]
    public void TheShippedStageZeroStartsOnItsStartCellFromTheContentFolder()
    {
        using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [GameSettings.StartStage] = "0" });
        world.Until(GameScreen.Play);

        Assert.Equal(new Vector3(5, -56 + 0.5f + 0.1f, 1000), world.Session.Play.Character!.Position);
        Assert.Contains("e:" + Index(5, 56), world.Log);
    }
}
