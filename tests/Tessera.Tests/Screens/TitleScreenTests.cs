/*
 * Drives the title through scripted taps, keys and presses on a booted GameWorld, then checks the
 * session, the recorded audio requests, the opened addresses, the log and the files on disk. Tests
 * about saving share a StoreFolder between the game and a second reader, so what they compare is
 * what was really written. Each test starts from its own world brought to the title. Several enter
 * the title a second time through Flow.Change and Until, because what they check shows only on a
 * new entry.
 */
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Anim;
using Tessera.Platform.Storage;
using Tessera.Screens;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.Screens;

/// <summary>The title screen driven headless: new game, the sound switch, the links, the hidden press counter and the music.</summary>
public class TitleScreenTests
{
    /// <summary>The portrait column and a landscape window: the buttons are tapped by name in both.</summary>
    public static readonly TheoryData<int, int> Shapes = new() { { 540, 960 }, { 1280, 800 } };

    /// <summary>
    /// Looks at the whole chain of parents, so a button under an inactive parent counts as hidden
    /// too. The title's screen root must exist, so call this only while the title is up.
    /// </summary>
    static bool Shown(GameWorld world, string button) => world.Session.Title.ScreenRoot!.Require("anim/base/" + button).ActiveInHierarchy;

    static AnimationPlayer Popup(GameWorld world) => world.Session.Title.ScreenRoot!.Require("popupNewGame/anim").RequireComponent<AnimationPlayer>();

    /// <summary>A record part-way through: cells revealed on two stages, sound off, counters and the report flag set.</summary>
    static void WriteProgress(string folder) => new SavedRecord()
        .With("data_player_on", 1).With("data_player_x", 10f).With("data_player_y", -20f)
        .With("data_warp_out_stage", 1).With("data_warp_out_index", 77)
        .With("data_marker_on[2]", 1).With("data_marker_left[2]", 3)
        .Revealed(0, 5).Revealed(2, 100).With("data_copy_complete[2]", 12.5f)
        .With("data_volume", 0f).With("data_hint_count", 4).With("data_map_look_count", 3).With("data_send_cpe", 1)
        .WriteTo(folder);

    /// <summary>
    /// The way out asks first, by the Quit button, Escape or a pad's East:
    /// the question keeps the rest of the title still, its Stay (also Escape
    /// or East) goes back, and its Quit ends the game as closing the window
    /// does, suspended first.
    /// </summary>
    [Theory]
    [InlineData("tap:QuitButton", "tap:CloseButton")]
    [InlineData("escape", "escape")]
    [InlineData("pad:east", "pad:east")]
    public void QuitAsksFirstAndStayGoesBack(string ask, string stay)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        // Turns a case's word into script lines: "tap:QuitButton" loses its first four characters
        // and becomes "tap QuitButton", while the others are looked up in Presses. The 12 frames
        // let the popup react before the checks.
        string[] Lines(string press) => press.StartsWith("tap:", StringComparison.Ordinal) ? [$"tap {press[4..]}", "frames 12"] : [.. Presses.Of(press), "frames 12"];

        world.Run(Lines(ask));
        Assert.True(world.Session.Title.QuitQuestionOpen);
        Assert.True(world.Session.Title.ScreenRoot!.Require("popupQuit/anim/base").ActiveInHierarchy);
        // The safe answer has the focus, and the title below takes no press.
        if (!ask.StartsWith("tap:", StringComparison.Ordinal)) Assert.Equal("CloseButton", world.Session.Keyboard.Focus.Current!.GameObject.Name);
        // A tap on a button that cannot be reached makes the script throw, so the exception is the
        // proof that the question covers the title.
        Assert.Throws<Platform.Scripting.ScriptException>(() => world.Run("tap ContinueButton"));

        // The guard of the freshly opened question has to run out before an answer is given, here
        // and again before Quit below.
        world.PassOverlayGuard();
        world.Run(Lines(stay));
        Assert.False(world.Session.Title.QuitQuestionOpen);
        // Staying must close the question without leaving a quit request behind.
        Assert.False(world.World.QuitRequested);
        Assert.Equal(GameScreen.Title, world.Flow.Current);

