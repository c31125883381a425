using Tessera.Input;
using Tessera.Platform.Anim;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;
using static Tessera.Flow.MainController;

namespace Tessera.Tests.Flow;

/// <summary>
/// Screen changes: the boot screen starts in the first frame without a fade;
/// every later change runs a half-second fade-out during which nothing else
/// advances, then the new screen's init, and its process from the next frame.
/// </summary>
public class ScreenChangeTests
{
    static AnimationPlayer Fade(GameWorld world) => world.Main.FadeOverlay!.Require("anim").RequireComponent<AnimationPlayer>();

    static readonly string[] Channels = ["System/AudioBGM", "System/AudioSE0", "System/AudioSE1", "System/AudioSE2", "System/AudioSE3"];

    [Theory]
    [InlineData(null, "1")]
    [InlineData(0f, "0")]
    public void TheFirstFrameAppliesTheSavedVolumeToEveryChannelAndEntersTheBootScreenWithoutAFade(float? savedVolume, string applied)
    {
        using var folder = new StoreFolder();
        if (savedVolume is { } v)
        {
            var store = PreferenceStore.Open(folder.Path, _ => { });
            store.SetInt("check", 1);
            store.SetFloat("data_volume", v);
            store.Flush();
        }
        using var world = GameWorld.Boot(folder.Path);
        Assert.Empty(world.Audio.Requests);
        Assert.Equal(ScreenNone, world.Main.CurrentScreen);

        world.Frames(1);

        Assert.Equal(Channels.Select(c => $"{c}: volume {applied}"), world.Audio.Requests);
        Assert.Equal(ScreenBoot, world.Main.CurrentScreen);
        Assert.NotNull(world.Main.BootController!.ScreenRoot);
        Assert.Equal(FirstFrameMarker, world.Main.FirstFrameKey);
        Assert.Equal(ScreenNone, world.Main.NextScreen);
        Assert.False(Fade(world).IsPlaying("fade_out"));
        Assert.False(Fade(world).IsPlaying("fade_in"));
    }

    [Theory]
    [InlineData(0.0625, 8)]
    [InlineData(0.075, 7)]
    [InlineData(1.0 / 64, 32)]
    public void AChangeTakesEffectOnceHalfASecondHasPassedAndTheNewScreenRunsFromTheNextFrame(double frameSeconds, int frames)
    {
        using var world = GameWorld.Boot(frameSeconds: frameSeconds);
        world.ToTitle();
        world.Main.ChangeScreen(ScreenMap, 0);
        Assert.True(Fade(world).IsPlaying("fade_out"));
        // A close tap waiting in slot 1 (sampling never writes it): the map screen's process consumes it once it runs.
        world.Session.Pointer.Press(GameButton.Close);

        var taken = world.FramesUntil(() => world.Main.CurrentScreen == ScreenMap);

        Assert.Equal(frames, taken);
        Assert.NotNull(world.Session.Map.ScreenRoot);
        Assert.Null(world.Session.Title.ScreenRoot);
        Assert.True(Fade(world).IsPlaying("fade_in"));
        Assert.Equal(ScreenNone, world.Main.NextScreen);
        Assert.Equal(GameButton.Close, world.Session.Pointer.Button);

        world.Frames(1);

        Assert.Equal(GameButton.None, world.Session.Pointer.Button);
        Assert.Equal(ScreenPlay, world.Main.NextScreen);
    }

    [Theory]
    [InlineData("wait timer")]
    [InlineData("centre ad")]
    [InlineData("review prompt")]
    [InlineData("screen")]
    public void WhileAChangeIsPendingNothingElseAdvancesAndTheInputStays(string what)
    {
        using var world = GameWorld.Boot(frameSeconds: 0.0625);
        world.ToTitle();
        world.Main.ChangeScreen(ScreenMap, 0);
        switch (what)
        {
            case "wait timer":
                world.Main.WaitTimer = 5;
                break;
            case "centre ad":
                world.Main.CentreAdOpen = true;
                world.Main.CentreAdOverlay!.SetActive(true);
                world.Session.Pointer.Press(GameButton.AdClose);
                break;
            case "review prompt":
                world.Main.ShowReview();
                world.Session.Pointer.Press(GameButton.ReviewYes);
                break;
            case "screen":
                world.Session.Pointer.Press(GameButton.Continue);
                break;
        }
        var pressed = world.Session.Pointer.Button;

        world.Frames(7); // 0.4375 s: one frame short of the change

        Assert.Equal(ScreenTitle, world.Main.CurrentScreen);
        Assert.Equal(ScreenMap, world.Main.NextScreen);
        Assert.Equal(pressed, world.Session.Pointer.Button);
        Assert.DoesNotContain(world.Audio.Requests, r => r.Contains(": play se", StringComparison.Ordinal));
        if (what == "wait timer") Assert.Equal(5f, world.Main.WaitTimer);
        if (what == "centre ad") Assert.True(world.Main.CentreAdOverlay!.ActiveSelf);
        if (what == "review prompt") Assert.True(world.Main.ReviewSelectOverlay!.ActiveSelf);
    }

    [Fact]
    public void ASecondRequestBeforeTheFirstTakesEffectWinsAndRestartsTheFadeOut()
    {
        using var world = GameWorld.Boot(frameSeconds: 0.0625);
        world.ToTitle();
        world.Main.ChangeScreen(ScreenPlay, 0);
        world.Frames(5);
        Assert.Equal(0.3125f, Fade(world)["fade_out"].Time);

        world.Main.ChangeScreen(ScreenMap, 0);

        Assert.Equal(0f, Fade(world)["fade_out"].Time);
        Assert.True(Fade(world).IsPlaying("fade_out"));
        // A full half second from the second request, and play is never entered on the way.
        Assert.Equal(8, world.FramesUntil(() => world.Main.CurrentScreen != ScreenTitle));
        Assert.Equal(ScreenMap, world.Main.CurrentScreen);
    }
}
