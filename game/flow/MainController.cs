/*
 * Drives the game frame by frame. OnCreate builds the overlays, the screen flow and the ad pacing
 * from the scene's templates and screens; OnFrameLate then gives the frame to the first taker
 * among a screen change, a wait, an open overlay and the current screen. An overlay holds the
 * screens because its branch returns before the current controller's Step. What selects the branch
 * is a flag such as reviewOpen or settingsOpen, not whether the overlay object is active, so the
 * two have to be changed together.
 */
using Tessera.Audio;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Images;
using Tessera.Platform.Scene;
using Tessera.Screens;

namespace Tessera.Flow;

/// <summary>
/// The spine of the game: the frame's dispatch over the screen flow, the
/// overlays (the centre ad's, the review prompt, the network notice, the
/// settings), the review and network flags, and the animation helpers. It
/// makes the screen flow and the ad pacing, which live on the session with
/// the saved progress. Its per-frame step runs exactly one branch a frame.
/// </summary>
public sealed partial class MainController : Component
{
    /// <summary>
    /// The scene must set all six templates: OnCreate passes each through Required, and the first
    /// one missing stops creation with an exception that names it.
    /// </summary>
    public Template? FadeTemplate { get; init; }
    public Template? CentreAdTemplate { get; init; }
    public Template? ReviewSelectTemplate { get; init; }
    public Template? ReviewStarTemplate { get; init; }
    public Template? NetworkNoticeTemplate { get; init; }
    public Template? SettingsTemplate { get; init; }

    /// <summary>Each stage's picture and data picture, loaded the first time the stage is needed.</summary>
    public Picture?[] ColourPictures { get; } = new Picture?[GameData.StageCount];

    public Picture?[] DataPictures { get; } = new Picture?[GameData.StageCount];

    BootScreen? bootController;

    /// <summary>
    /// Null until OnCreate has run; the Show and Hide methods use the overlays without a null test,
    /// so they must not be called earlier.
    /// </summary>
    public SceneObject? FadeOverlay { get; private set; }
    public SceneObject? CentreAdOverlay { get; private set; }
    public SceneObject? ReviewSelectOverlay { get; private set; }
    public SceneObject? ReviewStarOverlay { get; private set; }
    public SceneObject? NetworkNotice { get; private set; }
    public SceneObject? SettingsOverlay { get; private set; }

    public bool ForceEngagementReport { get; set; }

    public override void OnCreate()
    {
        var session = this.Session;
        session.Main = this;
        World.Clock.TimeScale = 1;
        World.Clock.TargetFrameRate = 60;
        World.Clock.VSyncCount = 0;

        bootController = World.Require(StartSceneNames.System + "/" + nameof(BootScreen)).RequireComponent<BootScreen>();
        var title = World.Require(StartSceneNames.System + "/" + nameof(TitleScreen)).RequireComponent<TitleScreen>();
        var map = World.Require(StartSceneNames.System + "/" + nameof(MapScreen)).RequireComponent<MapScreen>();

        FadeOverlay = Required(FadeTemplate, nameof(FadeTemplate)).Instantiate(World);
        CentreAdOverlay = Required(CentreAdTemplate, nameof(CentreAdTemplate)).Instantiate(World);
        ReviewSelectOverlay = Required(ReviewSelectTemplate, nameof(ReviewSelectTemplate)).Instantiate(World);
        ReviewStarOverlay = Required(ReviewStarTemplate, nameof(ReviewStarTemplate)).Instantiate(World);
        NetworkNotice = Required(NetworkNoticeTemplate, nameof(NetworkNoticeTemplate)).Instantiate(World);
        SettingsOverlay = Required(SettingsTemplate, nameof(SettingsTemplate)).Instantiate(World);
        // The fade overlay is the one left active; its animation player goes to the screen flow
        // below.
        CentreAdOverlay.SetActive(false);
        ReviewSelectOverlay.SetActive(false);
        ReviewStarOverlay.SetActive(false);
        NetworkNotice.SetActive(false);
        SettingsOverlay.SetActive(false);

        // Needs the fade overlay and the screens found above. The table takes the value
        // session.Play has now, so a later assignment would not reach it.
        session.Flow = new ScreenFlow(World,
            FadeOverlay.Require(ScreenNames.Player).RequireComponent<AnimationPlayer>(),
            (GameScreen.Boot, bootController), (GameScreen.Title, title), (GameScreen.Play, session.Play), (GameScreen.Map, map));
        session.AdPacing = new AdPacing(session, CentreAdOverlay, this);

        session.PlayerSettings.Load();
        // Load comes before Save, which would otherwise write out progress that had not yet been
        // read.
        session.Progress.Load();
        session.Progress.Save();
    }

    static Template Required(Template? t, string field) =>
        t ?? throw new SceneContentException($"MainController.{field} is not set in the scene");

    /// <summary>The per-frame step: exactly one branch runs, tried in this order.</summary>
    public override void OnFrameLate()
    {
        var flow = this.Session.Flow;
        // A true result from either step uses up the frame: overlays and screens get no step, and
        // their taps are not read.
        if (flow.StepChange(World.Clock.DeltaTime)) return;
        if (flow.StepWait(World.Clock.DeltaTime)) return;

        var ads = this.Session.AdPacing;
        if (ads.CentreAdOpen)
        {
            if (this.Session.Pointer.Take(GameButton.AdClose))
            {
                this.Session.Sound.PlayEffect(SoundEffect.Button);
                ads.CloseCentreAd();
            }
            // Returns on the frame of the close tap too, so the screen below steps again on the
            // next frame at the earliest.
            return;
        }

        if (ReviewOpen)
        {
            StepReviewPrompt();
            return;
        }

        if (NetworkNoticeOpen)
        {
            if (this.Session.Pointer.Take(GameButton.NetworkQuit)) World.RequestQuit();
            return;
        }

        if (SettingsOpen)
        {
            StepSettings();
            // Drops what the popup left unread, so that a tap made over it does not act on the
            // screen below once it closes.
            this.Session.Pointer.ClearInput();
            return;
        }

        // Reached only when no change, wait or overlay holds the frame, so a closed interstitial
        // is not reloaded under one.
        ads.ReloadInterstitial();
        if (flow.Started)
        {
            flow.ControllerOf(flow.Current)?.Step();
        }
        else
        {
            // The first frame: the boot screen comes up without a fade, at the saved volume.
            this.Session.Sound.SetMusicVolume(this.Session.Progress.Volume);
            this.Session.Sound.SetEffectsVolume(this.Session.Progress.Volume);
            // Entered directly, as the flow has no current screen to step yet; this branch repeats
            // until flow.Started is true.
            bootController!.Enter();
        }
        this.Session.Pointer.ClearInput();
    }

    void StepReviewPrompt()
    {
        if (this.Session.Pointer.Take(GameButton.ReviewClose))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            reviewOpen = false;
            HideReview();
        }
        // Leaves reviewOpen true: the next frame comes back here with the stars showing, and the
        // prompt goes on until Rate, Close or No is taken.
        if (this.Session.Pointer.Take(GameButton.ReviewYes) || this.Session.Pointer.Take(GameButton.ReviewFine))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            ShowReviewStars();
        }
        if (this.Session.Pointer.Take(GameButton.ReviewNo))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            reviewOpen = false;
            HideReview();
        }
        if (this.Session.Pointer.Take(GameButton.ReviewRate))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            // The flag and overlays are put away before the store page opens, so the game goes on
            // with its current screen afterwards.
            reviewOpen = false;
            HideReview();
            OpenReview();
        }
    }
}
