using System.Numerics;
using Tessera.Tests.Support;
using static Tessera.Tests.Services.AdWorld;

namespace Tessera.Tests.Services;

/// <summary>
/// An overlay that comes up by itself takes no press that began before it
/// appeared, nor one of its first 0.6 s: the click meant for the button
/// that was there a moment before does nothing. A press after that is taken.
/// </summary>
public class OverlayGuardTests
{
    /// <summary>Where the press starts, in seconds from the moment the overlay appeared, and whether it is taken.</summary>
    [Theory]
    [InlineData("ad", -0.2, false)]
    [InlineData("ad", 0.0, false)]
    [InlineData("ad", 0.4, false)]
    [InlineData("ad", 0.7, true)]
    [InlineData("AdCloseButton", -0.2, false)]
    [InlineData("AdCloseButton", 0.4, false)]
    [InlineData("AdCloseButton", 0.7, true)]
    public void TheCentreAdTakesNoPressBeforeItAppearedNorInItsFirstMoments(string target, double pressAt, bool taken)
    {
        using var ads = Boot();
        ads.Game.Session.DataTable.CentreAdEvery = 1;
        ads.Game.StepUntil(() => ads.Game.Events.Recorded.Any(e => e.What == "loaded" && e.Details.GetValueOrDefault("placement") == "centre"), "the centre rectangle loaded");
        // The ad fills the middle of the overlay, its close button sits below it.
        var at = ads.Game.ScreenPoint(target == "ad" ? Vector2.Zero : new Vector2(0, -1.9f));

        ads.Ads.OpenMoment();
        if (pressAt < 0)
        {
            ads.Game.Run($"wait {ads.Game.Session.DataTable.CentreAdDelay + pressAt}", GameWorld.Touch("press", at));
            ads.Game.FramesUntil(() => ads.Main.CentreAdOverlay!.ActiveSelf);
        }
        else
        {
            ads.Game.FramesUntil(() => ads.Main.CentreAdOverlay!.ActiveSelf);
            ads.Game.Run($"wait {pressAt}", GameWorld.Touch("press", at));
        }
        ads.Game.Run("frames 6", GameWorld.Touch("release", at), "frames 3");

        var clicked = ads.Game.Events.Recorded.Any(e => e.What == "click");
        var opened = ads.Game.Backend.OpenedAddresses.Count > 0;
        Assert.Equal(taken && target == "ad", clicked && opened);
        Assert.Equal(!(taken && target == "AdCloseButton"), ads.Ads.CentreAdOpen);
        if (!taken) Assert.False(clicked);
    }

    /// <summary>The hint popup opens by itself: a press already down on its Close, or one of its first moments, does not close it.</summary>
    [Theory]
    [InlineData(-0.1, false)]
    [InlineData(0.3, false)]
    [InlineData(0.7, true)]
    public void TheHintTakesNoPressBeforeItOpenedNorInItsFirstMoments(double pressAt, bool taken)
    {
        using var run = Play.StageFixture.Floor().Play(beforeFirstFrame: booted => booted.Game.Session.DataTable.CentreAdEvery = 1000);
        var game = run.Game;
        var close = game.ScreenPoint(new Vector2(0, -1.1f));
        if (pressAt < 0)
        {
            game.FramesUntil(() => run.Play.HintDelay > 0 && run.Play.HintDelay < -pressAt);
            game.Run(GameWorld.Touch("press", close));
            game.FramesUntil(() => run.Play.Popups.Hint.IsOpen);
        }
        else
        {
            game.FramesUntil(() => run.Play.Popups.Hint.IsOpen);
            game.Run($"wait {pressAt}", GameWorld.Touch("press", close));
        }
        game.Run("frames 3", GameWorld.Touch("release", close), "frames 3");

        Assert.Equal(!taken, run.Play.Popups.Hint.IsOpen);
        // A press that began on the popup's Close inside its first moments is said in the log.
        Assert.Equal(pressAt >= 0 && !taken, game.Log.Any(l => l.StartsWith("input: the press on CloseButton began before an overlay", StringComparison.Ordinal)));
    }
}
