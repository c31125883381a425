/*
 * Steps a booted world frame by frame and checks when a requested screen change takes effect and
 * what stands still until then. Tests ask for a change through Flow.Change, then read
 * Flow.Current, Flow.Next and the fade animation. A button press left waiting in the session's
 * pointer serves as a probe: it stays there until some screen or overlay runs and consumes it.
 * Frame lengths are chosen so that the half second falls on a known frame.
 */
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform.Anim;
using Tessera.Platform.Storage;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>
/// Screen changes: the boot screen starts in the first frame without a fade;
/// every later change runs a half-second fade-out during which nothing else
/// advances, then the new screen's init, and its process from the next frame.
/// </summary>
public class ScreenChangeTests
{
    static AnimationPlayer Fade(GameWorld world) => world.Main.FadeOverlay!.Require("anim").RequireComponent<AnimationPlayer>();

    /// <summary>
    /// Listed in the order the volume requests are expected, since the first-frame test compares
    /// the sequence.
    /// </summary>
    static readonly string[] Channels = ["System/AudioBGM", "System/AudioSE0", "System/AudioSE1", "System/AudioSE2", "System/AudioSE3"];

    /// <summary>
    /// The null row boots on an empty folder and expects volume 1; the other seeds a saved volume
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData(null, "1")]
    [InlineData(0f, "0")]
    public void TheFirstFrameAppliesTheSavedVolumeToEveryChannelAndEntersTheBootScreenWithoutAFade(float? savedVolume, string applied)
    {
        using var folder = new StoreFolder();
        if (savedVolume is { } v)
        {
            var store = PreferenceStore.Open(folder.Path, _ => { });
            // Without a check of 1 the record would count as a first start, and the saved volume
            // of 0 would be replaced by 1.
            store.SetInt("check", 1);
            store.SetFloat("data_volume", v);
            store.Flush();
        }
        using var world = GameWorld.Boot(folder.Path);
        Assert.Empty(world.Audio.Requests);
        Assert.Equal(GameScreen.None, world.Flow.Current);
        Assert.False(world.Flow.Started);

        world.Frames(1);

        // Compares the whole request list, so a sound played in this frame would fail the test as
        // well as a wrong volume.
        Assert.Equal(Channels.Select(c => $"{c}: volume {applied}"), world.Audio.Requests);
        Assert.Equal(GameScreen.Boot, world.Flow.Current);
        Assert.NotNull(world.Session.Boot.ScreenRoot);
        Assert.True(world.Flow.Started);
        Assert.Equal(GameScreen.None, world.Flow.Next);
        Assert.False(Fade(world).IsPlaying("fade_out"));
        Assert.False(Fade(world).IsPlaying("fade_in"));
    }

    /// <summary>
    /// The change comes on the first frame whose total reaches 0.5 s: 8 × 0.0625 = 0.5, 32 × 1/64 =
    /// 0.5, and for 0.075 the sixth frame gives 0.45 and the seventh 0.525.
    /// </summary>
    [Theory]
    [InlineData(0.0625, 8)]
    [InlineData(0.075, 7)]
    [InlineData(1.0 / 64, 32)]
    public void AChangeTakesEffectOnceHalfASecondHasPassedAndTheNewScreenRunsFromTheNextFrame(double frameSeconds, int frames)
    {
        using var world = GameWorld.Boot(frameSeconds: frameSeconds);
        world.ToTitle();
        world.Flow.Change(GameScreen.Map);
        Assert.True(Fade(world).IsPlaying("fade_out"));
        // A close press waiting (as a key makes one): the map screen's process consumes it once it runs.
        world.Session.Pointer.Press(GameButton.Close);

        var taken = world.FramesUntil(() => world.Flow.Current == GameScreen.Map);

        Assert.Equal(frames, taken);
        Assert.NotNull(world.Session.Map.ScreenRoot);
        Assert.Null(world.Session.Title.ScreenRoot);
        Assert.True(Fade(world).IsPlaying("fade_in"));
        Assert.Equal(GameScreen.None, world.Flow.Next);
        // The press is still waiting although the map is current: its init has run in this frame,
        // its process has not.
        Assert.Equal(GameButton.Close, world.Session.Pointer.Button);

        world.Frames(1);

        Assert.Equal(GameButton.None, world.Session.Pointer.Button);
        Assert.Equal(GameScreen.Play, world.Flow.Next);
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
        // The change is requested before the timer, ad, prompt or press is set up, so each of them
        // meets a fade already running.
        world.Flow.Change(GameScreen.Map);
        switch (what)
        {
            case "wait timer":
                world.Flow.Wait(5);
                break;
            case "centre ad":
                world.OpenCentreAd();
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

        Assert.Equal(GameScreen.Title, world.Flow.Current);
        Assert.Equal(GameScreen.Map, world.Flow.Next);
        Assert.Equal(pressed, world.Session.Pointer.Button);
        Assert.DoesNotContain(world.Audio.Requests, r => r.Contains(": play se", StringComparison.Ordinal));
        // Exactly 5 after seven frames: the wait does not count down during the fade.
        if (what == "wait timer") Assert.Equal(5f, world.Flow.WaitLeft);
        if (what == "centre ad") Assert.True(world.Main.CentreAdOverlay!.ActiveSelf);
        if (what == "review prompt") Assert.True(world.Main.ReviewSelectOverlay!.ActiveSelf);
    }

    [Fact]
    public void ASecondRequestBeforeTheFirstTakesEffectWinsAndRestartsTheFadeOut()
    {
        using var world = GameWorld.Boot(frameSeconds: 0.0625);
        world.ToTitle();
        world.Flow.Change(GameScreen.Play);
        world.Frames(5);
        // 5 × 0.0625 = 0.3125, which a float holds exactly, so no tolerance is needed.
        Assert.Equal(0.3125f, Fade(world)["fade_out"].Time);

        world.Flow.Change(GameScreen.Map);

        // The fade is back at 0 inside the call itself, before another frame runs.
        Assert.Equal(0f, Fade(world)["fade_out"].Time);
        Assert.True(Fade(world).IsPlaying("fade_out"));
        // A full half second from the second request, and play is never entered on the way.
        Assert.Equal(8, world.FramesUntil(() => world.Flow.Current != GameScreen.Title));
        // The wait above stops at the first screen other than the title, so a brief entry into
        // play would be caught here.
        Assert.Equal(GameScreen.Map, world.Flow.Current);
    }
}
