using Tessera.Data;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform.Scripting;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;
using static Tessera.Flow.MainProcessCode;

namespace Tessera.Tests.Flow;

/// <summary>
/// The modal overlays over the title screen, driven by taps on their buttons:
/// the centre ad comes before the review prompt, the review prompt before the
/// network notice, and the screens run only when none of them is up.
/// </summary>
[Collection("World")]
public class OverlayTests
{
    static int EffectsPlayed(GameWorld world) => world.Audio.Requests.Count(r => r.Contains(": play se0", StringComparison.Ordinal));

    static void ShowCentreAd(GameWorld world)
    {
        world.Main.trap_center_flag = true;
        world.Main.objectTrapCenterBase!.SetActive(true);
    }

    /// <summary>A continue tap waiting in slot 1 (sampling never writes it): the title screen consumes it when it runs.</summary>
    static void QueueContinue(GameWorld world) => world.Session.Touch.input_status[1] = InputCode.INPUT_BUTTON_CONTINUE;

    static bool TitleRan(GameWorld world) => world.Main.change_state == STATE_PLAY;

    [Fact]
    public void TheCentreAdBlocksTheReviewPromptAndTheScreenUntilItsCloseButton()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        ShowCentreAd(world);
        world.Main.showReview();
        world.Session.Touch.input_status[1] = InputCode.INPUT_BUTTON_REVIEW_CLOSE;

        // The ad's panel catches a tap meant for the title's button below it.
        world.Run("tap INPUT_BUTTON_CONTINUE", "frames 3");

        Assert.True(world.Main.trap_center_flag);
        Assert.True(world.Main.review_flag);
        Assert.Equal(InputCode.INPUT_BUTTON_REVIEW_CLOSE, world.Session.Touch.input_status[1]);

        world.Run("tap INPUT_BUTTON_AD_CLOSE");

        Assert.False(world.Main.trap_center_flag);
        Assert.False(world.Main.objectTrapCenterBase!.ActiveSelf);
        Assert.True(world.Main.review_flag);
        Assert.Equal(1, EffectsPlayed(world));

        world.Frames(1); // now the review prompt takes the close code that waited

        Assert.False(world.Main.review_flag);
        Assert.False(world.Main.objectReviewSelectBase!.ActiveSelf);
        QueueContinue(world);

        world.Frames(1);

        Assert.True(TitleRan(world));
    }

    [Fact]
    public void TheNetworkNoticeWaitsForTheCentreAdToClose()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        ShowCentreAd(world);
        world.Main.showNetwork();
        world.Session.Touch.input_status[1] = InputCode.INPUT_BUTTON_NETWORK_CLOSE;

        world.Frames(3);

        Assert.False(world.World.QuitRequested);
        Assert.Equal(InputCode.INPUT_BUTTON_NETWORK_CLOSE, world.Session.Touch.input_status[1]);

        // The notice is drawn in front of the ad, so the ad's close code goes into the slot a tap would fill.
        world.Session.Touch.input_status[0] = InputCode.INPUT_BUTTON_AD_CLOSE;
        world.Frames(1);

        Assert.False(world.Main.trap_center_flag);
        Assert.False(world.World.QuitRequested);
        Assert.Equal(RunEnd.GameQuit, world.Run("frames 1"));
    }

    [Theory]
    [InlineData("INPUT_BUTTON_REVIEW_SELECT_0", true)]
    [InlineData("INPUT_BUTTON_REVIEW_SELECT_1", true)]
    [InlineData("INPUT_BUTTON_REVIEW_SELECT_2", false)]
    [InlineData("INPUT_BUTTON_REVIEW_CLOSE", false)]
    [InlineData("INPUT_BUTTON_REVIEW_SELECT_0 INPUT_BUTTON_REVIEW_CLOSE", false)]
    public void TheFirstTwoAnswersTurnTheReviewPageTheOthersCloseIt(string taps, bool stillUp)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Main.showReview();
        var buttons = taps.Split(' ');

        world.Run(buttons.Select(b => $"tap {b}").ToArray());

        Assert.Equal(stillUp, world.Main.review_flag);
        Assert.False(world.Main.objectReviewSelectBase!.ActiveSelf);
        Assert.Equal(stillUp, world.Main.objectReviewStarBase!.ActiveSelf);
        Assert.Equal(buttons.Length, EffectsPlayed(world));
        Assert.Empty(world.Backend.OpenedAddresses);
        Assert.Equal(0, world.Main.data_is_review);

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
            world.Main.showReview();

            world.Run("tap INPUT_BUTTON_REVIEW_SELECT_0", "tap INPUT_BUTTON_REVIEW_STAR");

            Assert.False(world.Main.review_flag);
            Assert.False(world.Main.objectReviewStarBase!.ActiveSelf);
            Assert.Equal([new Uri(world.Session.DataTable.ANDROID_STORE_URL)], world.Backend.OpenedAddresses);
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
        world.Main.showNetwork();
        QueueContinue(world);

        world.Frames(5);

        Assert.False(TitleRan(world));
        Assert.Equal(InputCode.INPUT_BUTTON_CONTINUE, world.Session.Touch.input_status[1]);
        Assert.False(world.World.QuitRequested);

        var end = world.Run("tap INPUT_BUTTON_NETWORK_CLOSE", "frames 5");

        Assert.Equal(RunEnd.GameQuit, end);
        Assert.True(world.World.QuitRequested);
        Assert.False(TitleRan(world));
    }
}