        // The question is asked a second time in the same world, which also shows that staying did
        // not use it up.
        world.Run(Lines(ask));
        world.PassOverlayGuard();
        // The script ends early with GameQuit instead of running through its lines, which is how
        // the quit is seen from outside.
        Assert.Equal(Platform.Scripting.RunEnd.GameQuit, world.Run("tap OkButton", "frames 2"));
        Assert.Contains("=== SUSPEND ===", world.Log);
        Assert.Contains("title: the player quits", world.Log);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NewGameResetsTheProgressAfterItsPopupAndKeepsVolumeAndCountersWhileCloseLeavesAllAsItWas(int width, int height)
    {
        // Declared before the world, so it is disposed after it and the folder outlives the game
        // that uses it. The record is written before the boot for the game to load it.
        using var folder = new StoreFolder();
        WriteProgress(folder.Path);
        using var world = GameWorld.Boot(folder.Path, width: width, height: height);
        world.ToTitle();

        world.Run("tap NewGameButton", "wait 0.3");
        Assert.True(world.Session.Title.NewGameOpen);
        Assert.True(world.Session.Title.ScreenRoot!.Require("popupNewGame/anim/base").ActiveInHierarchy);
        Assert.True(world.Ads.MomentOpen);
        // A single frame catches the closing animation while it still runs; the popup counts as
        // closed only after the wait that follows.
        world.Run("tap CloseButton", "frames 1");
        Assert.True(Popup(world).IsPlaying("popup_out"));
        world.Run("wait 0.3");
        Assert.False(world.Session.Title.NewGameOpen);
        Assert.False(world.Ads.MomentOpen);
        // Read back from disk: the marker of stage 2, the warp index 77, the two revealed stages
        // and the time 12.5 are those of WriteProgress.
        var kept = SavedRecordFile.Read(folder.Path);
        Assert.Equal((1, 77, 2, 12.5f), (kept.Int("data_marker_on[2]"), kept.Int("data_warp_out_index"), kept.Revealed.Count(), kept.Float("data_copy_complete[2]")));

        world.Run("tap NewGameButton", "wait 0.3", "tap OkButton");
        // Play is only the next screen at this point, so the checks below show that the reset is
        // stored before play is entered.
        Assert.Equal(GameScreen.Play, world.Flow.Next);
        // A separate store opened on the folder sees the saved values, not the session's memory.
        var saved = PreferenceStore.Open(folder.Path, _ => { });
        Assert.Equal((0, 0, 0, 0), (saved.GetInt("data_stage"), saved.GetInt("data_player_on"), saved.GetInt("data_warp_out_stage"), saved.GetInt("data_marker_on[2]")));
        Assert.Empty(SavedRecordFile.Read(folder.Path).Revealed);
        Assert.All(Enumerable.Range(0, GameData.StageCount), s => Assert.Equal(0, saved.GetFloat($"data_copy_complete[{s}]")));
        // These four come from WriteProgress and must survive: volume 0, hint count 4, map look
        // count 3 and the report flag 1.
        Assert.Equal((0f, 4, 3, 1), (saved.GetFloat("data_volume"), saved.GetInt("data_hint_count"), saved.GetInt("data_map_look_count"), saved.GetInt("data_send_cpe")));

        world.Until(GameScreen.Play);
        // The progress in memory must be reset as well: stage 0, and no revealed bounds left for
        // stage 2, which had some before.
        Assert.Equal((0, null), (world.Session.Progress.Stage, world.Session.Progress.BoundsOf(2)));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheSoundButtonSavesTheSwitchAndSetsMusicAndEffectsWithTheButtonSoundAlreadyAtTheNewVolume(int width, int height)
    {
        using var folder = new StoreFolder();
        using var world = GameWorld.Boot(folder.Path, width: width, height: height);
        world.ToTitle();
        Assert.Equal(1f, world.Session.Progress.Volume);
        Assert.True(Shown(world, "SoundOnButton"));
        Assert.False(Shown(world, "SoundOffButton"));
        Assert.Equal(0, world.Session.Sound.CurrentMusic());
        Assert.Contains(world.Audio.Requests, r => r.StartsWith("System/AudioBGM: play bgm0 loop=True", StringComparison.Ordinal));

        // Requests made before the tap are skipped, so that index 0 is the first one the tap
        // causes.
        var before = world.Audio.Requests.Count;
        world.Run("tap SoundOnButton");
        var requests = world.Audio.Requests.Skip(before).ToList();

        Assert.Equal(0f, world.Session.Progress.Volume);
        Assert.Equal(0f, PreferenceStore.Open(folder.Path, _ => { }).GetFloat("data_volume"));
        // Order matters here: the music and the four effect channels get volume 0 first, and the
        // button's own sound comes sixth, already silent.
        Assert.Equal(["System/AudioBGM: volume 0", "System/AudioSE0: volume 0", "System/AudioSE1: volume 0", "System/AudioSE2: volume 0", "System/AudioSE3: volume 0"], requests.Take(5));
        // The sound may land on any of the three rotating channels, so the pattern accepts 0, 1 or
        // 2.
        Assert.Matches("^System/AudioSE[012]: play se0 loop=False volume=0$", requests[5]);
        Assert.False(Shown(world, "SoundOnButton"));
        Assert.True(Shown(world, "SoundOffButton"));

        world.Run("tap SoundOffButton");
        Assert.Equal(1f, world.Session.Progress.Volume);
        Assert.True(Shown(world, "SoundOnButton"));
    }

    [Fact]
    public void MusicStartsOnTheTitleAndGoesOnUndisturbedWhenPlayComesBack()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        var bgm = world.Audio.Voice("System/AudioBGM")!;
        Assert.Equal((1, true), (bgm.Starts, bgm.IsPlaying));

        world.Run("tap ContinueButton");
        world.Until(GameScreen.Play);
        world.Flow.Change(GameScreen.Title);
        world.Until(GameScreen.Title);
        // Still one start after a trip through play: entering the title leaves music that is
        // already playing alone.
        Assert.Equal(1, bgm.Starts);

        // With the music stopped, the next entry has to start it again, which brings the count to
        // 2.
        world.Session.Sound.StopMusic();
        world.Flow.Change(GameScreen.Title);
        world.Until(GameScreen.Title);
        Assert.Equal((2, true), (bgm.Starts, bgm.IsPlaying));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheLinksOpenTheirPagesAndTheRecommendedAppsHideWhenTheTableSaysSo(int width, int height)
    {
        using var world = GameWorld.Boot(width: width, height: height);
        world.ToTitle();

        world.Run("tap RecommendedGame0Button", "tap RecommendedGame4Button", "tap PrivacyButton", "tap RateButton");

        // Addresses are compared in the order of the taps. The trailing slash is trimmed because a
        // Uri adds one to an address without a path.
        Assert.Equal([TitleScreen.RecommendedGameUrls[0], TitleScreen.RecommendedGameUrls[4], TitleScreen.PrivacyPolicyUrl, world.Session.DataTable.StoreUrl],
            world.Backend.OpenedAddresses.Select(a => a.ToString().TrimEnd('/')));
        Assert.True(world.Session.Progress.Reviewed);

        // The table is changed while the title is up, and the title is then entered again before
        // the buttons are checked.
        world.Session.DataTable.RecommendedGamesShown = 0;
        world.Flow.Change(GameScreen.Title);
        world.Until(GameScreen.Title);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Shown(world, $"RecommendedGame{i}Button")));
    }

    [Fact]
    public void TheHundredthPressOutsideTheButtonsOfOneVisitSwitchesTheReportOnWithSoundEffectThreeOnTheRotatingChannels()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        // Above the bottom banner and clear of every button.
        string[] Press() => ["press 270 700", "release 270 700"];
        // Like every effect of the game it is played with countUse true: on the rotating channels, never on the fixed fourth one.
        int Gold() => world.Audio.Requests.Count(r => r.Contains(": play se3", StringComparison.Ordinal));
        // Counts any effect played on the channel AudioSE3, whereas Gold counts the effect se3 on
        // any channel; the two names are easily confused.
        int FixedChannel() => world.Audio.Requests.Count(r => r.StartsWith("System/AudioSE3: play", StringComparison.Ordinal));

        for (var i = 0; i < 99; i++) world.Run(Press());
        // After 99 presses the counter stands one short, with the report still off and no sound
        // played.
        Assert.Equal((99, false, 0), (world.Session.Title.StrayPresses, world.Main.ForceEngagementReport, Gold()));
        world.Run(Press());
        Assert.Equal((100, true, 1, 0), (world.Session.Title.StrayPresses, world.Main.ForceEngagementReport, Gold(), FixedChannel()));
        // One press more raises the counter to 101 but plays nothing, so the effect belongs to the
        // hundredth press alone.
        world.Run(Press());
        Assert.Equal((101, 1), (world.Session.Title.StrayPresses, Gold()));
        Assert.Contains("100", world.Log);

        // Entering the title again sets the count back to zero, so presses do not add up across
        // visits.
        world.Flow.Change(GameScreen.Title);
        world.Until(GameScreen.Title);
        Assert.Equal(0, world.Session.Title.StrayPresses);
    }
}
