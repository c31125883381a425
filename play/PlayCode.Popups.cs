using Tessera.Flow;

namespace Tessera.Play;

/// <summary>
/// The play screen's five popups and its move and config buttons. While a
/// popup is open the stage is frozen and only that popup's buttons are
/// handled; the buttons' handling arrives with the popups work.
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

    void processPopupConfig() { }

    void processPopupReviewCheck() { }

    void processPopupMoveCheck() { }

    void processPopupHint() { }

    void processPopupCongra() { }

    /// <summary>The move and config buttons of the play screen.</summary>
    void playScreenButtons() { }

    /// <summary>Opened by the hint delay running out.</summary>
    void openHintPopup() { }

    /// <summary>Shows the sound button that matches the volume: SOUND_ON while the sound is on.</summary>
    public void setStatusPopupConfig()
    {
        var on = MainProcessCode.data_volume == 1.0f;
        objectPlayBase!.Require("popupConfig/anim/base/INPUT_BUTTON_SOUND_ON").SetActive(on);
        objectPlayBase.Require("popupConfig/anim/base/INPUT_BUTTON_SOUND_OFF").SetActive(!on);
    }

    public void setStatusPopupMoveCheck() { }

    public void setStatusPopupCongra() { }
}
