using Tessera.Input;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Physics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>The play screen's life cycle and its frame step.</summary>
public sealed partial class PlayCode
{
    static readonly string[] POPUP_ROOTS = ["popupConfig", "popupReviewCheck", "popupMoveCheck", "popupHint", "popupCongra"];

    /// <summary>π/180 rounded to single precision: the sine table is built with it.</summary>
    const float DEGREE_TO_RADIAN = 0.017453292f;

    public override void onBegin() => mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();

    public void init()
    {
        objectPlayBase = ScreenEntry.enter(mainProcessCode!, MainProcessCode.STATE_PLAY, "Prefabs/prefabPlayBase");
        foreach (var popup in POPUP_ROOTS)
        {
            objectPlayBase.Require(popup).SetActive(true);
            objectPlayBase.Require(popup + "/anim/base").SetActive(false);
        }

        objectMainCamera = Scene.Require("System/3D Camera");
        stageCamera = objectMainCamera.RequireComponent<Camera>();
        objectPlayerBase = findByName("PlayerBase");
        objectPlayerMapHit = findByName("PlayerMapHit");
        objectPlayerLeftSideHit = findByName("PlayerLeftSideHit");
        objectPlayerRightSideHit = findByName("PlayerRightSideHit");
        objectPlayerLeftSideUpperHit = findByName("PlayerLeftSideUpperHit");
        objectPlayerRightSideUpperHit = findByName("PlayerRightSideUpperHit");
        objectPlayerUnderHit = findByName("PlayerUnderHit");
        objectPlayerMapObjectHit = findByName("PlayerMapObjectHit");
        objectCameraMarkerUp = findByName("CameraMarkerUp");
        objectCameraMarkerDown = findByName("CameraMarkerDown");
        objectCameraMarkerLeft = findByName("CameraMarkerLeft");
        objectCameraMarkerRight = findByName("CameraMarkerRight");
        playerAnim = objectPlayerBase.Require("anim").RequireComponent<AnimationPlayer>();
        playerModel = objectPlayerBase.Require("anim/base/chara");

        playerController = objectPlayerBase.RequireComponent<CharacterController>();
        playerController.Enabled = false;

        for (var i = 0; i < sin_table.Length; i++) sin_table[i] = MathF.Sin(i * DEGREE_TO_RADIAN);

        popupConfig = popupReviewCheck = popupMoveCheck = popupHint = popupCongra = false;
        // A record that has never been played from: the controls card shows until the first move.
        controls_card = mainProcessCode!.data_player_on == 0;
        objectPlayBase.Require("anim/base/controlsCard").SetActive(controls_card);

        setGame(mainProcessCode!.data_stage);
        makeSaveData(mainProcessCode!.data_stage);
        mainProcessCode!.saveData();

        playerController.Enabled = true;
        setStatus();
    }

    static SceneObject findByName(string name) =>
        Scene.FindByName(name) ?? throw new SceneContentException($"the play screen has no object \"{name}\"");

    public void destroy()
    {
        destroyGame();
        spareCubes.DestroyAll();
        spareWalls.DestroyAll();
        spareLifts.DestroyAll();
        ScreenEntry.tearDown(ref objectPlayBase);
    }

    /// <summary>Empties the stage's slots: the cells and lifts are kept aside to be used again, the other objects and the palette's materials destroyed; empty slots are skipped.</summary>
    public void destroyGame()
    {
        for (var k = objectCube.Length - 1; k >= 0; k--)
        {
            if (objectCube[k] is { } cell) (map[k] == 0 ? spareCubes : spareWalls).Keep(cell);
            objectCube[k] = null;
        }
        destroyAll(objectWarp);
        destroyAll(objectOut);
        for (var j = 0; j < objectEle.Length; j++)
        {
            if (objectEle[j] is { } lift) spareLifts.Keep(lift);
            objectEle[j] = null;
        }
        destroyAll(objectEleSource);
        destroyAll(objectGold);
        for (var e = 0; e < materialCube.Length; e++)
        {
            materialCube[e]?.Destroy();
            materialCube[e] = null;
        }
    }

    static void destroyAll(SceneObject?[] slots)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            Scene.Destroy(slots[i]);
            slots[i] = null;
        }
    }

    public void setStatus() { }

    /// <summary>The card tells the controls of the device used last, and goes once the character walks or jumps.</summary>
    void updateControlsCard()
    {
        if (!controls_card) return;
        if (walk_on != 0 || jump_on != 0)
        {
            controls_card = false;
            objectPlayBase!.Require("anim/base/controlsCard").SetActive(false);
            return;
        }
        objectPlayBase!.Require("anim/base/controlsCard/text").RequireComponent<TextLabel>().Text = this.Session.ControlsText.For(this.Session.Controls.lastDevice);
    }

    /// <summary>One frame of the play screen; the main controller clears the frame's input after it.</summary>
    public void process()
    {
        copy_delta_time = Time.DeltaTime;

        // The completion refresh runs whatever is open; it counts down in single precision, unlike every other timer.
        complete_update_timer -= Time.DeltaTime;
        if (!(complete_update_timer > 0))
        {
            complete_update_timer = 0.2f;
            setComplete();
            checkTapJoyCPE();
        }

        updateControlsCard();
        if (processOpenPopup()) return;

        switch (mainProcessCode!.sub_state)
        {
            case SUB_STATE_PLAY: playStep(); break;
            case SUB_STATE_WARP_ENTRY: processWarpEntry(); break;
            case SUB_STATE_WARP_TRANSFER: processWarpTransfer(); break;
            case SUB_STATE_RETURN_START: processReturnStart(); break;
            case SUB_STATE_RETURN_TRANSFER: processReturnTransfer(); break;
            case SUB_STATE_GOLD_FOUND: processGoldFound(); break;
        }
        clearProbeReports();
    }

    void playStep()
    {
        var hintOpened = stepHintTimers();
        var playerInControl = map_change_to_open_hint_timer == 0 && !hintOpened;

        moveCharacter(playerInControl);

        if (objectPlayerBase!.Position.Y < FALL_LIMIT_Y)
        {
            fallOut();
            return;
        }

        stepLiftSources();
        stepLifts();

        if (touchedWarp() is var warp and not -1) startWarp(warp);
        else if (touchesGold()) startGold();
        else
        {
            if (playerInControl) playScreenButtons();
            setObjects();
            setCamera();
        }
    }

    /// <summary>
    /// The character's own motion in one play step: the player's touches (unless
    /// the hint delay holds them back), the automatic jumps, the fall, the jump
    /// and the walk. The stage checker plays stages through this same step.
    /// </summary>
    internal void moveCharacter(bool playerInControl)
    {
        if (playerInControl) touchInput();
        automaticJumps();
        fall();
        jumpMotion();
        walkMotion();
    }

    /// <summary>Gold is found only walking and standing on it, not by landing on it.</summary>
    internal bool touchesGold() => player_gold_hit_index != -1 && walk_on != 0 && isStanding();

    /// <summary>The probes report what they overlapped in this frame's physics step only.</summary>
    internal void clearProbeReports()
    {
        player_left_side_hit_index = player_right_side_hit_index = -1;
        player_left_side_upper_hit_index = player_right_side_upper_hit_index = -1;
        player_under_hit = 0;
        player_warp_hit_index = player_gold_hit_index = player_ele_hit_index = -1;
    }
}
