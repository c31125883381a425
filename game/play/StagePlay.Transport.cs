using Tessera.Audio;
using System.Numerics;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Anim;

namespace Tessera.Play;

/// <summary>
/// Warps, lifts, gold and returns: the pieces that carry the character or take
/// control from the player for a moment. A warp moves the camera in, fades out
/// and rebuilds the stage its table row names; a return (after a fall or from
/// the move popup) fades out and rebuilds the arrival point's stage or stage 0;
/// gold stops the music, moves the camera in and opens the congratulations
/// popup. Every timer here is counted down in double precision and stored in
/// single precision.
/// </summary>
public sealed partial class StagePlay
{
    /// <summary>Below this height the character has fallen out of the stage.</summary>
    public const float FallLimitY = -80;

    public const float LiftEndRadius = 0.5f;
    public const float WarpEntrySeconds = 0.5f;
    public const float WarpFadeSeconds = 0.5f;
    public const float GoldSeconds = 5.0f;
    public const float WarpCameraSpeed = 10;
    public const float WarpCameraNearest = 5;
    public const float GoldCameraSpeed = 4;
    public const float GoldCameraNearest = 7.5f;

    /// <summary>
    /// The warp a rebuild without a table row left the character standing in:
    /// it does not carry again until the character has stepped off it, or the
    /// player would be caught warping on the spot for ever. −1 when none.
    /// </summary>
    public int IdleWarp { get; private set; } = -1;

    AnimationPlayer WarpFadeClips => ScreenRoot!.Require(ScreenNames.Play.WarpFadePath).RequireComponent<AnimationPlayer>();

    /// <summary>A cell's place on the stage plane: (column, −row).</summary>
    public static Vector2 CellPosition(int k) => new(k % GameData.Columns, -(k / GameData.Columns));

    /// <summary>The character fell out of the stage: save where it fell, then return to the arrival point.</summary>
    void FallOut()
    {
        SaveProgress();
        StartReturn(ReturnKind.ToArrival);
    }

    /// <summary>Starts a return of <paramref name="kind"/>; the move popup starts one too.</summary>
    public void StartReturn(ReturnKind kind)
    {
        subState = PlaySubState.ReturnStart;
        returnTimer = 0;
        returnKind = kind;
    }

    readonly string?[] liftNames = new string?[LiftSlots];

    /// <summary>Each lift source gives a lift one unit below it on the first play step after the build and every 6 s of play steps after.</summary>
    void StepLiftSources()
    {
        foreach (var source in liftSources)
        {
            if (source == null || !source.BearsLift(FrameTime)) continue;
            if (FirstFree(Lifts) is not { } j) continue;
            var lift = Lifts[j] = spareLifts.Take() ?? LiftTemplate!.Instantiate(World);
            lift.Name = liftNames[j] ??= StageObjectName.Of(StageObjectName.Lift, j);
            StagePiece.Mark(lift, j);
            lift.Position = new Vector3(source.Birth, StageZ);
        }
    }

    /// <summary>
    /// Lifts rise one unit per second and vanish at the first lift end they
    /// come near. The physics carries a character standing on a lift as it
    /// rises; the small push down here keeps it pressed onto the lift's top.
    /// </summary>
    internal void StepLifts()
    {
        for (var j = 0; j < LiftSlots; j++)
        {
            var lift = Lifts[j];
            if (lift == null) continue;
            var p = lift.Position;
            lift.Position = p with { Y = (float)(p.Y + FrameTime) };
            if (j == Probes.LiftUnderFeet) CharacterMotion!.Move(new Vector3(0, -1, 0) * (float)FrameTime);

            p = lift.Position;
            for (var e = 0; e < liftEnds.Count; e++)
            {
                var end = liftEnds[e];
                if (!CirclesOverlap(p.X, p.Y, LiftEndRadius, end.X, end.Y, LiftEndRadius)) continue;
                spareLifts.Keep(lift);
                Lifts[j] = null;
                break;
            }
        }
    }

    /// <summary>The warp report, unless it is the warp the character was left standing in; stepping off that one lets it carry again.</summary>
    int WarpToTake()
    {
        var touched = Probes.WarpTouched;
        if (IdleWarp == -1) return touched;
        if (touched == IdleWarp) return -1;
        IdleWarp = -1;
        return touched;
    }

