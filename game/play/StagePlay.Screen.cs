using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Physics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>The play screen's life cycle and its frame step.</summary>
public sealed partial class StagePlay
{
    // The step play is in, on the state line as it is.
    PlaySubState subState;

    /// <summary>The step play is in while it is the screen (Play from its entry on).</summary>
    public PlaySubState SubState => subState;
    public override void OnBegin() => Main = this.Session.Main;

    public void Enter()
    {
        var fromMap = this.Session.Flow.Current == GameScreen.Map;
        screenRoot = this.Session.Flow.Enter(GameScreen.Play, TemplateNames.PlayScreen);
        subState = PlaySubState.Play;
        Popups.Attach(screenRoot);

        StageCameraObject = World.Require(StartSceneNames.StageCameraPath);
        stageCamera = StageCameraObject.RequireComponent<Camera>();
        Character = FindByName(CharacterNames.Character);
        RevealProbeObject = FindByName(CharacterNames.RevealProbe);
        leftFootProbe = FindByName(CharacterNames.LeftFootProbe);
        rightFootProbe = FindByName(CharacterNames.RightFootProbe);
        leftHeadProbe = FindByName(CharacterNames.LeftHeadProbe);
        rightHeadProbe = FindByName(CharacterNames.RightHeadProbe);
        floorProbe = FindByName(CharacterNames.FloorProbe);
        PickupProbeObject = FindByName(CharacterNames.PickupProbe);
        cameraMarkerTop = FindByName(CharacterNames.CameraMarkerTop);
        cameraMarkerBottom = FindByName(CharacterNames.CameraMarkerBottom);
        cameraMarkerLeft = FindByName(CharacterNames.CameraMarkerLeft);
        cameraMarkerRight = FindByName(CharacterNames.CameraMarkerRight);
        characterClips = Character.Require(ScreenNames.Player).RequireComponent<AnimationPlayer>();
        characterModel = Character.Require(ScreenNames.Play.CharacterModelPath);

        CharacterMotion = Character.RequireComponent<CharacterController>();
        CharacterMotion.Enabled = false;

        // A record that has never been played from: the controls card shows until the first move.
        controlsCardShown = this.Session.Progress.Place == null;
        screenRoot.Require(ScreenNames.Play.ControlsCardPath).SetActive(controlsCardShown);

        BuildStage(this.Session.Progress.Stage);
        SaveProgress();

        stageNameTimer = 0;
        if (fromMap) ShowStageName();
        CharacterMotion.Enabled = true;
    }

    SceneObject FindByName(string name) =>
        World.FindByName(name) ?? throw new SceneContentException($"the play screen has no object \"{name}\"");

    public void TearDown()
    {
        // The stage's cells and lifts are kept switched off, not destroyed: coming back from the map or the title
        // builds the stage from them instead of making 4096 objects anew in one frame.
        ClearStage();
        ScreenEntry.TearDown(ref screenRoot);
    }

    /// <summary>Empties the stage's slots: the cells and lifts are kept aside to be used again, the other objects and the palette's materials destroyed; empty slots are skipped.</summary>
    public void ClearStage()
    {
        for (var k = Cells.Length - 1; k >= 0; k--)
        {
            if (Cells[k] is { } cell) (IsCube[k] ? spareCubes : spareWalls).Keep(cell);
            Cells[k] = null;
        }
        for (var w = 0; w < warps.Length; w++)
        {
            World.Destroy(warps[w]?.Marker);
            warps[w] = null;
        }
        DestroyAll(OutMarkers);
        for (var j = 0; j < Lifts.Length; j++)
        {
            if (Lifts[j] is { } lift) spareLifts.Keep(lift);
            Lifts[j] = null;
        }
        for (var s = 0; s < liftSources.Length; s++)
        {
            World.Destroy(liftSources[s]?.Marker);
            liftSources[s] = null;
        }
        DestroyAll(GoldPieces);
        for (var e = 0; e < PaletteMaterials.Length; e++)
        {
            PaletteMaterials[e]?.Destroy();
            PaletteMaterials[e] = null;
        }
    }

    void DestroyAll(SceneObject?[] slots)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            World.Destroy(slots[i]);
            slots[i] = null;
        }
    }

    /// <summary>The card tells the controls of the device used last, and goes once the character walks or jumps.</summary>
    void UpdateControlsCard()
    {
        if (!controlsCardShown) return;
        if (Walk.IsOn || Jump.IsOn)
        {
            controlsCardShown = false;
            ScreenRoot!.Require(ScreenNames.Play.ControlsCardPath).SetActive(false);
            return;
        }
        ScreenRoot!.Require(ScreenNames.Play.ControlsCardTextPath).RequireComponent<TextLabel>().Text = this.Session.ControlsText.For(this.Session.Controls.LastDevice);
    }

    /// <summary>One frame of the play screen; the main controller clears the frame's input after it.</summary>
    public void Step()
    {
        FrameTime = World.Clock.DeltaTime;

        // The completion refresh runs whatever is open; it counts down in single precision, unlike every other timer.
        CompletionRefreshTimer -= World.Clock.DeltaTime;
        if (!(CompletionRefreshTimer > 0))
        {
            CompletionRefreshTimer = 0.2f;
            UpdateCompletion();
            SendEngagementReport();
        }

        UpdateControlsCard();
        StepStageName();
        var popupOpen = StepOpenPopup();
        // Under a popup the stage stands still, and the character holds its pose with it: the frame stays the same, and a
        // frame that stays the same is not drawn again.
        characterClips!.Enabled = !popupOpen;
        if (popupOpen) return;

        switch (subState)
        {
            case PlaySubState.Play: PlayStep(); break;
            case PlaySubState.WarpEntry: ProcessWarpEntry(); break;
            case PlaySubState.WarpTransfer: ProcessWarpTransfer(); break;
            case PlaySubState.ReturnStart: ProcessReturnStart(); break;
            case PlaySubState.ReturnTransfer: ProcessReturnTransfer(); break;
            case PlaySubState.GoldFound: ProcessGoldFound(); break;
        }
        ClearProbeReports();
    }

    void PlayStep()
    {
        var hintOpened = StepHintTimers();
        var playerInControl = HintDelay == 0 && !hintOpened;

        MoveCharacter(playerInControl);

        if (Character!.Position.Y < FallLimitY)
        {
            FallOut();
            return;
        }

        StepLiftSources();
        StepLifts();

        if (WarpToTake() is var warp and not -1)
        {
            StartWarp(warp);
        }
        else if (TouchesGold())
        {
            StartGoldFound();
        }
        else
        {
            if (playerInControl) PlayScreenButtons();
            PlaceProbes();
            PlaceCamera();
        }
    }

    /// <summary>
    /// The character's own motion in one play step: the player's touches (unless
    /// the hint delay holds them back), the automatic jumps, the fall, the jump
    /// and the walk. The stage checker plays stages through this same step.
    /// </summary>
    internal void MoveCharacter(bool playerInControl)
    {
        if (playerInControl) ReadTouches();
        AutomaticJumps();
        Fall();
        JumpMotion();
        WalkMotion();
    }

    /// <summary>Gold is found only walking and standing on it, not by landing on it.</summary>
    internal bool TouchesGold() => Probes.GoldTouched != -1 && Walk.IsOn && IsStanding();

    /// <summary>The probes report what they overlapped in this frame's physics step only.</summary>
    internal void ClearProbeReports() => Probes.Clear();
}
