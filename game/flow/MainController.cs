using Tessera.Audio;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Images;
using Tessera.Platform.Scene;
using Tessera.Play;
using Tessera.Screens;

namespace Tessera.Flow;

/// <summary>
/// The spine of the game: the state machine over the four screens, the fade
/// between them, the modal overlays, the shared input tests and animation
/// helpers, and the game-wide data (saved progress, ad pacing, review and
/// network flags). Its per-frame step runs exactly one branch a frame.
/// </summary>
public sealed partial class MainController : Component
{
    public const int ScreenNone = 0;
    public const int ScreenBoot = 1000;
    public const int ScreenTitle = 2000;
    public const int ScreenPlay = 3000;
    public const int ScreenMap = 4000;

    public const float FadeSeconds = 0.5f;

    /// <summary>The fixed value that marks that the first frame has been dispatched.</summary>
    public const int FirstFrameMarker = 0x5E55;

    public Template? FadeTemplate;
    public Template? CentreAdTemplate;
    public Template? ReviewSelectTemplate;
    public Template? ReviewStarTemplate;
    public Template? NetworkNoticeTemplate;
    public Template? SettingsTemplate;
    public Picture?[] ColourPictures = new Picture?[GameData.StageCount];
    public Picture?[] DataPictures = new Picture?[GameData.StageCount];

    public DataTableDownload? Download;
    public BootScreen? BootController;
    public TitleScreen? TitleController;
    public StagePlay? PlayController;
    public MapScreen? MapController;

    public SceneObject? FadeOverlay;
    public SceneObject? CentreAdOverlay;
    public SceneObject? ReviewSelectOverlay;
    public SceneObject? ReviewStarOverlay;
    public SceneObject? NetworkNotice;
    public SceneObject? SettingsOverlay;

    public int CurrentScreen;
    public int SubState;
    public float WaitTimer;
    public int FirstFrameKey;
    public int NextScreen;
    public float FadeTimer;
    public int FadeKind;
    public bool ForceEngagementReport;
    public bool ShowCellLabels;

    /// <summary>A fresh controller holds an empty record until the saved one is loaded.</summary>
    public MainController() => ResetSavedProgress();

    public override void OnCreate()
    {
        this.Session.Main = this;
        Time.TimeScale = 1;
        Time.TargetFrameRate = 60;
        Time.VSyncCount = 0;

        Download = this.Session.Download;
        BootController = Scene.Require(StartSceneNames.System + "/" + nameof(BootScreen)).RequireComponent<BootScreen>();
        TitleController = Scene.Require(StartSceneNames.System + "/" + nameof(TitleScreen)).RequireComponent<TitleScreen>();
        PlayController = this.Session.Play;
        MapController = Scene.Require(StartSceneNames.System + "/" + nameof(MapScreen)).RequireComponent<MapScreen>();

        FadeOverlay ??= Required(FadeTemplate, nameof(FadeTemplate)).Instantiate();
        CentreAdOverlay ??= Required(CentreAdTemplate, nameof(CentreAdTemplate)).Instantiate();
        ReviewSelectOverlay ??= Required(ReviewSelectTemplate, nameof(ReviewSelectTemplate)).Instantiate();
        ReviewStarOverlay ??= Required(ReviewStarTemplate, nameof(ReviewStarTemplate)).Instantiate();
        NetworkNotice ??= Required(NetworkNoticeTemplate, nameof(NetworkNoticeTemplate)).Instantiate();
        SettingsOverlay ??= Required(SettingsTemplate, nameof(SettingsTemplate)).Instantiate();
        CentreAdOverlay.SetActive(false);
        ReviewSelectOverlay.SetActive(false);
        ReviewStarOverlay.SetActive(false);
        NetworkNotice.SetActive(false);
        SettingsOverlay.SetActive(false);

        this.Session.PlayerSettings.Load();
        LoadProgress();
        SaveProgress();
    }

    static Template Required(Template? t, string field) =>
        t ?? throw new SceneContentException($"MainController.{field} is not set in the scene");

    /// <summary>Tears down all four screens, then asks for unreferenced memory to be reclaimed.</summary>
    public void TearDownScreens()
    {
        BootController?.TearDown();
        TitleController?.TearDown();
        PlayController?.TearDown();
        MapController?.TearDown();
        Scene.ReclaimMemory();
    }

    public void ChangeScreen(int state, int type)
    {
        if (type == 1) FadeTimer = 0;
        if (type == 0)
        {
            PlayClip(FadePlayer, "fade_out");
            FadeTimer = FadeSeconds;
        }
        NextScreen = state;
        FadeKind = type;
    }

    public bool StepScreenChange()
    {
        if (NextScreen == 0) return false;
        FadeTimer -= Time.DeltaTime;
        if (FadeTimer > 0) return true;
        if (FadeKind == 0) PlayClip(FadePlayer, "fade_in");
        ControllerOf(NextScreen)?.Enter();
        NextScreen = 0;
        return true;
    }

    IScreenController? ControllerOf(int state) => state switch
    {
        ScreenBoot => BootController,
        ScreenTitle => TitleController,
        ScreenPlay => PlayController,
        ScreenMap => MapController,
        _ => null,
    };

    AnimationPlayer FadePlayer => FadeOverlay!.Require(ScreenNames.Player).RequireComponent<AnimationPlayer>();

    /// <summary>The per-frame step: exactly one branch runs, tried in this order.</summary>
    public override void OnFrameLate()
    {
        if (StepScreenChange()) return;

        if (WaitTimer != 0)
        {
            WaitTimer -= Time.DeltaTime;
            if (!(WaitTimer > 0)) WaitTimer = 0;
            return;
        }

        if (CentreAdOpen)
        {
            if (this.Session.Pointer.Take(GameButton.AdClose))
            {
                this.Session.Sound.PlayEffect(SoundEffect.Button);
                CentreAdOpen = false;
                CentreAdOverlay!.SetActive(false);
                CloseAdMoment();
                CloseRectangle(0, true);
            }
            return;
        }

        if (ReviewOpen)
        {
            StepReviewPrompt();
            return;
        }

        if (NetworkNoticeOpen)
        {
            if (this.Session.Pointer.Take(GameButton.NetworkQuit)) App.Quit();
            return;
        }

        if (SettingsOpen)
        {
            StepSettings();
            this.Session.Pointer.ClearInput();
            return;
        }

        ReloadInterstitial();
        switch (CurrentScreen)
        {
            case ScreenNone:
                this.Session.Sound.SetMusicVolume(SavedVolume);
                this.Session.Sound.SetEffectsVolume(SavedVolume);
                FirstFrameKey = FirstFrameMarker;
                BootController!.Enter();
                break;
            case ScreenBoot: BootController!.Step(); break;
            case ScreenTitle: TitleController!.Step(); break;
            case ScreenPlay: PlayController!.Step(); break;
            case ScreenMap: MapController!.Step(); break;
        }
        this.Session.Pointer.ClearInput();
    }

    void StepReviewPrompt()
    {
        if (this.Session.Pointer.Take(GameButton.ReviewClose))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            ReviewOpen = false;
            HideReview();
        }
        if (this.Session.Pointer.Take(GameButton.ReviewYes) || this.Session.Pointer.Take(GameButton.ReviewFine))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            ShowReviewStars();
        }
        if (this.Session.Pointer.Take(GameButton.ReviewNo))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            ReviewOpen = false;
            HideReview();
        }
        if (this.Session.Pointer.Take(GameButton.ReviewRate))
        {
            this.Session.Sound.PlayEffect(SoundEffect.Button);
            ReviewOpen = false;
            HideReview();
            OpenReview();
        }
    }
}