    void StartWarp(int warp)
    {
        this.Session.Sound.PlayEffect(SoundEffect.WarpEntry);
        PickupProbeObject!.SetActive(false);
        subState = PlaySubState.WarpEntry;
        warpTimer = WarpEntrySeconds;
        EnteredWarp = warp;
    }

    void StartGoldFound()
    {
        this.Session.Sound.StopMusic();
        this.Session.Sound.PlayEffect(SoundEffect.GoldFound);
        PickupProbeObject!.SetActive(false);
        Walk.Stop();
        MainController.PlayClip(characterClips!, "character_wait");
        subState = PlaySubState.GoldFound;
        goldTimer = GoldSeconds;
        FoundGold = Probes.GoldTouched;
        celebration = GoldCelebration.Start(ScreenRoot!, GoldPieces[FoundGold]?.Position ?? Character!.Position);
    }

    /// <summary>The celebration of the gold found, from the find to the popup.</summary>
    GoldCelebration? celebration;

    /// <summary>The camera closes in on the character for half a second, then the warp fade covers the screen.</summary>
    void ProcessWarpEntry()
    {
        CharacterMotion!.Enabled = false;
        MoveCameraIn(WarpCameraSpeed, WarpCameraNearest);
        warpTimer = (float)(warpTimer - FrameTime);
        if (!(warpTimer < 0)) return;

        SaveProgress();
        MainController.PlayClip(WarpFadeClips, "warp_fade_out");
        subState = PlaySubState.WarpTransfer;
        warpTimer = WarpFadeSeconds;
    }

    /// <summary>
    /// Under the fade: the first table row leaving this warp names the stage and
    /// cell to arrive at, which becomes the arrival point. Without a row the
    /// same stage is rebuilt with the character where it stood.
    /// </summary>
    void ProcessWarpTransfer()
    {
        warpTimer = (float)(warpTimer - FrameTime);
        if (!(warpTimer < 0)) return;

        var warp = EnteredWarp;
        var row = WarpRowFrom(this.Session.Progress.Stage, warp);
        if (row >= 0)
        {
            var data = this.Session.DataTable;
            var stage = data.WarpExitStage(row);
            var cell = data.WarpExitCell(row);
            this.Session.Progress.SetPlace(stage, CellPosition(cell));
            this.Session.Progress.SetArrival(stage, cell);
        }
        else
        {
            Log.Write("warp " + warp + " of stage " + this.Session.Progress.Stage + " leads nowhere: the stage is built again");
        }

        Rebuild(this.Session.Progress.Stage);
        if (row < 0) IdleWarp = warp;
        else ShowStageName();
        CharacterMotion!.Enabled = true;
        PickupProbeObject!.SetActive(true);
        MainController.PlayClip(WarpFadeClips, "warp_fade_in");
        subState = PlaySubState.Play;
        warpTimer = 0;
    }

    /// <summary>The first used table row that leaves <paramref name="stage"/> through warp cell <paramref name="cell"/>; −1 when none.</summary>
    int WarpRowFrom(int stage, int cell)
    {
        var data = this.Session.DataTable;
        for (var i = 0; i < GameData.WarpRowCount; i++)
        {
            var inMap = data.WarpEntryStage(i);
            if (inMap == -1 || inMap != stage || data.WarpEntryCell(i) != cell) continue;
            if (LeadsIntoAStage(data, i)) return i;
            Log.Write("warp table row " + i + " leads outside the stages (stage " + data.WarpExitStage(i) + ", cell " + data.WarpExitCell(i) + ")");
            return -1;
        }
        return -1;
    }

    static bool LeadsIntoAStage(GameData data, int row) =>
        data.WarpExitStage(row) is >= 0 and < GameData.StageCount
        && data.WarpExitCell(row) >= 0 && data.WarpExitCell(row) < GameData.CellCount;

    void Rebuild(int stage)
    {
        ClearStage();
        BuildStage(stage);
        WriteProgress(stage);
        this.Session.Progress.Save();
    }

