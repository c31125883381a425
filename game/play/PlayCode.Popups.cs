using Tessera.Audio;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform.Anim;
using Tessera.Platform.Render;

namespace Tessera.Play;

/// <summary>
/// The play screen's five popups and its move and config buttons. While a
/// popup is open the stage is frozen and only that popup's buttons are
/// handled. Opening one plays "popup_in" on its clip player and opens an ad
/// moment; closing plays "popup_out" and ends it.
/// </summary>
public sealed partial class PlayCode
{
    /// <summary>Handles the first open popup, in the order config, review check, move check, hint, congratulations; false when none is open.</summary>
    bool processOpenPopup()
    {
        if (popupConfig) processPopupConfig();
        else if (popupReviewCheck) processPopupReviewCheck();
        else if (popupMoveCheck) processPopupMoveCheck();
        else if (popupHint) processPopupHint();
        else if (popupCongra) processPopupCongra();
        else return false;
        return true;
    }

    AnimationPlayer popupPlayer(string root) => objectPlayBase!.Require(root + "/anim").RequireComponent<AnimationPlayer>();

    void openPopup(ref bool flag, string root)
    {
        flag = true;
        mainProcessCode!.setAnimation(popupPlayer(root), "popup_in");
        mainProcessCode.showTrap();
    }

    void closePopup(ref bool flag, string root)
    {
        flag = false;
        mainProcessCode!.setAnimation(popupPlayer(root), "popup_out");
        mainProcessCode.hideTrap();
    }

    bool pressed(int code) => mainProcessCode!.checkInput(code);

    void save()
    {
        makeSaveData(mainProcessCode!.data_stage);
        mainProcessCode!.saveData();
    }

    void processPopupConfig()
    {
        if (pressed(InputCode.INPUT_BUTTON_INTRO))
        {
            this.Session.Sound.playSE(0, true);
            mainProcessCode!.setChangeState(MainProcessCode.STATE_INTRO, 0);
            mainProcessCode.hideTrap();
        }
        if (pressed(InputCode.INPUT_BUTTON_MAP))
        {
            this.Session.Sound.playSE(0, true);
            if (mapWithoutReview())
            {
                mainProcessCode!.data_map_look_count++;
                save();
                mainProcessCode!.setChangeState(MainProcessCode.STATE_MAP, 0);
                mainProcessCode.hideTrap();
            }
            else
            {
                closePopup(ref popupConfig, "popupConfig");
                openPopup(ref popupReviewCheck, "popupReviewCheck");
            }
        }
        if (pressed(InputCode.INPUT_BUTTON_SETTINGS))
        {
            this.Session.Sound.playSE(0, true);
            mainProcessCode!.showSettings();
        }
        if (pressed(InputCode.INPUT_BUTTON_SOUND_ON)) setVolume(0);
        if (pressed(InputCode.INPUT_BUTTON_SOUND_OFF)) setVolume(1.0f);
        if (pressed(InputCode.INPUT_BUTTON_CLOSE))
        {
            this.Session.Sound.playSE(0, true);
            closePopup(ref popupConfig, "popupConfig");
        }
    }

    /// <summary>
    /// The way to the map asks for a review once the set number of visits is
    /// reached, until the player has gone to the review.
    /// </summary>
    bool mapWithoutReview() =>
        mainProcessCode!.data_is_review != 0
        || this.Session.DataTable.REVIEW_TO_MAP != 1
        || this.Session.DataTable.REVIEW_TO_MAP_COUNT - 1 > mainProcessCode!.data_map_look_count;

    void setVolume(float volume)
    {
        mainProcessCode!.data_volume = volume;
        this.Session.Sound.setBGMVolume(volume);
        this.Session.Sound.setSEVolume(volume);
        save();
        this.Session.Sound.playSE(0, true);
        setStatusPopupConfig();
    }

    void processPopupReviewCheck()
    {
        if (pressed(InputCode.INPUT_BUTTON_OK))
        {
            this.Session.Sound.playSE(0, true);
            mainProcessCode!.hideTrap();
            mainProcessCode.reviewCall();
            save();
            mainProcessCode.setChangeState(MainProcessCode.STATE_MAP, 0);
        }
        if (pressed(InputCode.INPUT_BUTTON_CLOSE))
        {
            this.Session.Sound.playSE(0, true);
            closePopup(ref popupReviewCheck, "popupReviewCheck");
        }
    }

