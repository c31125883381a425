/*
 * Drives the game one frame at a time. onCreate registers the controller with the session, finds
 * the screen components, builds the overlays and loads the saved data, so it has to run before the
 * first onFrameLate. In onFrameLate a pending screen change comes first, then a running wait, then
 * an open overlay; the current screen's process runs only when none of these holds the frame.
 * Screens steer the loop through shared fields: they set wait_timer and sub_state, and ask for
 * another screen with setChangeState, which updateChangeState later carries out by calling the
 * target's init.
 */
using Tessera.Audio;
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
public sealed partial class MainProcessCode : Component
{
    /// <summary>
    /// Zero doubles as "no change pending" in change_state, so this state cannot be requested
    /// through setChangeState.
    /// </summary>
    public const int STATE_NULL = 0;
    public const int STATE_RESOURCE = 1000;
    public const int STATE_INTRO = 2000;
    public const int STATE_PLAY = 3000;
    public const int STATE_MAP = 4000;

    /// <summary>
    /// A duration, not a rate: it is loaded into change_state_timer and counted down by the frame
    /// time, so at 60 frames a second a fade-out holds the game for about 30 frames.
    /// </summary>
    public const float CHANGE_STATE_TIMER_SPEED = 0.5f;

    /// <summary>The fixed value that marks that the first frame has been dispatched.</summary>
    public const int SUSPEND_MARKER = 0x5E55;

    public Template? prefabFadeBase;
    public Template? prefabTrapCenterBase;
    public Template? prefabReviewSelectBase;
    public Template? prefabReviewStarBase;
    public Template? prefabNetworkBase;
    public Template? prefabSettingsBase;
    public Picture?[] spriteStage = new Picture?[DataCode.STAGE_MAX];
    public Picture?[] spriteStageData = new Picture?[DataCode.STAGE_MAX];

    public ConnectionCode? connectionCode;
    public ResourceCode? resourceCode;
    public IntroCode? introCode;
    public PlayCode? playCode;
    public MapCode? mapCode;

    public SceneObject? objectFadeBase;
    public SceneObject? objectTrapCenterBase;
    public SceneObject? objectReviewSelectBase;
    public SceneObject? objectReviewStarBase;
    public SceneObject? objectNetworkBase;
    public SceneObject? objectSettingsBase;

    public int main_state;
    public int sub_state;
    /// <summary>
    /// Time left to wait, where exactly 0 means no wait; ResourceCode.init sets 2.0 to hold its
    /// screen before the first process call.
    /// </summary>
    public float wait_timer;
    public int suspend_resume_key;
    public int change_state;
    public float change_state_timer;
    /// <summary>
    /// 0 fades out before the change and back in with it; 1 changes at the next updateChangeState
    /// without a fade.
    /// </summary>
    public int change_state_type;
    public bool DEBUG_CPE_SEND_FLAG;
    public bool DEBUG_TAPS_FLAG;

    /// <summary>A fresh controller holds an empty record until the saved one is loaded.</summary>
    public MainProcessCode() => resetSavedProgress();

    public override void onCreate()
    {
        this.Session.Main = this;
        Time.TimeScale = 1;
        Time.TargetFrameRate = 60;
        Time.VSyncCount = 0;

        connectionCode = Scene.Require("System/ConnectionCode").RequireComponent<ConnectionCode>();
        resourceCode = Scene.Require("System/ResourceCode").RequireComponent<ResourceCode>();
        introCode = Scene.Require("System/IntroCode").RequireComponent<IntroCode>();
        playCode = Scene.Require("System/PlayCode").RequireComponent<PlayCode>();
        mapCode = Scene.Require("System/MapCode").RequireComponent<MapCode>();

        // An overlay already assigned is kept, and its template is then not checked; otherwise a
        // missing template throws with the field's name.
        objectFadeBase ??= Required(prefabFadeBase, nameof(prefabFadeBase)).Instantiate();
        objectTrapCenterBase ??= Required(prefabTrapCenterBase, nameof(prefabTrapCenterBase)).Instantiate();
        objectReviewSelectBase ??= Required(prefabReviewSelectBase, nameof(prefabReviewSelectBase)).Instantiate();
        objectReviewStarBase ??= Required(prefabReviewStarBase, nameof(prefabReviewStarBase)).Instantiate();
        objectNetworkBase ??= Required(prefabNetworkBase, nameof(prefabNetworkBase)).Instantiate();
        objectSettingsBase ??= Required(prefabSettingsBase, nameof(prefabSettingsBase)).Instantiate();
        // The fade object is left out here because FadePlayer plays its animations at screen
        // changes.
        objectTrapCenterBase.SetActive(false);
        objectReviewSelectBase.SetActive(false);
        objectReviewStarBase.SetActive(false);
        objectNetworkBase.SetActive(false);
        objectSettingsBase.SetActive(false);

        this.Session.PlayerSettings.load();
        // Loading must come before saving: the constructor left an empty record in the fields, and
        // saving first would write that over the player's progress.
        loadData();
        saveData();
    }

