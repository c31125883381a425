/*
 * Checks the character's motion end to end: each test builds a floor stage, feeds it scripted
 * input, steps frames and compares the resulting position, walk and jump state, clip or camera
 * with numbers worked out by hand. The tests that send input call Settle first, because play reads
 * no touches until the hint delay after the stage build has run out. Distances rest on 60 frames
 * to the second, and a script line such as a move takes a frame of its own. Each test owns its run
 * and disposes it, so no state passes between them.
 */
using Tessera.Platform.Anim;
using Tessera.Play;
using static Tessera.Play.StagePlay;

namespace Tessera.Tests.Play;

/// <summary>
/// The character moved by scripted touches on a floor fixture: walking,
/// tapping to jump, falling, the drag angles and the dead zone, and the
/// sideways camera drift. Touch lines are in screen pixels, origin lower left.
/// </summary>
public class MovementTests
{
    /// <summary>
    /// Rows count downward while Y grows upward, so a row's Y is its negative: floor row 60 has its
    /// centre at -60 and its top at -59.5, and the character's origin stands 1 above that, at
    /// -58.5.
    /// </summary>
    const int FloorY = -StageFixture.FloorRow;
    const float StandingY = FloorY + 0.5f + 1;

    static bool Playing(StageRun run, string clip) =>
        Tessera.Flow.MainController.IsPlaying(run.Play.Character!.Require("anim").RequireComponent<AnimationPlayer>(), clip);

    /// <summary>With the keyboard the drag is lifted for the tap and taken up again, so the jump carries the walk on through the air.</summary>
    [Fact]
    public void SpaceWhileWalkingByKeyboardJumpsAndWalksOn()
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        run.Game.Run("key right down", "frames 20");
        var before = run.Player.X;

        run.Game.Run("key space down", "frames 8", "key space up");

