using Tessera.Audio;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Scene;
using Tessera.Services;

namespace Tessera.Screens;

/// <summary>
/// The title screen: continue, a new game after a confirmation popup, the
/// sound switch, review, share, five recommended apps and the privacy policy.
/// Presses outside every button are counted; the hundredth of one visit lets
/// the engagement report go out whatever the progress (a switch for testing it).
/// </summary>
public sealed class IntroCode : Component, IScreenController
{
    /// <summary>Store pages of the five recommended apps, settings of the build: pages of this game's own site.</summary>
    public static readonly string[] OSUSUME_URL =
    [
        "https://tessera-game.example.com/apps/1",
        "https://tessera-game.example.com/apps/2",
        "https://tessera-game.example.com/apps/3",
        "https://tessera-game.example.com/apps/4",
        "https://tessera-game.example.com/apps/5",
    ];

    /// <summary>The privacy policy page, a setting of the build.</summary>
    public const string PRIVACY_POLICY_URL = "https://tessera-game.example.com/privacy";

    public const string SHARE_IMAGE = "share_image.png";

    /// <summary>Presses outside the buttons in one visit that switch the engagement report on.</summary>
    public const int CPE_SWITCH_PRESSES = 100;

    public MainProcessCode? mainProcessCode;
    public SceneObject? objectIntroBase;
    public bool popupNewGame;
    public bool first;
    public int count;

    public override void onCreate() => this.Session.Title = this;

    SoundChannels Sound => this.Session.Sound;

    public override void onBegin() => mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();

    public void init()
    {
        objectIntroBase = ScreenEntry.enter(mainProcessCode!, MainProcessCode.STATE_INTRO, "Prefabs/prefabIntroBase");
        objectIntroBase.Require("popupNewGame").SetActive(true);
        objectIntroBase.Require("popupNewGame/anim/base").SetActive(false);
        popupNewGame = false;
        count = 0;
        setStatus();
        // Music goes on undisturbed when the track already plays (coming back from play).
        if (Sound.checkBGM() != 0) Sound.playBGM(0, true);
        if (!first)
        {
            mainProcessCode!.setupAd();
            first = true;
        }
    }

    public void destroy() => ScreenEntry.tearDown(ref objectIntroBase);

    /// <summary>Shows the recommended apps unless the data table turns them off, and the one sound button that tells the current state.</summary>
    public void setStatus()
    {
        for (var i = 0; i < 5; i++) objectIntroBase!.Require($"anim/base/INPUT_BUTTON_OSUSUME{i}").SetActive(this.Session.DataTable.OSUSUME != 0);
        var on = mainProcessCode!.data_volume == 1.0f;
        objectIntroBase!.Require("anim/base/INPUT_BUTTON_SOUND_ON").SetActive(on);
        objectIntroBase.Require("anim/base/INPUT_BUTTON_SOUND_OFF").SetActive(!on);
    }

    public void process()
    {
        var main = mainProcessCode!;
        if (popupNewGame)
        {
            if (main.checkInput(InputCode.INPUT_BUTTON_CLOSE))
            {
                Sound.playSE(0, true);
                popupNewGame = false;
                main.setAnimation(PopupPlayer, "popup_out");
                main.hideTrap();
            }
            if (main.checkInput(InputCode.INPUT_BUTTON_OK))
            {
                Sound.playSE(0, true);
                resetProgress();
                main.saveData();
                main.setChangeState(MainProcessCode.STATE_PLAY, 0);
                main.hideTrap();
            }
            return;
        }

        if (main.checkInput(InputCode.INPUT_BUTTON_CONTINUE))
        {
            Sound.playSE(0, true);
            main.setChangeState(MainProcessCode.STATE_PLAY, 0);
            main.hideTrap();
        }
        if (main.checkInput(InputCode.INPUT_BUTTON_START))
        {
            Sound.playSE(0, true);
            popupNewGame = true;
            main.setAnimation(PopupPlayer, "popup_in");
            main.showTrap();
        }
        if (main.checkInput(InputCode.INPUT_BUTTON_SOUND_ON)) switchSound(0);
        if (main.checkInput(InputCode.INPUT_BUTTON_SOUND_OFF)) switchSound(1);
        if (main.checkInput(InputCode.INPUT_BUTTON_REVIEW))
        {
            Sound.playSE(0, true);
            main.reviewCall();
        }
        if (main.checkInput(InputCode.INPUT_BUTTON_SHARE))
        {
            Sound.playSE(0, true);
            main.shareCall(this.Session.DataTable.SOCIAL_MESSAGE, SHARE_IMAGE);
        }
        for (var i = 0; i < 5; i++)
        {
            if (!main.checkInput(InputCode.INPUT_BUTTON_OSUSUME0 + i)) continue;
            Sound.playSE(0, true);
            Browser.Open(OSUSUME_URL[i], "title", this.Session.Services.Events);
        }
        if (main.checkInput(InputCode.INPUT_BUTTON_SETTINGS))
        {
            Sound.playSE(0, true);
            main.showSettings();
        }
        if (main.checkInput(InputCode.INPUT_BUTTON_PP))
        {
            Sound.playSE(0, true);
            Browser.Open(PRIVACY_POLICY_URL, "title", this.Session.Services.Events);
        }
        if (main.checkInput(InputCode.INPUT_DOWN))
        {
            count++;
            Log.Write(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (count == CPE_SWITCH_PRESSES)
            {
                Sound.playSE(3, true);
                mainProcessCode!.DEBUG_CPE_SEND_FLAG = true;
            }
        }
    }

    AnimationPlayer PopupPlayer => objectIntroBase!.Require("popupNewGame/anim").RequireComponent<AnimationPlayer>();

    /// <summary>The volume goes to music and every effect channel and is saved; the button sound then plays at the new volume.</summary>
    void switchSound(float volume)
    {
        mainProcessCode!.data_volume = volume;
        Sound.setBGMVolume(volume);
        Sound.setSEVolume(volume);
        mainProcessCode!.saveData();
        Sound.playSE(0, true);
        setStatus();
    }

    /// <summary>A new game: stage 0 from its start, nothing revealed; the volume, the review and hint counters and the report flag stay.</summary>
    void resetProgress()
    {
        mainProcessCode!.data_stage = 0;
        mainProcessCode!.data_player_on = 0;
        mainProcessCode!.data_player_x = 0;
        mainProcessCode!.data_player_y = 0;
        mainProcessCode!.data_warp_out_stage = 0;
        mainProcessCode!.data_warp_out_index = 0;
        Array.Clear(mainProcessCode!.data_marker_on);
        Array.Clear(mainProcessCode!.data_marker_up);
        Array.Clear(mainProcessCode!.data_marker_down);
        Array.Clear(mainProcessCode!.data_marker_left);
        Array.Clear(mainProcessCode!.data_marker_right);
        Array.Clear(mainProcessCode!.data_map);
        Array.Clear(mainProcessCode!.data_copy_complete);
    }
}