    static Template Required(Template? t, string field) =>
        t ?? throw new SceneContentException($"MainProcessCode.{field} is not set in the scene");

    /// <summary>Tears down all four screens, then asks for unreferenced memory to be reclaimed.</summary>
    public void destroyAll()
    {
        resourceCode?.destroy();
        introCode?.destroy();
        playCode?.destroy();
        mapCode?.destroy();
        Scene.ReclaimMemory();
    }

    /// <summary>
    /// Only queues the change; main_state is untouched here. A second call before the change
    /// happens replaces the first target.
    /// </summary>
    public void setChangeState(int state, int type)
    {
        if (type == 1) change_state_timer = 0;
        if (type == 0)
        {
            setAnimation(FadePlayer, "fade_out");
            change_state_timer = CHANGE_STATE_TIMER_SPEED;
        }
        change_state = state;
        change_state_type = type;
    }

    /// <summary>
    /// Returns true while a change is pending, including the frame that performs it, so the caller
    /// skips everything else on that frame.
    /// </summary>
    public bool updateChangeState()
    {
        if (change_state == 0) return false;
        change_state_timer -= Time.DeltaTime;
        if (change_state_timer > 0) return true;
        if (change_state_type == 0) setAnimation(FadePlayer, "fade_in");
        ControllerOf(change_state)?.init();
        // Cleared after init, so a change requested from inside a screen's init would be lost.
        change_state = 0;
        return true;
    }

    IScreenController? ControllerOf(int state) => state switch
    {
        STATE_RESOURCE => resourceCode,
        STATE_INTRO => introCode,
        STATE_PLAY => playCode,
        STATE_MAP => mapCode,
        _ => null,
    };

    AnimationPlayer FadePlayer => objectFadeBase!.Require("anim").RequireComponent<AnimationPlayer>();

    /// <summary>The per-frame step: exactly one branch runs, tried in this order.</summary>
    public override void onFrameLate()
    {
        if (updateChangeState()) return;

        if (wait_timer != 0)
        {
            wait_timer -= Time.DeltaTime;
            // Must land on exactly 0, since the test above is for inequality: a leftover such as
            // -0.01 would otherwise count as a wait still running.
            if (!(wait_timer > 0)) wait_timer = 0;
            return;
        }

        if (trap_center_flag)
        {
            if (checkInput(InputCode.INPUT_BUTTON_AD_CLOSE))
            {
                this.Session.Sound.playSE(0, true);
                trap_center_flag = false;
                objectTrapCenterBase!.SetActive(false);
                hideTrap();
                closeRectangle(0, true);
            }
            // Returns whether or not the close button was hit, so the screen underneath stands
            // still while the overlay is up.
            return;
        }

        if (review_flag)
        {
            stepReviewPrompt();
            return;
        }

        if (network_flag)
        {
            // Quitting is the only action offered here; network_flag is not cleared by this
            // branch.
            if (checkInput(InputCode.INPUT_BUTTON_NETWORK_CLOSE)) App.Quit();
            return;
        }

        if (settings_flag)
        {
            stepSettings();
            this.Session.Touch.clearInput();
            return;
        }

        // Reached only on frames that no change, wait or overlay has taken.
        reloadInterstitial();
        switch (main_state)
        {
            case STATE_NULL:
                this.Session.Sound.setBGMVolume(data_volume);
                this.Session.Sound.setSEVolume(data_volume);
                // From here on onPauseChange acts on suspensions; before this it returns at once,
                // as the play state is not ready to be saved.
                suspend_resume_key = SUSPEND_MARKER;
                resourceCode!.init();
                break;
            case STATE_RESOURCE: resourceCode!.process(); break;
            case STATE_INTRO: introCode!.process(); break;
            case STATE_PLAY: playCode!.process(); break;
            case STATE_MAP: mapCode!.process(); break;
        }
        // Cleared last because the screen's process reads this frame's input through checkInput.
        this.Session.Touch.clearInput();
    }

    /// <summary>
    /// The tests are independent, not exclusive. The first two selections call changeReview and
    /// leave review_flag set, so the prompt stays open for a further choice; close, the third
    /// selection and the star clear the flag and hide it, and only the star goes on to reviewCall.
    /// </summary>
    void stepReviewPrompt()
    {
        if (checkInput(InputCode.INPUT_BUTTON_REVIEW_CLOSE))
        {
            this.Session.Sound.playSE(0, true);
            review_flag = false;
            hideReview();
        }
        if (checkInput(InputCode.INPUT_BUTTON_REVIEW_SELECT_0) || checkInput(InputCode.INPUT_BUTTON_REVIEW_SELECT_1))
        {
            this.Session.Sound.playSE(0, true);
            changeReview();
        }
        if (checkInput(InputCode.INPUT_BUTTON_REVIEW_SELECT_2))
        {
            this.Session.Sound.playSE(0, true);
            review_flag = false;
            hideReview();
        }
        if (checkInput(InputCode.INPUT_BUTTON_REVIEW_STAR))
        {
            this.Session.Sound.playSE(0, true);
            review_flag = false;
            hideReview();
            reviewCall();
        }
    }
}
