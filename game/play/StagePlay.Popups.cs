using Tessera.Audio;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform.Render;

namespace Tessera.Play;

/// <summary>
/// The play screen's five popups and its move and config buttons. While a
/// popup is open the stage is frozen and only that popup's buttons are
/// handled. Opening one plays "popup_in" on its clip player and opens an ad
/// moment; closing plays "popup_out" and ends it.
/// </summary>
public sealed partial class StagePlay
{
    /// <summary>Handles the first open popup (in the order of <see cref="PlayPopups.All"/>); false when none is open.</summary>
    bool StepOpenPopup()
    {
        var open = Popups.FirstOpen();
        if (open == null) return false;
        if (open == Popups.Menu) StepMenu();
        else if (open == Popups.ReviewCheck) StepReviewCheck();
        else if (open == Popups.MoveCheck) StepMoveCheck();
        else if (open == Popups.Hint) StepHint();
        else StepCongratulations();
        return true;
    }

    void OpenPopup(PlayPopup popup)
    {
        popup.Open();
        this.Session.AdPacing.OpenMoment();
    }

    void ClosePopup(PlayPopup popup)
    {
        popup.Close();
        this.Session.AdPacing.CloseMoment();
    }

    bool Pressed(GameButton button) => this.Session.Pointer.Take(button);

    /// <summary>Writes play's progress on the stage into the saved progress and saves it.</summary>
    public void SaveProgress()
    {
        WriteProgress(this.Session.Progress.Stage);
        this.Session.Progress.Save();
    }