        Assert.Equal((true, true, WalkSide.Right), (run.Play.Jump.IsOn, run.Play.Walk.IsOn, run.Play.Walk.Side));
        run.Game.Run("frames 30");
        // About 38 frames have passed since the jump began, 5 units at walking pace. The first 8
        // cover only about 1, so passing 4 needs the walk to go on in the air.
        Assert.True(run.Player.Y > StandingY + 2, $"the jump rose to {run.Player.Y}");
        Assert.True(run.Player.X > before + 4, $"the walk went on only to {run.Player.X}");
    }

    [Theory]
    [InlineData(-100, -1, 12)]        // a second of walking left: 8 units
    [InlineData(100, -1, 28)]
    [InlineData(100, 25, 24.1f)]      // stopped by a wall three cubes high, its body (0.8 wide) against the wall
    [InlineData(-100, 15, 15.9f)]
    public void ADragWalksEightUnitsASecondUntilACubeStopsIt(int dragX, int wallColumn, float x)
    {
        var fixture = StageFixture.Floor();
        // A column of -1 means no wall. Otherwise the cubes stand directly on the floor, and the
        // stop is half a cube plus half a body short of the wall's centre: 25 - 0.5 - 0.4 = 24.1.
        if (wallColumn >= 0) fixture.Fill(wallColumn, wallColumn, StageFixture.FloorRow - 3, StageFixture.FloorRow - 1, CubeColour);
        using var run = fixture.Play();
        run.Settle();
        Assert.Equal(StageFixture.StartColumn, run.Player.X);
        Assert.Equal(StandingY, run.Player.Y, 4);

        // The move's own frame and the 59 after it make 60, exactly one second of walking.
        run.Game.Run("press 270 480", $"move {270 + dragX} 480", "frames 59");

        Assert.Equal(x, run.Player.X, 3);
        Assert.Equal(StandingY, run.Player.Y, 4);
        Assert.Equal((true, dragX < 0 ? WalkSide.Left : WalkSide.Right, false), (run.Play.Walk.IsOn, run.Play.Walk.Side, run.Play.Jump.IsOn));
        Assert.True(Playing(run, "character_walk"));
    }

    [Fact]
    public void ATapJumpsAbout46UnitsWithTheJumpSoundAndATapInTheAirDoesNothing()
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        var top = float.MinValue;

        run.Game.Run("press 270 480", "release 270 480");
        Assert.Equal((true, JumpKind.Tap), (run.Play.Jump.IsOn, run.Play.Jump.Kind));
        Assert.True(Playing(run, "character_jump"));
        run.Frames(20, p => top = Math.Max(top, p.Y));
        var phase = run.Play.Jump.Phase;
        run.Game.Run("press 270 480", "release 270 480");
        // A phase that has only grown shows that the second tap did not start the jump over.
        Assert.True(run.Play.Jump.Phase > phase);
        run.Frames(100, p => top = Math.Max(top, p.Y));

        Assert.InRange(top - StandingY, 4.5f, 4.7f);
        Assert.Equal(StandingY, run.Player.Y, 4);
        Assert.False(run.Play.Jump.IsOn);
        Assert.Single(run.Game.Audio.Requests, r => r.Contains("play se2", StringComparison.Ordinal));
    }

    [Fact]
    public void ReleasingAfterAWalkStopsItWithoutAJump()
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();

        // The release comes 100 pixels from the press, after a walk, so it must not count as a
        // tap.
        run.Game.Run("press 270 480", "move 170 480", "frames 10", "release 170 480");

        Assert.Equal((false, false), (run.Play.Walk.IsOn, run.Play.Jump.IsOn));
        Assert.True(Playing(run, "character_wait"));
    }

    [Fact]
    public void NothingUnderTheFeetFallsTwelveUnitsASecond()
    {
        // The start moves from its usual cell just above the floor up to row 10, leaving some 50
        // rows to fall through, so the floor is not reached while the fall is measured.
        using var run = StageFixture.Floor().Cell(StageFixture.StartColumn, StageFixture.FloorRow - 1, StageFixture.Open)
            .Cell(StageFixture.StartColumn, 10, StartColour).Play();
        run.Game.Frames(5);
        var y = run.Player.Y;

        run.Game.Frames(30);

        // 30 frames are half a second, so 12 units a second gives 6.
        Assert.Equal(y - 6, run.Player.Y, 3);
    }

    // On a 1600 x 900 screen the 16 x 9 drag measure is 100 pixels a unit. A
    // drag is given by down minus now: (100, 0) is a drag to the left.
    [Theory]
    [InlineData(100, 100, -1)]   // 45 degrees
    [InlineData(105, 100, 0)]    // 46
    [InlineData(102, -100, 0)]   // 134
    [InlineData(100, -100, -1)]  // 135
    [InlineData(-100, -100, -1)] // 225
    [InlineData(-102, -100, 1)]  // 226
    [InlineData(-105, 100, 1)]   // 314
    [InlineData(-100, 100, -1)]  // 315
    [InlineData(25, 0, -1)]      // exactly 0.25: inside the dead zone
    [InlineData(26, 0, 0)]
    public void DragsWalkLeftFrom46To134AndRightFrom226To314BeyondTheDeadZone(int downMinusNowX, int downMinusNowY, int walkType)
    {
        using var run = StageFixture.Floor().Play(width: 1600, height: 900);
        run.Settle();

        // The angle is 0 for a drag straight down, 90 to the left, 180 up and 270 to the right.
        // The pair (105, 100) moves to 695 350, down and left at about 46.4 degrees, just inside
        // the left range.
        run.Game.Run("press 800 450", $"move {800 - downMinusNowX} {450 - downMinusNowY}");

        // A negative type expects no walk, with the model still facing right as it started; 0 and
        // 1 are the WalkSide values for left and right.
        if (walkType < 0)
        {
            Assert.Equal((false, 0.0), (run.Play.Walk.IsOn, run.Play.Walk.Look));
            Assert.Equal(FacingRight, run.Play.Character!.Require("anim/base/model").LocalScale.Z);
            return;
        }
        Assert.Equal((true, (WalkSide)walkType), (run.Play.Walk.IsOn, run.Play.Walk.Side));
        var model = run.Play.Character!.Require("anim/base/model").LocalScale;
        var facing = walkType == 0 ? FacingLeft : FacingRight;
        Assert.Equal(facing, model.Z);
        Assert.Equal(Math.Sign(facing), Math.Sign(model.X));
    }

    [Fact]
    public void TheWalkLookBuildsUpToExactlySevenEachWayAndTheCameraDriftsWithIt()
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();

        // Each repeated move steps one frame with the drag held. Walking left makes the look
        // positive, which puts the camera to the right of the character.
        run.Game.Run(["press 270 480", .. Enumerable.Repeat("move 170 480", 40)]);
        Assert.Equal(7.0, run.Play.Walk.Look);
        Assert.Equal(run.Player.X + 7, run.Camera.X, 4);

        // The same press is still held, so crossing to the other side of it turns the walk round.
        // The look now has 14 to cover, from 7 to -7, hence twice the frames.
        run.Game.Run(Enumerable.Repeat("move 370 480", 80).ToArray());
        Assert.Equal(-7.0, run.Play.Walk.Look);
        Assert.Equal(run.Player.X - 7, run.Camera.X, 4);
    }
}
