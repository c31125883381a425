using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform.Scripting;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// The modal overlays over the title screen, driven by taps on their buttons:
/// the centre ad comes before the review prompt, the review prompt before the
/// network notice, and the screens run only when none of them is up.
/// </summary>
public class OverlayTests
{
    static int EffectsPlayed(GameWorld world) => world.Audio.Requests.Count(r => r.Contains(": play se0", StringComparison.Ordinal));

    /// <summary>A centre moment with its overlay up and past the guard that keeps a tap meant for the screen below off it.</summary>
    static void OpenCentreAd(GameWorld world)
    {
        world.OpenCentreAd();
        world.Frames(1);
        world.PassOverlayGuard();
        Assert.True(world.Main.CentreAdOverlay!.ActiveSelf);
    }

    /// <summary>A continue tap waiting in slot 1 (sampling never writes it): the title screen consumes it when it runs.</summary>
    static void QueueContinue(GameWorld world) => world.Session.Touch.Status[1] = TouchInput.ContinueButton;

    static bool TitleRan(GameWorld world) => world.Flow.Next == GameScreen.Play;

    [Fact]
    public void TheCentreAdBlocksTheReviewPromptAndTheScreenUntilItsCloseButton()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        OpenCentreAd(world);
        world.Main.ShowReview();
        world.Session.Touch.Status[1] = TouchInput.ReviewCloseButton;

        // The ad's panel catches a tap meant for the title's button below it.
        var continueAt = world.ScreenPointOf("ContinueButton");
        world.Run(GameWorld.Touch("press", continueAt), GameWorld.Touch("release", continueAt), "frames 3");

        Assert.True(world.Ads.CentreAdOpen);
        Assert.True(world.Main.ReviewOpen);
        Assert.Equal(TouchInput.ReviewCloseButton, world.Session.Touch.Status[1]);

        world.Run("tap AdCloseButton");

        Assert.False(world.Ads.CentreAdOpen);
        Assert.False(world.Main.CentreAdOverlay!.ActiveSelf);
        Assert.True(world.Main.ReviewOpen);
        Assert.Equal(1, EffectsPlayed(world));

        world.Frames(1); // now the review prompt takes the close code that waited

        Assert.False(world.Main.ReviewOpen);
        Assert.False(world.Main.ReviewSelectOverlay!.ActiveSelf);
        QueueContinue(world);

        world.Frames(1);

        Assert.True(TitleRan(world));
    }

    [Fact]
    public void TheNetworkNoticeWaitsForTheCentreAdToClose()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        OpenCentreAd(world);
        world.Main.ShowNetwork();
        world.Session.Touch.Status[1] = TouchInput.NetworkQuitButton;

        world.Frames(3);

        Assert.False(world.World.QuitRequested);
        Assert.Equal(TouchInput.NetworkQuitButton, world.Session.Touch.Status[1]);

        // The notice is drawn in front of the ad, so the ad's close code goes into the slot a tap would fill.
        world.Session.Touch.Status[0] = TouchInput.AdCloseButton;
        world.Frames(1);

        Assert.False(world.Ads.CentreAdOpen);
        Assert.False(world.World.QuitRequested);
        Assert.Equal(RunEnd.GameQuit, world.Run("frames 1"));
    }

    [Theory]
    [InlineData("ReviewYesButton", true)]
    [InlineData("ReviewFineButton", true)]
    [InlineData("ReviewNoButton", false)]
    [InlineData("ReviewCloseButton", false)]
    [InlineData("ReviewYesButton ReviewCloseButton", false)]
    public void TheFirstTwoAnswersTurnTheReviewPageTheOthersCloseIt(string taps, bool stillUp)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Main.ShowReview();
        var buttons = taps.Split(' ');

        world.Run(buttons.Select(b => $"tap {b}").ToArray());

        Assert.Equal(stillUp, world.Main.ReviewOpen);
        Assert.False(world.Main.ReviewSelectOverlay!.ActiveSelf);
        Assert.Equal(stillUp, world.Main.ReviewStarOverlay!.ActiveSelf);
        Assert.Equal(buttons.Length, EffectsPlayed(world));
        Assert.Empty(world.Backend.OpenedAddresses);
        Assert.False(world.Session.Progress.Reviewed);

        QueueContinue(world);
        world.Frames(1);

        Assert.Equal(!stillUp, TitleRan(world));
    }

    [Fact]
    public void TheStarClosesThePromptAndSavesTheReviewBeforeOpeningTheStorePage()
    {
        using var folder = new StoreFolder();
        using (var world = GameWorld.Boot(folder.Path))
        {
            world.ToTitle();
            world.Main.ShowReview();

            world.Run("tap ReviewYesButton", "tap ReviewRateButton");

            Assert.False(world.Main.ReviewOpen);
            Assert.False(world.Main.ReviewStarOverlay!.ActiveSelf);
            Assert.Equal([new Uri(world.Session.DataTable.StoreUrl)], world.Backend.OpenedAddresses);
            var saved = world.Log.ToList().LastIndexOf("=== SAVE DATA ===");
            var opened = world.Log.ToList().FindIndex(l => l.StartsWith("open address:", StringComparison.Ordinal));
            Assert.InRange(saved, 0, opened - 1);
            Assert.Equal(1, world.World.Prefs.GetInt("data_is_review"));
        }

        Assert.Equal(1, PreferenceStore.Open(folder.Path, _ => { }).GetInt("data_is_review"));
    }

    [Fact]
    public void TheNetworkNoticeFreezesTheScreenUntilItsCloseButtonEndsTheApplication()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Main.ShowNetwork();
        QueueContinue(world);

        world.Frames(5);

        Assert.False(TitleRan(world));
        Assert.Equal(TouchInput.ContinueButton, world.Session.Touch.Status[1]);
        Assert.False(world.World.QuitRequested);

        world.PassOverlayGuard();
        var end = world.Run("tap NetworkQuitButton", "frames 5");

        Assert.Equal(RunEnd.GameQuit, end);
        Assert.True(world.World.QuitRequested);
        Assert.False(TitleRan(world));
    }
}