    void StepMenu()
    {
        // The controls line follows a rebinding in the settings, or a change of device, at once.
        ShowControls();
        if (Pressed(GameButton.Title))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            this.Session.Flow.Change(GameScreen.Title);
            this.Session.AdPacing.CloseMoment();
        }
        if (Pressed(GameButton.Map))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            if (ReviewDue())
            {
                ClosePopup(Popups.Menu);
                OpenPopup(Popups.ReviewCheck);
                // Its buttons come up where the Menu's were: a second click on Map is not an answer.
                this.Session.Pointer.GuardNewOverlay();
            }
            else
            {
                GoToMap();
            }
        }
        if (Pressed(GameButton.Settings))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            Main!.ShowSettings();
        }
        if (Pressed(GameButton.SoundOn)) SetVolume(0);
        if (Pressed(GameButton.SoundOff)) SetVolume(1.0f);
        if (Pressed(GameButton.Close))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            ClosePopup(Popups.Menu);
        }
    }

    /// <summary>
    /// Whether this trip to the map asks for a review on the way: the trip of
    /// the data table's count, then again every count further trips, until
    /// the player has gone to the review. Asking never stands in the way: the
    /// map opens whatever the answer.
    /// </summary>
    bool ReviewDue()
    {
        var data = this.Session.DataTable;
        if (this.Session.Progress.Reviewed || data.ReviewBeforeMap != 1) return false;
        var every = Math.Max(1, data.ReviewBeforeMapVisits);
        var trips = this.Session.Progress.MapVisits;
        return trips >= every - 1 && (trips - (every - 1)) % every == 0;
    }

    /// <summary>A trip to the map: counted and saved, then the fade.</summary>
    void GoToMap()
    {
        this.Session.Progress.CountMapVisit();
        SaveProgress();
        this.Session.Flow.Change(GameScreen.Map);
        this.Session.AdPacing.CloseMoment();
    }

    void SetVolume(float volume)
    {
        this.Session.Progress.Volume = volume;
        this.Session.Sound.SetMusicVolume(volume);
        this.Session.Sound.SetEffectsVolume(volume);
        SaveProgress();
        this.Session.Sound.PlayEffect(SoundEffect.Button);
        UpdateMenu();
    }

    /// <summary>OK goes to the review, then the map; "Not now" (Close, Escape, East) goes on to the map all the same.</summary>
    void StepReviewCheck()
    {
        if (Pressed(GameButton.Ok))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            this.Session.AdPacing.CloseMoment();
            Main!.OpenReview();
            SaveProgress();
            this.Session.Flow.Change(GameScreen.Map);
        }
        if (Pressed(GameButton.Close))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            GoToMap();
        }
    }

    /// <summary>OK and NO start a return under the fade; the popup slides out when it ends.</summary>
    void StepMoveCheck()
    {
        if (Pressed(GameButton.Close))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            ClosePopup(Popups.MoveCheck);
        }
        if (Pressed(GameButton.Ok)) ReturnFromMovePopup(ReturnKind.ToArrival);
        if (Pressed(GameButton.No)) ReturnFromMovePopup(ReturnKind.ToBeginning);
    }

    void ReturnFromMovePopup(ReturnKind kind)
    {
        this.Session.Sound.PlayEffect(SoundEffect.Button);
        Popups.MoveCheck.CloseLater();
        this.Session.AdPacing.CloseMoment();
        StartReturn(kind);
    }

    void StepHint()
    {
        if (!Pressed(GameButton.Close)) return;
        this.Session.Sound.PlayEffect(SoundEffect.Button);
        ClosePopup(Popups.Hint);
        if (!Main!.ServerReachable()) Main.ShowNetwork();
    }

    /// <summary>Closing it takes the gold away, brings the music back and hands control back on the same stage.</summary>
    void StepCongratulations()
    {
        if (!Pressed(GameButton.Close)) return;
        this.Session.Sound.PlayEffect(SoundEffect.Button);
        if (this.Session.Sound.CurrentMusic() != 0) this.Session.Sound.PlayMusic(0, true);
        if (FoundGold >= 0) GoldPieces[FoundGold]?.SetActive(false);
        CharacterMotion!.Enabled = true;
        PickupProbeObject!.SetActive(true);
        ClosePopup(Popups.Congratulations);
    }

    /// <summary>The move and config buttons of the play screen; both save first.</summary>
    void PlayScreenButtons()
    {
        if (Pressed(GameButton.Move))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            SaveProgress();
            OpenPopup(Popups.MoveCheck);
        }
        else if (Pressed(GameButton.Menu))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            SaveProgress();
            UpdateMenu();
            OpenPopup(Popups.Menu);
        }
    }

    /// <summary>Opened by the hint delay running out: the next row of the hint table, then the count moves on, back to row 0 after the last filled row.</summary>
    void OpenHintPopup()
    {
        // A count beyond the table (a record from elsewhere) starts the cycle again.
        var row = this.Session.Progress.NextHint is >= 0 and < GameData.HintRowCount ? this.Session.Progress.NextHint : 0;
        ShowHint(row);
        var next = row + 1;
        if (next >= GameData.HintRowCount || this.Session.DataTable.HintText(next) == "") next = 0;
        this.Session.Progress.NextHint = next;
        OpenPopup(Popups.Hint);
        // It opens by itself, maybe under a click meant for the stage.
        this.Session.Pointer.GuardNewOverlay();
        // Closing the hint asks whether the content server can be reached; its answer is fetched meanwhile.
        Main!.ProbeServer();
    }

    /// <summary>Shows the sound button that matches the volume: the "sound on" button while the sound is on.</summary>
    public void UpdateMenu()
    {
        var on = this.Session.Progress.Volume == 1.0f;
        ScreenRoot!.Require(ScreenNames.Play.ConfigSoundOnPath).SetActive(on);
        ScreenRoot.Require(ScreenNames.Play.ConfigSoundOffPath).SetActive(!on);
        ShowControls();
    }

    void ShowControls() =>
        ScreenRoot!.Require(ScreenNames.Play.ConfigControlsPath).RequireComponent<TextLabel>().Text = this.Session.ControlsText.For(this.Session.Controls.LastDevice);
}