    /// <summary>OK and NO start a return under the fade; the popup slides out when it ends.</summary>
    void processPopupMoveCheck()
    {
        if (pressed(InputCode.INPUT_BUTTON_CLOSE))
        {
            this.Session.Sound.playSE(0, true);
            closePopup(ref popupMoveCheck, "popupMoveCheck");
        }
        if (pressed(InputCode.INPUT_BUTTON_OK)) returnFromMovePopup(RETURN_TO_ARRIVAL);
        if (pressed(InputCode.INPUT_BUTTON_NO)) returnFromMovePopup(RETURN_TO_BEGINNING);
    }

    void returnFromMovePopup(int type)
    {
        this.Session.Sound.playSE(0, true);
        popupMoveCheck = false;
        mainProcessCode!.hideTrap();
        startReturn(type);
    }

    void processPopupHint()
    {
        if (!pressed(InputCode.INPUT_BUTTON_CLOSE)) return;
        this.Session.Sound.playSE(0, true);
        closePopup(ref popupHint, "popupHint");
        if (!mainProcessCode!.checkNetwork()) mainProcessCode.showNetwork();
    }

    /// <summary>Closing it takes the gold away, brings the music back and hands control back on the same stage.</summary>
    void processPopupCongra()
    {
        if (!pressed(InputCode.INPUT_BUTTON_CLOSE)) return;
        this.Session.Sound.playSE(0, true);
        if (this.Session.Sound.checkBGM() != 0) this.Session.Sound.playBGM(0, true);
        if (gold_index >= 0) objectGold[gold_index]?.SetActive(false);
        playerController!.Enabled = true;
        objectPlayerMapObjectHit!.SetActive(true);
        closePopup(ref popupCongra, "popupCongra");
    }

    /// <summary>The move and config buttons of the play screen; both save first.</summary>
    void playScreenButtons()
    {
        if (pressed(InputCode.INPUT_BUTTON_MOVE))
        {
            this.Session.Sound.playSE(0, true);
            save();
            setStatusPopupMoveCheck();
            openPopup(ref popupMoveCheck, "popupMoveCheck");
        }
        else if (pressed(InputCode.INPUT_BUTTON_CONFIG))
        {
            this.Session.Sound.playSE(0, true);
            save();
            setStatusPopupConfig();
            openPopup(ref popupConfig, "popupConfig");
        }
    }

    /// <summary>Opened by the hint delay running out: the next row of the hint table, then the count moves on, back to row 0 after the last filled row.</summary>
    void openHintPopup()
    {
        // A count beyond the table (a record from elsewhere) starts the cycle again.
        var row = mainProcessCode!.data_hint_count is >= 0 and < DataCode.DATA_HINT_MAX ? mainProcessCode!.data_hint_count : 0;
        setStatusPopupHint(row);
        var next = row + 1;
        if (next >= DataCode.DATA_HINT_MAX || this.Session.DataTable.getDataHint_HINT(next) == "") next = 0;
        mainProcessCode!.data_hint_count = next;
        openPopup(ref popupHint, "popupHint");
        // Closing the hint asks whether the content server can be reached; its answer is fetched meanwhile.
        mainProcessCode!.probeNetwork();
    }

    /// <summary>Shows the sound button that matches the volume: SOUND_ON while the sound is on.</summary>
    public void setStatusPopupConfig()
    {
        var on = mainProcessCode!.data_volume == 1.0f;
        objectPlayBase!.Require("popupConfig/anim/base/INPUT_BUTTON_SOUND_ON").SetActive(on);
        objectPlayBase.Require("popupConfig/anim/base/INPUT_BUTTON_SOUND_OFF").SetActive(!on);
        objectPlayBase.Require("popupConfig/anim/base/controls").RequireComponent<TextLabel>().Text = this.Session.ControlsText.For(this.Session.Controls.lastDevice);
    }

    public void setStatusPopupMoveCheck() { }

    public void setStatusPopupCongra() { }
}
