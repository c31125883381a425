using Tessera.Data;
using Tessera.Play;
using static Tessera.Play.StagePlay;

namespace Tessera.Tests.Play;

/// <summary>
/// Lifts, warps, gold and returns on small fixture stages: the character on a
/// floor at row 60, starting at column 20 (standing with its middle at y −58.5).
/// </summary>
public class TransportTests
{
    const float StandingY = -StageFixture.FloorRow + 0.5f + 1;

    static int Cell(int c, int r) => r * 64 + c;

    /// <summary>A warp table row of the data table: from (stage, cell) to (stage, cell).</summary>
    static void WarpRow(StageRun run, int row, int inStage, int inCell, int outStage, int outCell)
    {
        var cells = new[] { row.ToString(), inStage.ToString(), inCell.ToString(), outStage.ToString(), outCell.ToString() };
        for (var i = 0; i < cells.Length; i++) run.Game.Session.DataTable.WarpTable[row * GameData.WarpRowCells + i] = cells[i];
    }

    static void WalkRight(StageRun run, double seconds) =>
        run.Game.Run("press 270 480", "move 370 480", $"wait {seconds}", "release 370 480");

    /// <summary>Steps until play is back in its normal step after a sequence, then closes the hint popup the rebuild brings.</summary>
    static void UntilPlaying(StageRun run)
    {
        run.Game.FramesUntil(() => run.Play.SubState == PlaySubState.Play, limit: 200);
        run.Settle();
    }

    [Fact]
    public void ALiftIsBornEverySixSecondsOneUnitBelowItsSourceAndRisesToItsEnd()
    {
        var fixture = StageFixture.Floor().Cell(40, 50, LiftSourceColour).Cell(40, 45, LiftEndColour);
        // A running hint cool-down arms no hint popup, which would hold the stage.
        using var run = fixture.Play(beforeFirstFrame: booted => booted.Play.HintCooldown = 1000);
        Assert.Null(run.Play.Lifts[0]);

        run.Game.Frames(1);
        var lift = run.Play.Lifts[0]!;
        Assert.Equal(StageObjectName.Of(StageObjectName.Lift, 0), lift.Name);
        Assert.Equal(40.5f, lift.Position.X);
        Assert.Equal(-51 + 1f / 60, lift.Position.Y, 4);

        run.Game.Frames(60);
        Assert.Equal(-50 + 1f / 60, lift.Position.Y, 3);

        // Removed once within one unit of the end's centre: 0.5 across, so below √0.75 up.
        var frames = 61 + run.Game.FramesUntil(() => run.Play.Lifts[0] == null);
        Assert.False(lift.ActiveInHierarchy);
        Assert.InRange(frames, 60 * (6 - MathF.Sqrt(0.75f)), 60 * (6 - MathF.Sqrt(0.75f)) + 2);
        Assert.Null(run.Play.Lifts[1]);

        // The next lift is the same object again, switched on back at the bottom.
        frames += run.Game.FramesUntil(() => run.Play.Lifts[0] != null);
        Assert.InRange(frames, 359, 362);
        Assert.Same(lift, run.Play.Lifts[0]);
        Assert.True(lift.ActiveInHierarchy);
        Assert.Equal(-51 + 1f / 60, lift.Position.Y, 4);
    }

    /// <summary>The stage guide's recipe: a source under the character, the end seven rows up, a ledge two columns right.</summary>
    [Fact]
    public void ALiftCarriesTheCharacterStandingOnItUpToTheLedgeItWalksOnto()
    {
        var fixture = StageFixture.Floor()
            .Cell(StageFixture.StartColumn, 59, StageFixture.Open).Cell(25, 59, StartColour)
            .Cell(24, 59, LiftSourceColour).Cell(24, 52, LiftEndColour)
            .Fill(26, 40, 53, 53, CubeColour);
        using var run = fixture.Play();
        run.Settle();
        Assert.True(run.Player.Y > StandingY + 0.5f, $"the lift had not taken the character up: {run.Player}");

        run.Game.FramesUntil(() => run.Play.Lifts[0]!.Position.Y > -53.1f, limit: 600);
        WalkRight(run, 0.5);
        run.Game.Run("wait 2");

        var onLedge = -53 + 0.5f + 1;
        Assert.True(run.Player.X > 27, $"the character did not walk onto the ledge: {run.Player}");
        Assert.InRange(run.Player.Y, onLedge - 0.01f, onLedge + 0.15f);
        Assert.Null(run.Play.Lifts[0]);
    }

