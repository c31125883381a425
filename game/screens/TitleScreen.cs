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

    public MainController? Main { get; private set; }
    SceneObject? screenRoot;

    /// <summary>The screen's root while it is shown.</summary>
    public SceneObject? ScreenRoot => screenRoot;
    public bool NewGameOpen { get; private set; }
    public bool QuitQuestionOpen { get; private set; }
    public bool AdsStarted { get; private set; }
    public int StrayPresses { get; private set; }

    public override void OnCreate() => this.Session.Title = this;

    SoundChannels Sound => this.Session.Sound;

    public override void OnBegin() => Main = this.Session.Main;

    public void Enter()
    {
        screenRoot = this.Session.Flow.Enter(GameScreen.Title, TemplateNames.TitleScreen);
        screenRoot.Require(ScreenNames.Title.NewGamePopup).SetActive(true);
        screenRoot.Require(ScreenNames.Title.NewGameBodyPath).SetActive(false);
        screenRoot.Require(ScreenNames.Title.QuitPopup).SetActive(true);
        screenRoot.Require(ScreenNames.Title.QuitBodyPath).SetActive(false);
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

    public void TearDown() => ScreenEntry.TearDown(ref screenRoot);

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
            if (this.Session.Pointer.Take(GameButton.Close))
            {
                Sound.PlayEffect(SoundEffect.Button);
                NewGameOpen = false;
                MainController.PlayClip(PopupPlayer, "popup_out");
                this.Session.AdPacing.CloseMoment();
            }
            if (this.Session.Pointer.Take(GameButton.Ok))
            {
                Sound.PlayEffect(SoundEffect.Button);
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

        if (this.Session.Pointer.Take(GameButton.Continue))
        {
            Sound.PlayEffect(SoundEffect.Button);
            this.Session.Flow.Change(GameScreen.Play);
            this.Session.AdPacing.CloseMoment();
        }
        if (this.Session.Pointer.Take(GameButton.NewGame))
        {
            Sound.PlayEffect(SoundEffect.Button);
            NewGameOpen = true;
            MainController.PlayClip(PopupPlayer, "popup_in");
            this.Session.AdPacing.OpenMoment();
        }
        if (this.Session.Pointer.Take(GameButton.SoundOn)) SwitchSound(0);
        if (this.Session.Pointer.Take(GameButton.SoundOff)) SwitchSound(1);
        if (this.Session.Pointer.Take(GameButton.Rate))
        {
            Sound.PlayEffect(SoundEffect.Button);
            main.OpenReview();
        }
        if (this.Session.Pointer.Take(GameButton.Share))
        {
            Sound.PlayEffect(SoundEffect.Button);
            main.ShareGame(this.Session.DataTable.ShareMessage, ShareImage);
        }
        for (var i = 0; i < 5; i++)
        {
            if (!this.Session.Pointer.Take(GameButton.RecommendedGame0 + i)) continue;
            Sound.PlayEffect(SoundEffect.Button);
            Browser.Open(this, RecommendedGameUrls[i], "title");
        }
        if (this.Session.Pointer.Take(GameButton.Settings))
        {
            Sound.PlayEffect(SoundEffect.Button);
            main.ShowSettings();
        }
        if (this.Session.Pointer.Take(GameButton.Privacy))
        {
            Sound.PlayEffect(SoundEffect.Button);
            Browser.Open(this, PrivacyPolicyUrl, "title");
        }
        if (this.Session.Pointer.Take(GameButton.Quit))
        {
            Sound.PlayEffect(SoundEffect.Button);
            QuitQuestionOpen = true;
            MainController.PlayClip(QuitPlayer, "popup_in");
            // Its Quit comes up where the player may click again.
            this.Session.Pointer.GuardNewOverlay();
        }
        if (this.Session.Pointer.Take(PointerPhase.Press))
        {
            StrayPresses++;
            Log.Write(StrayPresses.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (StrayPresses == EngagementSwitchPresses)
            {
                Sound.PlayEffect(SoundEffect.GoldFound);
                Main!.ForceEngagementReport = true;
            }
        }
    }

    /// <summary>Quit ends the game as closing the window does, suspended first so the reminders are set; Stay, Escape or East goes back to the title.</summary>
    void StepQuitQuestion()
    {
        if (this.Session.Pointer.Take(GameButton.Close))
        {
            Sound.PlayEffect(SoundEffect.Button);
            QuitQuestionOpen = false;
            MainController.PlayClip(QuitPlayer, "popup_out");
        }
        if (this.Session.Pointer.Take(GameButton.Ok))
        {
            Sound.PlayEffect(SoundEffect.Button);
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
        Sound.PlayEffect(SoundEffect.Button);
        UpdateButtons();
    }
}
