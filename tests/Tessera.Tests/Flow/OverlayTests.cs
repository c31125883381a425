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

    /// <summary>Continue pressed as the keys press it: the title screen takes it when it runs.</summary>
    static void QueueContinue(GameWorld world) => world.Session.Pointer.Press(GameButton.Continue);

    static bool TitleRan(GameWorld world) => world.Flow.Next == GameScreen.Play;

    [Fact]
    public void TheCentreAdBlocksTheReviewPromptAndTheScreenUntilItsCloseButton()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        OpenCentreAd(world);
        world.Main.ShowReview();
        // The review prompt's close, pressed as a key would, waits: the prompt does not run under the ad.
        world.Session.Pointer.Press(GameButton.ReviewClose);

        // The ad's panel catches a tap meant for the title's button below it.
        var continueAt = world.ScreenPointOf("ContinueButton");
        world.Run(GameWorld.Touch("press", continueAt), GameWorld.Touch("release", continueAt), "frames 3");

        Assert.True(world.Ads.CentreAdOpen);
        Assert.True(world.Main.ReviewOpen);
        Assert.Equal(GameButton.ReviewClose, world.Session.Pointer.Button);

        world.Run("tap AdCloseButton");

        Assert.False(world.Ads.CentreAdOpen);
        Assert.False(world.Main.CentreAdOverlay!.ActiveSelf);
        Assert.True(world.Main.ReviewOpen);
        Assert.Equal(1, EffectsPlayed(world));

        world.PassOverlayGuard();
        world.Run("tap ReviewCloseButton"); // now the review prompt runs and takes its close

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
        world.PassOverlayGuard();
        world.Session.Pointer.Press(GameButton.NetworkQuit);

        world.Frames(3);

        Assert.False(world.World.QuitRequested);
        Assert.Equal(GameButton.NetworkQuit, world.Session.Pointer.Button);

        // The notice is drawn in front of the ad, so the ad's close is pressed as the keys press it.
        world.Session.Pointer.Press(GameButton.AdClose);
        world.Frames(1);

        Assert.False(world.Ads.CentreAdOpen);
        Assert.False(world.World.QuitRequested);
        world.PassOverlayGuard();
        Assert.Equal(RunEnd.GameQuit, world.Run("tap NetworkQuitButton", "frames 1"));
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
        world.PassOverlayGuard();
        QueueContinue(world);

        world.Frames(5);

        Assert.False(TitleRan(world));
        Assert.Equal(GameButton.Continue, world.Session.Pointer.Button);
        Assert.False(world.World.QuitRequested);

        var end = world.Run("tap NetworkQuitButton", "frames 5");

        Assert.Equal(RunEnd.GameQuit, end);
        Assert.True(world.World.QuitRequested);
        Assert.False(TitleRan(world));
    }
}