    /// <summary>Play on stage 0 with a warp at (23, 59) whose table row leads to cell (30, 39) of stage 1, a floor at row 40.</summary>
    static StageRun TwoStages()
    {
        var home = StageFixture.Floor().Cell(23, 59, WarpColour);
        var away = StageFixture.Floor(40).Cell(10, 39, StartColour);
        var run = home.PlayWith(away);
        run.Settle();
        WarpRow(run, 3, 0, Cell(23, 59), 1, Cell(30, 39));
        return run;
    }

    [Fact]
    public void AWarpWithATableRowBuildsTheTargetStageWithTheCharacterAtTheOutCell()
    {
        using var run = TwoStages();
        var saves = run.Game.Log.Count(l => l == "=== SAVE DATA ===");
        var cameraBefore = run.Camera;

        WalkRight(run, 0.3);
        Assert.Equal(PlaySubState.WarpEntry, run.Play.SubState);
        Assert.Contains(run.Game.Audio.Requests, r => r.Contains("play se1", StringComparison.Ordinal));
        Assert.False(run.Play.PickupProbeObject!.ActiveSelf);
        run.Game.Frames(20);
        Assert.True(run.Camera.Z > cameraBefore.Z, "the camera did not move in on the character");

        UntilPlaying(run);
        Assert.Equal(1, run.Progress.Stage);
        Assert.Equal((1, Cell(30, 39)), (run.Progress.ArrivalStage, run.Progress.ArrivalCell));
        // The arrival names the stage (a pack's stages by number).
        Assert.True(run.Play.ScreenRoot!.Require("anim/base/stageName").ActiveSelf);
        Assert.Equal("Stage 2", run.Play.ScreenRoot.Require("anim/base/stageName/text").RequireComponent<Platform.Render.TextLabel>().Text);
        Assert.Equal(30, run.Player.X);
        Assert.Equal(-40 + 0.5f + 1, run.Player.Y, 3);
        Assert.True(run.Play.PickupProbeObject.ActiveSelf);
        Assert.True(run.Play.CharacterMotion!.Enabled);
        // Saved before the fade and after the rebuild.
        Assert.Equal(saves + 2, run.Game.Log.Count(l => l == "=== SAVE DATA ==="));

        // Play goes on there: the probes and the camera follow the walk.
        WalkRight(run, 0.5);
        Assert.True(run.Player.X > 32);
        Assert.Equal(run.Player.X, run.Play.PickupProbeObject.Position.X);
        Assert.Equal(run.Player.X + (float)run.Play.Walk.Look, run.Camera.X, 3);
    }

    [Fact]
    public void AWarpWithoutARowBuildsTheStageAgainWhereTheCharacterStoodAndCarriesAgainOnlyAfterItStepsOff()
    {
        using var run = StageFixture.Floor().Cell(23, 59, WarpColour).Play();
        run.Settle();

        WalkRight(run, 0.3);
        Assert.Equal(PlaySubState.WarpEntry, run.Play.SubState);
        var stood = run.Player.X;
        UntilPlaying(run);

        Assert.Equal(0, run.Progress.Stage);
        Assert.Equal(stood, run.Player.X, 3);
        Assert.Equal(StandingY, run.Player.Y, 3);
        run.Game.Frames(30);
        Assert.Equal(PlaySubState.Play, run.Play.SubState);

        WalkRight(run, 0.5);
        Assert.Equal(PlaySubState.Play, run.Play.SubState);
        Assert.Equal(run.Player.X, run.Play.PickupProbeObject!.Position.X);
        run.Game.Run("press 270 480", "move 170 480", "wait 0.6", "release 170 480");
        Assert.Equal(PlaySubState.WarpEntry, run.Play.SubState);
    }

