using Tessera.Platform.Render;
using static Tessera.Play.StagePlay;

namespace Tessera.Tests.Play;

/// <summary>The play screen's frame step: what runs while a popup is open, in an unknown sub-state, or during the hint delay.</summary>
public class FrameStepTests
{
    [Theory]
    [InlineData("popupConfig")]
    [InlineData("popupReviewCheck")]
    [InlineData("popupMoveCheck")]
    [InlineData("popupHint")]
    [InlineData("popupCongratulations")]
    public void WhileAPopupIsOpenNothingMovesButTheCompletionRefreshes(string what)
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        run.Game.Run("press 270 480", "move 170 480", "frames 5");
        var place = run.Player;
        var label = run.Play.ScreenRoot!.Require("anim/base/text").RequireComponent<TextLabel>();
        var before = label.Text;

        run.Play.Popups.All.Single(p => p.Root == what).Open();
        run.Play.Revealed[0] = true; // a cell the character never reached
        run.Game.Frames(15);

        Assert.Equal(place, run.Player);
        Assert.True(run.Play.Walk.IsOn);
        Assert.NotEqual(before, label.Text);
    }

    [Fact]
    public void TouchesAreNotReadUntilTheHintDelayAfterTheBuildHasRunOut()
    {
        using var run = StageFixture.Floor().Play();

        run.Game.Run("press 270 480", "move 170 480", "frames 5");
        Assert.False(run.Play.Walk.IsOn);
        Assert.True(run.Play.HintDelay > 0);

        // The delay ends in the hint popup, which holds the stage until it is closed.
        run.Game.Run("wait 1", "move 170 480");
        Assert.Equal(0f, run.Play.HintDelay);
        Assert.True(run.Play.Popups.Hint.IsOpen);
        Assert.False(run.Play.Walk.IsOn);

        run.Game.PassOverlayGuard();
        run.Game.Run("tap CloseButton", "frames 12", "press 270 480", "move 170 480");
        Assert.True(run.Play.Walk.IsOn);
    }

    /// <summary>
    /// Play that has settled makes no garbage: standing still, and walking into
    /// a wall once the cells around it are revealed (by a drag, a held key or
    /// a pad's stick), a frame allocates nothing.
    /// </summary>
    [Theory]
    [InlineData("still")]
    [InlineData("drag")]
    [InlineData("key")]
    [InlineData("stick")]
    public void ASteadyFrameAllocatesNothing(string walking)
    {
        var wall = StageFixture.StartColumn + 2;
        using var run = StageFixture.Floor().Fill(wall, wall, StageFixture.FloorRow - 4, StageFixture.FloorRow - 1, CubeColour).Play();
        run.Settle();
        if (walking == "drag") run.Game.Run("press 270 480", "move 370 480");
        if (walking == "key") run.Game.Run("key right down");
        if (walking == "stick") run.Game.Run("pad stick 0.9 0");
        run.Game.Frames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) run.Game.World.Step();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(walking != "still", run.Play.Walk.IsOn);
    }
}
