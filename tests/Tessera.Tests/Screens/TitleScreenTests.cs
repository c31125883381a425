using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Anim;
using Tessera.Platform.Storage;
using Tessera.Screens;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;
using static Tessera.Flow.MainProcessCode;

namespace Tessera.Tests.Screens;

/// <summary>The title screen driven headless: new game, the sound switch, the links, the hidden press counter and the music.</summary>
[Collection("World")]
public class TitleScreenTests
{
    static bool Shown(GameWorld world, string button) => world.Session.Title.objectIntroBase!.Require("anim/base/" + button).ActiveInHierarchy;

    static AnimationPlayer Popup(GameWorld world) => world.Session.Title.objectIntroBase!.Require("popupNewGame/anim").RequireComponent<AnimationPlayer>();

    /// <summary>A record part-way through: cells revealed on two stages, sound off, counters and the report flag set.</summary>
    static void WriteProgress(string folder)
    {
        using (var world = GameWorld.Boot(folder))
        {
            world.Frames(1);
            world.Main.data_player_on = 1;
            world.Main.data_player_x = 10;
            world.Main.data_player_y = -20;
            world.Main.data_warp_out_stage = 1;
            world.Main.data_warp_out_index = 77;
            world.Main.data_marker_on[2] = 1;
            world.Main.data_marker_left[2] = 3;
            world.Main.data_map[5] = world.Main.data_map[2 * DataCode.MAP_MAX + 100] = true;
            world.Main.data_copy_complete[2] = 12.5f;
            world.Main.data_volume = 0;
            world.Main.data_hint_count = 4;
            world.Main.data_map_look_count = 3;
            world.Main.data_send_cpe = 1;
            world.Main.saveData();
            world.Quit();
        }
    }

    [Fact]
    public void NewGameResetsTheProgressAfterItsPopupAndKeepsVolumeAndCountersWhileCloseLeavesAllAsItWas()
    {
        using var folder = new StoreFolder();
        WriteProgress(folder.Path);
        using var world = GameWorld.Boot(folder.Path);
        world.ToTitle();

        world.Run("tap INPUT_BUTTON_START", "wait 0.3");
        Assert.True(world.Session.Title.popupNewGame);
        Assert.True(world.Session.Title.objectIntroBase!.Require("popupNewGame/anim/base").ActiveInHierarchy);
        Assert.True(world.Main.trap_flag);
        world.Run("tap INPUT_BUTTON_CLOSE", "frames 1");
        Assert.True(Popup(world).IsPlaying("popup_out"));
        world.Run("wait 0.3");
        Assert.False(world.Session.Title.popupNewGame);
        Assert.False(world.Main.trap_flag);
        Assert.Equal((1, 77, 2, 12.5f), (world.Main.data_marker_on[2], world.Main.data_warp_out_index, world.Main.data_map.Count(f => f), world.Main.data_copy_complete[2]));

        world.Run("tap INPUT_BUTTON_START", "wait 0.3", "tap INPUT_BUTTON_OK");
        Assert.Equal(STATE_PLAY, world.Main.change_state);
        var saved = PreferenceStore.Open(folder.Path, _ => { });
        Assert.Equal((0, 0, 0, 0), (saved.GetInt("data_stage"), saved.GetInt("data_player_on"), saved.GetInt("data_warp_out_stage"), saved.GetInt("data_marker_on_2")));
        Assert.DoesNotContain(true, world.Main.data_map);
        Assert.All(world.Main.data_copy_complete, c => Assert.Equal(0, c));
        Assert.Equal((0f, 4, 3, 1), (saved.GetFloat("data_volume"), saved.GetInt("data_hint_count"), saved.GetInt("data_map_look_count"), saved.GetInt("data_send_cpe")));

        world.Until(STATE_PLAY);
        Assert.Equal((0, 0), (world.Main.data_stage, world.Main.data_marker_on[2]));
    }