    [Fact]
    public void GoldWhileWalkingMovesTheCameraInThenOpensTheCongratulationsAndItsCloseTakesTheGoldAway()
    {
        using var run = StageFixture.Floor().Cell(24, 59, GoldColour).Play();
        run.Settle();
        run.Game.Session.Sound.PlayMusic(0, true);

        run.Game.Run("press 270 480", "move 370 480");
        run.Game.FramesUntil(() => run.Play.SubState == PlaySubState.GoldFound, limit: 60);
        run.Game.Run("release 370 480");
        Assert.Equal((false, -1), (run.Play.Walk.IsOn, run.Game.Session.Sound.CurrentMusic()));
        Assert.Contains(run.Game.Audio.Requests, r => r.Contains("play se3", StringComparison.Ordinal));
        var camera = run.Camera;

        // A celebration is drawn round the gold while the camera closes in, and goes when the popup opens.
        run.Game.Run("wait 1.5");
        var celebration = run.Play.ScreenRoot!.Find("goldCelebration");
        Assert.NotNull(celebration);
        Assert.InRange(celebration.Children.Count(c => c.ActiveSelf), 10, 60);
        run.Game.Run("wait 3.4");
        Assert.False(run.Play.Popups.Congratulations.IsOpen);
        Assert.True(run.Camera.Z > camera.Z);
        run.Game.Run("wait 0.2");
        Assert.True(run.Play.Popups.Congratulations.IsOpen);
        Assert.Null(run.Play.ScreenRoot!.Find("goldCelebration"));
        Assert.Equal(PlaySubState.Play, run.Play.SubState);

        run.Game.PassOverlayGuard();
        run.Game.Run("tap CloseButton", "frames 12");
        Assert.False(run.Play.Popups.Congratulations.IsOpen);
        Assert.False(run.Play.GoldPieces[0]!.ActiveSelf);
        Assert.Equal(0, run.Game.Session.Sound.CurrentMusic());
        Assert.True(run.Play.CharacterMotion!.Enabled);

        run.Game.Run("press 270 480", "move 170 480", "wait 0.5", "release 170 480");
        Assert.Equal(PlaySubState.Play, run.Play.SubState);
        Assert.True(run.Player.X < 23);
    }

    [Fact]
    public void GoldStoodOnOrLandedOnWithoutWalkingStartsNothing()
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        var gold = PrefabGoldBase(run).Instantiate(run.Game.World);
        StagePiece.Mark(gold, 0);
        gold.Position = new System.Numerics.Vector3(StageFixture.StartColumn, -59.5f, StageZ);

        run.Game.Run("wait 0.5", "tap MoveButton", "frames 12", "tap CloseButton", "frames 12");
        run.Game.Run("press 270 480", "release 270 480", "wait 1.5");

        Assert.True(run.Game.Audio.Requests.Any(r => r.Contains("play se2", StringComparison.Ordinal)), "the tap did not jump");
        Assert.Equal(PlaySubState.Play, run.Play.SubState);
        Assert.DoesNotContain(run.Game.Audio.Requests, r => r.Contains("play se3", StringComparison.Ordinal));