    void ProcessReturnStart()
    {
        CharacterMotion!.Enabled = false;
        returnTimer = (float)(returnTimer - FrameTime);
        if (!(returnTimer < 0)) return;
        MainController.PlayClip(WarpFadeClips, "warp_fade_out");
        subState = PlaySubState.ReturnTransfer;
        returnTimer = WarpFadeSeconds;
    }

    /// <summary>
    /// Under the fade: back to the arrival point, or to the start of stage 0.
    /// The arrival point is a cell (the last warp's destination, or a stage's
    /// start cell); the character is put on that cell, and on the stage's
    /// start cell when nothing there would hold it up, so that a return never
    /// leaves it falling again and again.
    /// </summary>
    void ProcessReturnTransfer()
    {
        returnTimer = (float)(returnTimer - FrameTime);
        if (!(returnTimer < 0)) return;

        if (returnKind == ReturnKind.ToArrival)
        {
            RebuildAtArrival();
        }
        else if (returnKind == ReturnKind.ToBeginning)
        {
            ClearStage();
            this.Session.Progress.StartStage(0);
            BuildStage(0);
            WriteProgress(0);
            this.Session.Progress.Save();
        }

        CharacterMotion!.Enabled = true;
        Popups.MoveCheck.SlideOutIfShown();
        MainController.PlayClip(WarpFadeClips, "warp_fade_in");
        subState = PlaySubState.Play;
        returnTimer = 0;
    }

    void RebuildAtArrival()
    {
        var stage = this.Session.Progress.ArrivalStage;
        var cell = this.Session.Progress.ArrivalCell;
        this.Session.Progress.SetPlace(stage, CellPosition(cell));

        ClearStage();
        BuildStage(stage);
        if (!CanStandIn(cell))
        {
            Log.Write("arrival cell " + cell + " of stage " + stage + " cannot hold the character: back to the start cell " + StartCell);
            this.Session.Progress.SetArrival(stage, StartCell);
            PlacePlayerAbove(CellPosition(StartCell));
            PlaceProbes();
            PlaceCamera();
        }
        WriteProgress(stage);
        this.Session.Progress.Save();
    }

    /// <summary>
    /// Whether the character can stand in cell <paramref name="k"/> of the stage
    /// just built: the cell and the one above it are open, and a cube lies
    /// somewhere below in its column to land on.
    /// </summary>
    bool CanStandIn(int k)
    {
        if (k < 0 || k >= GameData.CellCount || !IsOpenCell(k)) return false;
        if (k >= GameData.Columns && !IsOpenCell(k - GameData.Columns)) return false;
        for (var below = k + GameData.Columns; below < GameData.CellCount; below += GameData.Columns)
            if (IsCube[below]) return true;
        return false;
    }

    bool IsOpenCell(int k) => !IsCube[k] && Cells[k]!.ActiveSelf;

    /// <summary>The camera closes in on the character for the gold while the celebration plays, then the congratulations popup opens.</summary>
    void ProcessGoldFound()
    {
        CharacterMotion!.Enabled = false;
        MoveCameraIn(GoldCameraSpeed, GoldCameraNearest);
        celebration?.Step((float)FrameTime);
        goldTimer = (float)(goldTimer - FrameTime);
        if (!(goldTimer < 0)) return;

        subState = PlaySubState.Play;
        goldTimer = 0;
        celebration?.End();
        celebration = null;
        OpenPopup(Popups.Congratulations);
        // It opens by itself, seconds after the last press.
        this.Session.Pointer.GuardNewOverlay();
    }

    void MoveCameraIn(float speed, float nearest)
    {
        if (Vector3.Distance(StageCameraObject!.Position, Character!.Position) > nearest)
            stageCamera!.MoveForward((float)FrameTime * speed);
    }

    /// <summary>True when the circles (a, ar) and (b, br) overlap: the centres are closer than the radii together.</summary>
    public static bool CirclesOverlap(float ax, float ay, float ar, float bx, float by, float br)
    {
        var dx = ax - bx;
        var dy = ay - by;
        return MathF.Sqrt(dx * dx + dy * dy) < ar + br;
    }
}