    [Fact]
    public void TheSoundButtonSavesTheSwitchAndSetsMusicAndEffectsWithTheButtonSoundAlreadyAtTheNewVolume()
    {
        using var folder = new StoreFolder();
        using var world = GameWorld.Boot(folder.Path);
        world.ToTitle();
        Assert.Equal(1f, world.Main.data_volume);
        Assert.True(Shown(world, "INPUT_BUTTON_SOUND_ON"));
        Assert.False(Shown(world, "INPUT_BUTTON_SOUND_OFF"));
        Assert.Equal(0, world.Session.Sound.checkBGM());
        Assert.Contains(world.Audio.Requests, r => r.StartsWith("System/AudioBGM: play bgm0 loop=True", StringComparison.Ordinal));

        var before = world.Audio.Requests.Count;
        world.Run("tap INPUT_BUTTON_SOUND_ON");
        var requests = world.Audio.Requests.Skip(before).ToList();

        Assert.Equal(0f, world.Main.data_volume);
        Assert.Equal(0f, PreferenceStore.Open(folder.Path, _ => { }).GetFloat("data_volume"));
        Assert.Equal(["System/AudioBGM: volume 0", "System/AudioSE0: volume 0", "System/AudioSE1: volume 0", "System/AudioSE2: volume 0", "System/AudioSE3: volume 0"], requests.Take(5));
        Assert.Matches("^System/AudioSE[012]: play se0 loop=False volume=0$", requests[5]);
        Assert.False(Shown(world, "INPUT_BUTTON_SOUND_ON"));
        Assert.True(Shown(world, "INPUT_BUTTON_SOUND_OFF"));

        world.Run("tap INPUT_BUTTON_SOUND_OFF");
        Assert.Equal(1f, world.Main.data_volume);
        Assert.True(Shown(world, "INPUT_BUTTON_SOUND_ON"));
    }

    [Fact]
    public void MusicStartsOnTheTitleAndGoesOnUndisturbedWhenPlayComesBack()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        var bgm = world.Audio.Voice("System/AudioBGM")!;
        Assert.Equal((1, true), (bgm.Starts, bgm.IsPlaying));

        world.Run("tap INPUT_BUTTON_CONTINUE");
        world.Until(STATE_PLAY);
        world.Main.setChangeState(STATE_INTRO, 0);
        world.Until(STATE_INTRO);
        Assert.Equal(1, bgm.Starts);

        world.Session.Sound.stopBGM();
        world.Main.setChangeState(STATE_INTRO, 0);
        world.Until(STATE_INTRO);
        Assert.Equal((2, true), (bgm.Starts, bgm.IsPlaying));
    }

    [Fact]
    public void TheLinksOpenTheirPagesAndTheRecommendedAppsHideWhenTheTableSaysSo()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();

        world.Run("tap INPUT_BUTTON_OSUSUME0", "tap INPUT_BUTTON_OSUSUME4", "tap INPUT_BUTTON_PP", "tap INPUT_BUTTON_REVIEW");

        Assert.Equal([IntroCode.OSUSUME_URL[0], IntroCode.OSUSUME_URL[4], IntroCode.PRIVACY_POLICY_URL, world.Session.DataTable.ANDROID_STORE_URL],
            world.Backend.OpenedAddresses.Select(a => a.ToString().TrimEnd('/')));
        Assert.Equal(1, world.Main.data_is_review);

        world.Session.DataTable.OSUSUME = 0;
        world.Main.setChangeState(STATE_INTRO, 0);
        world.Until(STATE_INTRO);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Shown(world, $"INPUT_BUTTON_OSUSUME{i}")));
    }

    [Fact]
    public void TheHundredthPressOutsideTheButtonsOfOneVisitSwitchesTheReportOnWithSoundEffectThreeOnTheRotatingChannels()
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        // Above the bottom banner and clear of every button.
        string[] Press() => ["press 270 700", "release 270 700"];
        // Like every effect of the game it is played with count_use true: on the rotating channels, never on the fixed fourth one.
        int Gold() => world.Audio.Requests.Count(r => r.Contains(": play se3", StringComparison.Ordinal));
        int FixedChannel() => world.Audio.Requests.Count(r => r.StartsWith("System/AudioSE3: play", StringComparison.Ordinal));

        for (var i = 0; i < 99; i++) world.Run(Press());
        Assert.Equal((99, false, 0), (world.Session.Title.count, world.Main.DEBUG_CPE_SEND_FLAG, Gold()));
        world.Run(Press());
        Assert.Equal((100, true, 1, 0), (world.Session.Title.count, world.Main.DEBUG_CPE_SEND_FLAG, Gold(), FixedChannel()));
        world.Run(Press());
        Assert.Equal((101, 1), (world.Session.Title.count, Gold()));
        Assert.Contains("100", world.Log);

        world.Main.setChangeState(STATE_INTRO, 0);
        world.Until(STATE_INTRO);
        Assert.Equal(0, world.Session.Title.count);
    }
}