        // The same gold is found as soon as the character walks on it.
        run.Game.Run("press 270 480", "move 370 480", "frames 3");
        Assert.Equal(PlaySubState.GoldFound, run.Play.SubState);
    }

    static Platform.Scene.Template PrefabGoldBase(StageRun run) => run.Game.Session.Play.GoldTemplate!;

    [Fact]
    public void AWarpAndGoldTouchedTogetherStartTheWarp()
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        run.Game.Run("press 270 480", "move 370 480", "frames 3");
        // A warp and a gold piece put where the walking character stands, both reached in the same physics step.
        var x = run.Player.X;
        var warp = run.Play.WarpTemplate!.Instantiate(run.Game.World);
        warp.Position = new System.Numerics.Vector3(x, -59, StageZ);
        StagePiece.Mark(warp, 5);
        var gold = PrefabGoldBase(run).Instantiate(run.Game.World);
        gold.Position = new System.Numerics.Vector3(x, -59.5f, StageZ);
        StagePiece.Mark(gold, 0);

        run.Game.Frames(2);

        Assert.Equal((PlaySubState.WarpEntry, 5, -1), (run.Play.SubState, run.Play.EnteredWarp, run.Play.FoundGold));
    }

    /// <summary>A pit through the bottom edge at columns 22 to 24.</summary>
    static StageFixture Pit() => StageFixture.Floor().Fill(22, 24, 60, 60, StageFixture.Open);

    [Fact]
    public void AFallBelowMinus80SavesWhereItFellAndReturnsToTheArrivalPoint()
    {
        using var run = Pit().Play();
        run.Settle();
        WalkRight(run, 0.3);
        run.Game.FramesUntil(() => run.Play.SubState == PlaySubState.ReturnStart, limit: 600);

        Assert.True(run.Progress.Place!.Value.Y < FallLimitY);
        Assert.Equal(run.Progress.Place!.Value.Y, run.Game.World.Prefs.GetFloat("data_player_y"));

        UntilPlaying(run);
        Assert.Equal(StageFixture.StartColumn, run.Player.X);
        Assert.Equal(StandingY, run.Player.Y, 3);
        Assert.Equal(StageFixture.StartColumn, run.Game.World.Prefs.GetFloat("data_player_x"));
    }

    /// <summary>
    /// A return goes to the arrival cell itself, so that a fall never leads
    /// back to the place it fell from; an arrival cell nothing holds the
    /// character up in gives way to the stage's start cell.
    /// </summary>
    [Theory]
    [InlineData(30, 59, 30)]   // on the floor
    [InlineData(23, 59, 20)]   // over the pit: it would fall again
    [InlineData(30, 60, 20)]   // inside the floor
    public void AReturnGoesToTheArrivalCellOrTheStartWhenThatCellCannotHoldTheCharacter(int c, int r, float x)
    {
        using var run = Pit().Play();
        run.Settle();
        run.Progress.SetArrival(run.Progress.ArrivalStage, Cell(c, r));
        WalkRight(run, 0.3);
        run.Game.FramesUntil(() => run.Play.SubState == PlaySubState.ReturnStart, limit: 600);
        UntilPlaying(run);

        Assert.Equal(x, run.Player.X);
        run.Game.Run("wait 2");
        Assert.Equal(StandingY, run.Player.Y, 3);
        Assert.Equal(Cell((int)x, 59), run.Progress.ArrivalCell);
    }

    [Fact]
    public void TheMovePopupsOkReturnsToTheLastWarpsDestinationAndNoToTheStartOfStageZero()
    {
        using var run = TwoStages();
        WalkRight(run, 0.3);
        UntilPlaying(run);
        WalkRight(run, 0.5);
        Assert.True(run.Player.X > 32);

        run.Game.Run("tap MoveButton");
        Assert.True(run.Play.Popups.MoveCheck.IsOpen);
        Assert.Equal(run.Player.X, run.Progress.Place!.Value.X);
        run.Game.Run("frames 12", "tap OkButton");
        Assert.False(run.Play.Popups.MoveCheck.IsOpen);
        Assert.Equal(PlaySubState.ReturnStart, run.Play.SubState);
        UntilPlaying(run);
        Assert.Equal((1, 30f), (run.Progress.Stage, run.Player.X));

        run.Game.Run("tap MoveButton", "frames 12", "tap NoButton");
        UntilPlaying(run);
        Assert.Equal((0, StageFixture.StartColumn), (run.Progress.Stage, run.Player.X));
        Assert.Equal((0, Cell(StageFixture.StartColumn, 59)), (run.Progress.ArrivalStage, run.Progress.ArrivalCell));
        Assert.Equal(0, run.Game.World.Prefs.GetInt("data_stage"));
    }

}
