using Tessera.Audio;
using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Scene;
using Tessera.Services;

namespace Tessera.Screens;

/// <summary>
/// The title screen: continue, a new game after a confirmation popup, the
/// sound switch, review, share, five recommended apps, the privacy policy and
/// Quit, which asks first (Escape and a pad's East press it here).
/// Presses outside every button are counted; the hundredth of one visit lets
/// the engagement report go out whatever the progress (a switch for testing it).
/// </summary>
public sealed class TitleScreen : Component, IScreenController
{
    /// <summary>Store pages of the five recommended apps, settings of the build: pages of this game's own site.</summary>
    public static readonly string[] RecommendedGameUrls =
    [
        "https://tessera-game.example.com/apps/1",
        "https://tessera-game.example.com/apps/2",
        "https://tessera-game.example.com/apps/3",
        "https://tessera-game.example.com/apps/4",
        "https://tessera-game.example.com/apps/5",
    ];

    /// <summary>The privacy policy page, a setting of the build.</summary>
    public const string PrivacyPolicyUrl = "https://tessera-game.example.com/privacy";

    public const string ShareImage = "share_image.png";

    /// <summary>Presses outside the buttons in one visit that switch the engagement report on.</summary>
    public const int EngagementSwitchPresses = 100;

    public MainController? Main;
    public SceneObject? ScreenRoot;
    public bool NewGameOpen;
    public bool QuitQuestionOpen;
    public bool AdsStarted;
    public int StrayPresses;

    public override void OnCreate() => this.Session.Title = this;

    SoundChannels Sound => this.Session.Sound;

    public override void OnBegin() => Main = this.Session.Main;

    public void Enter()
    {
        ScreenRoot = this.Session.Flow.Enter(GameScreen.Title, TemplateNames.TitleScreen);
        ScreenRoot.Require(ScreenNames.Title.NewGamePopup).SetActive(true);
        ScreenRoot.Require(ScreenNames.Title.NewGameBodyPath).SetActive(false);
        ScreenRoot.Require(ScreenNames.Title.QuitPopup).SetActive(true);
        ScreenRoot.Require(ScreenNames.Title.QuitBodyPath).SetActive(false);
        NewGameOpen = false;
        QuitQuestionOpen = false;
        StrayPresses = 0;
        UpdateButtons();
        // Music goes on undisturbed when the track already plays (coming back from play).
        if (Sound.CurrentMusic() != 0) Sound.PlayMusic(0, true);
        if (!AdsStarted)
        {
            this.Session.AdPacing.StartAds();
            AdsStarted = true;
        }
    }

    public void TearDown() => ScreenEntry.TearDown(ref ScreenRoot);

    /// <summary>Shows the recommended apps unless the data table turns them off, and the one sound button that tells the current state.</summary>
    public void UpdateButtons()
    {
        for (var i = 0; i < 5; i++) ScreenRoot!.Require($"{ScreenNames.BodyPath}/RecommendedGame{i}Button").SetActive(this.Session.DataTable.RecommendedGamesShown != 0);
        var on = this.Session.Progress.Volume == 1.0f;
        ScreenRoot!.Require(ScreenNames.Title.SoundOnPath).SetActive(on);
        ScreenRoot.Require(ScreenNames.Title.SoundOffPath).SetActive(!on);
    }

    public void Step()
    {
        var main = Main!;
        if (NewGameOpen)
        {
            if (main.TakeTap(TouchInput.CloseButton))
            {
                Sound.PlayEffect(0, true);
                NewGameOpen = false;
                MainController.PlayClip(PopupPlayer, "popup_out");
                this.Session.AdPacing.CloseMoment();
            }
            if (main.TakeTap(TouchInput.OkButton))
            {
                Sound.PlayEffect(0, true);
                this.Session.Progress.StartNewGame();
                this.Session.Progress.Save();
                this.Session.Flow.Change(GameScreen.Play);
                this.Session.AdPacing.CloseMoment();
            }
            return;
        }
        if (QuitQuestionOpen)
        {
            StepQuitQuestion();
            return;
        }

        if (main.TakeTap(TouchInput.ContinueButton))
        {
            Sound.PlayEffect(0, true);
            this.Session.Flow.Change(GameScreen.Play);
            this.Session.AdPacing.CloseMoment();
        }
        if (main.TakeTap(TouchInput.NewGameButton))
        {
            Sound.PlayEffect(0, true);
            NewGameOpen = true;
            MainController.PlayClip(PopupPlayer, "popup_in");
            this.Session.AdPacing.OpenMoment();
        }
        if (main.TakeTap(TouchInput.SoundOnButton)) SwitchSound(0);
        if (main.TakeTap(TouchInput.SoundOffButton)) SwitchSound(1);
        if (main.TakeTap(TouchInput.RateButton))
        {
            Sound.PlayEffect(0, true);
            main.OpenReview();
        }
        if (main.TakeTap(TouchInput.ShareButton))
        {
            Sound.PlayEffect(0, true);
            main.ShareGame(this.Session.DataTable.ShareMessage, ShareImage);
        }
        for (var i = 0; i < 5; i++)
        {
            if (!main.TakeTap(TouchInput.RecommendedGame0Button + i)) continue;
            Sound.PlayEffect(0, true);
            Browser.Open(this, RecommendedGameUrls[i], "title");
        }
        if (main.TakeTap(TouchInput.SettingsButton))
        {
            Sound.PlayEffect(0, true);
            main.ShowSettings();
        }
        if (main.TakeTap(TouchInput.PrivacyButton))
        {
            Sound.PlayEffect(0, true);
            Browser.Open(this, PrivacyPolicyUrl, "title");
        }
        if (main.TakeTap(TouchInput.QuitButton))
        {
            Sound.PlayEffect(0, true);
            QuitQuestionOpen = true;
            MainController.PlayClip(QuitPlayer, "popup_in");
            // Its Quit comes up where the player may click again.
            this.Session.Touch.GuardNewOverlay();
        }
        if (main.TakeTap(TouchInput.PressInput))
        {
            StrayPresses++;
            Log.Write(StrayPresses.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (StrayPresses == EngagementSwitchPresses)
            {
                Sound.PlayEffect(3, true);
                Main!.ForceEngagementReport = true;
            }
        }
    }

    /// <summary>Quit ends the game as closing the window does, suspended first so the reminders are set; Stay, Escape or East goes back to the title.</summary>
    void StepQuitQuestion()
    {
        if (Main!.TakeTap(TouchInput.CloseButton))
        {
            Sound.PlayEffect(0, true);
            QuitQuestionOpen = false;
            MainController.PlayClip(QuitPlayer, "popup_out");
        }
        if (Main!.TakeTap(TouchInput.OkButton))
        {
            Sound.PlayEffect(0, true);
            Log.Write("title: the player quits");
            this.Session.World.SetPaused(true);
            World.RequestQuit();
        }
    }

    AnimationPlayer QuitPlayer => ScreenRoot!.Require(ScreenNames.Title.QuitPlayerPath).RequireComponent<AnimationPlayer>();

    AnimationPlayer PopupPlayer => ScreenRoot!.Require(ScreenNames.Title.NewGamePlayerPath).RequireComponent<AnimationPlayer>();

    /// <summary>The volume goes to music and every effect channel and is saved; the button sound then plays at the new volume.</summary>
    void SwitchSound(float volume)
    {
        this.Session.Progress.Volume = volume;
        Sound.SetMusicVolume(volume);
        Sound.SetEffectsVolume(volume);
        this.Session.Progress.Save();
        Sound.PlayEffect(0, true);
        UpdateButtons();
    }
}
