using Tessera.Flow;
using Tessera.Tests.Support;
using static Tessera.Tests.Services.AdWorld;

namespace Tessera.Tests.Input;

/// <summary>
/// The keys and the pad press the game's buttons and an ad's close as
/// themselves, with no touch made of them, and a popup that has just come up
/// takes no key press in its first moments, as it takes no click.
/// </summary>
public sealed class KeyPressTests
{
    [Theory]
    [InlineData("escape")]
    [InlineData("pad:east")]
    public void TheQuitQuestionTakesNoKeyInItsFirstMomentsAndItsStayAfterThem(string back)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Run(Presses.Of(back));
        Assert.True(world.Session.Title.QuitQuestionOpen);

        // At once: the question has just come up, the press is refused and logged.
        world.Run(Presses.Of("enter"));
        Assert.True(world.Session.Title.QuitQuestionOpen);
        Assert.Contains(world.Log, l => l.Contains("input: the press on CloseButton began before an overlay that had just appeared", StringComparison.Ordinal));

        world.PassOverlayGuard();
        world.Run([.. Presses.Of("enter"), "frames 2"]);
        Assert.False(world.Session.Title.QuitQuestionOpen);
        Assert.False(world.World.QuitRequested);
        Assert.Empty(world.World.Input.Touches);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("enter")]
    [InlineData("pad:east")]
    public void AKeyClosesTheInterstitial(string press)
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.InterstitialEvery = 1;
        ads.Game.Ads.OpenMoment();
        ads.Game.Ads.CloseMoment();
        ads.Game.StepUntil(() => ads.Game.Events.Recorded.Any(e => e.What == "loaded" && e.Details["format"] == "interstitial"), "the interstitial loaded");
        ads.Game.Ads.OpenMoment();
        Assert.True(ads.Visible(Interstitial));

        // In its first moments the ad takes no press; after them, the key closes it.
        ads.Game.Run(Presses.Of(press));
        Assert.True(ads.Visible(Interstitial));
        ads.Game.PassOverlayGuard();
        ads.Game.Run([.. Presses.Of(press), "frames 2"]);

        Assert.False(ads.Visible(Interstitial));
    }

    [Theory]
    [InlineData("right")]
    [InlineData("a")]
    [InlineData("pad:dpadleft")]
    public void AQuickWalkTapStepsAndNeverJumps(string walk)
    {
        using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [GameSettings.StartStage] = "0" });
        world.Until(GameScreen.Play);
        world.FramesUntil(() => world.Session.Play.Popups.Hint.IsOpen);
        world.PassOverlayGuard();
        world.Run("tap CloseButton", "frames 30");
        var play = world.Session.Play;
        var before = play.Character!.Position.X;

        var jumped = false;
        foreach (var line in Presses.Of(walk))
        {
            world.Run(line);
            jumped |= play.Jump.IsOn;
        }
        for (var i = 0; i < 30; i++)
        {
            world.Frames(1);
            jumped |= play.Jump.IsOn;
        }

        Assert.False(jumped);
        Assert.False(play.Walk.IsOn);
        Assert.NotEqual(before, play.Character.Position.X);
    }
}
