using Tessera.Flow;
using Tessera.Platform.Render;
using static Tessera.Play.PlayCode;

namespace Tessera.Tests.Play;

/// <summary>The play screen's frame step: what runs while a popup is open, in an unknown sub-state, or during the hint delay.</summary>
[Collection("World")]
public class FrameStepTests
{
    [Theory]
    [InlineData("popupConfig")]
    [InlineData("popupReviewCheck")]
    [InlineData("popupMoveCheck")]
    [InlineData("popupHint")]
    [InlineData("popupCongra")]
    [InlineData("sub_state 6")]
    public void WhileAPopupIsOpenOrTheSubStateIsUnknownNothingMovesButTheCompletionRefreshes(string what)
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        run.Game.Run("press 270 480", "move 170 480", "frames 5");
        var place = run.Player;
        var label = run.Play.objectPlayBase!.Require("anim/base/text").RequireComponent<TextLabel>();
        var before = label.Text;

        switch (what)
        {
            case "popupConfig": run.Play.popupConfig = true; break;
            case "popupReviewCheck": run.Play.popupReviewCheck = true; break;
            case "popupMoveCheck": run.Play.popupMoveCheck = true; break;
            case "popupHint": run.Play.popupHint = true; break;
            case "popupCongra": run.Play.popupCongra = true; break;
            default: run.Main.sub_state = 6; break;
        }
        run.Play.map_open[0] = true; // a cell the character never reached
        run.Game.Frames(15);

        Assert.Equal(place, run.Player);
        Assert.Equal(1, run.Play.walk_on);
        Assert.NotEqual(before, label.Text);
    }

    [Fact]
    public void TouchesAreNotReadUntilTheHintDelayAfterTheBuildHasRunOut()
    {
        using var run = StageFixture.Floor().Play();

        run.Game.Run("press 270 480", "move 170 480", "frames 5");
        Assert.Equal(0, run.Play.walk_on);
        Assert.True(run.Play.map_change_to_open_hint_timer > 0);

        // The delay ends in the hint popup, which holds the stage until it is closed.
        run.Game.Run("wait 1", "move 170 480");
        Assert.Equal(0f, run.Play.map_change_to_open_hint_timer);
        Assert.True(run.Play.popupHint);
        Assert.Equal(0, run.Play.walk_on);

        run.Game.Run("tap INPUT_BUTTON_CLOSE", "frames 12", "press 270 480", "move 170 480");
        Assert.Equal(1, run.Play.walk_on);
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
        var wall = StageFixture.START_COLUMN + 2;
        using var run = StageFixture.Floor().Fill(wall, wall, StageFixture.FLOOR_ROW - 4, StageFixture.FLOOR_ROW - 1, DATA_CUBE).Play();
        run.Settle();
        if (walking == "drag") run.Game.Run("press 270 480", "move 370 480");
        if (walking == "key") run.Game.Run("key right down");
        if (walking == "stick") run.Game.Run("pad stick 0.9 0");
        run.Game.Frames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) run.Game.World.Step();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(walking == "still" ? 0 : 1, run.Play.walk_on);
    }
}
