using System.Numerics;
using Tessera.Audio;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Scene;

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
public sealed partial class PlayCode
{
    /// <summary>Below this height the character has fallen out of the stage.</summary>
    public const float FALL_LIMIT_Y = -80;

    public const float LIFT_BIRTH_SECONDS = 6.0f;
    public const float LIFT_END_RADIUS = 0.5f;
    public const float WARP_ENTRY_SECONDS = 0.5f;
    public const float WARP_FADE_SECONDS = 0.5f;
    public const float GOLD_SECONDS = 5.0f;
    public const float WARP_CAMERA_SPEED = 10;
    public const float WARP_CAMERA_NEAREST = 5;
    public const float GOLD_CAMERA_SPEED = 4;
    public const float GOLD_CAMERA_NEAREST = 7.5f;

    public const int RETURN_TO_ARRIVAL = 0;
    public const int RETURN_TO_BEGINNING = 1;

    /// <summary>
    /// The warp a rebuild without a table row left the character standing in:
    /// it does not carry again until the character has stepped off it, or the
    /// player would be caught warping on the spot for ever. −1 when none.
    /// </summary>
    public int warp_idle_index = -1;

    AnimationPlayer warpFade => objectPlayBase!.Require("anim/base/warp_fade").RequireComponent<AnimationPlayer>();

    /// <summary>A cell's place on the stage plane: (column, −row).</summary>
    public static Vector2 cellPosition(int k) => new(k % DataCode.MAP_X, -(k / DataCode.MAP_X));

    /// <summary>The character fell out of the stage: save where it fell, then return to the arrival point.</summary>
    void fallOut()
    {
        makeSaveData(mainProcessCode!.data_stage);
        mainProcessCode!.saveData();
        startReturn(RETURN_TO_ARRIVAL);
    }

    /// <summary>Starts a return of <paramref name="type"/>; the move popup starts one too.</summary>
    public void startReturn(int type)
    {
        mainProcessCode!.sub_state = SUB_STATE_RETURN_START;
        warp_out_timer = 0;
        warp_out_type = type;
    }

    readonly string?[] liftNames = new string?[ELE_SLOTS];

    /// <summary>Each lift source gives a lift one unit below it on the first play step after the build and every 6 s of play steps after.</summary>
    void stepLiftSources()
    {
        for (var i = 0; i < ELE_SOURCE_SLOTS; i++)
        {
            if (ele_on[i] != 1) continue;
            ele_timer[i] = (float)(ele_timer[i] - copy_delta_time);
            if (ele_timer[i] > 0) continue;
            ele_timer[i] = LIFT_BIRTH_SECONDS;
            if (firstFree(objectEle) is not { } j) continue;
            var lift = objectEle[j] = spareLifts.Take() ?? Scene.Instantiate(prefabEleBase!);
            lift.Name = liftNames[j] ??= "objectEle[" + j + "]";
            lift.Position = new Vector3(ele_start_pos[i], STAGE_Z);
        }
    }

    /// <summary>
    /// Lifts rise one unit per second and vanish at the first lift end they
    /// come near. The physics carries a character standing on a lift as it
    /// rises; the small push down here keeps it pressed onto the lift's top.
    /// </summary>
    internal void stepLifts()
    {
        for (var j = 0; j < ELE_SLOTS; j++)
        {
            var lift = objectEle[j];
            if (lift == null) continue;
            var p = lift.Position;
            lift.Position = p with { Y = (float)(p.Y + copy_delta_time) };
            if (j == player_ele_hit_index) playerController!.Move(new Vector3(0, -1, 0) * (float)copy_delta_time);

            p = lift.Position;
            for (var e = 0; e < ELE_SOURCE_SLOTS; e++)
            {
                if (end_ele_on[e] != 1) continue;
                if (!hitCheck(p.X, p.Y, LIFT_END_RADIUS, end_ele_pos[e].X, end_ele_pos[e].Y, LIFT_END_RADIUS)) continue;
                spareLifts.Keep(lift);
                objectEle[j] = null;
                break;
            }
        }
    }

    /// <summary>The warp report, unless it is the warp the character was left standing in; stepping off that one lets it carry again.</summary>
    int touchedWarp()
    {
        if (warp_idle_index == -1) return player_warp_hit_index;
        if (player_warp_hit_index == warp_idle_index) return -1;
        warp_idle_index = -1;
        return player_warp_hit_index;
    }

    void startWarp(int warp)
    {
        this.Session.Sound.playSE(1, true);
        objectPlayerMapObjectHit!.SetActive(false);
        mainProcessCode!.sub_state = SUB_STATE_WARP_ENTRY;
        warp_timer = WARP_ENTRY_SECONDS;
        warp_in_index = warp;
    }

    void startGold()
    {
        this.Session.Sound.stopBGM();
        this.Session.Sound.playSE(3, true);
        objectPlayerMapObjectHit!.SetActive(false);
        walk_on = 0;
        mainProcessCode!.setAnimation(playerAnim!, "chara_wait");
        mainProcessCode!.sub_state = SUB_STATE_GOLD_FOUND;
        gold_timer = GOLD_SECONDS;
        gold_index = player_gold_hit_index;
    }

    /// <summary>The camera closes in on the character for half a second, then the warp fade covers the screen.</summary>
    void processWarpEntry()
    {
        playerController!.Enabled = false;
        moveCameraIn(WARP_CAMERA_SPEED, WARP_CAMERA_NEAREST);
        warp_timer = (float)(warp_timer - copy_delta_time);
        if (!(warp_timer < 0)) return;

        makeSaveData(mainProcessCode!.data_stage);
        mainProcessCode!.saveData();
        mainProcessCode.setAnimation(warpFade, "warp_fade_out");
        mainProcessCode!.sub_state = SUB_STATE_WARP_TRANSFER;
        warp_timer = WARP_FADE_SECONDS;
    }

    /// <summary>
    /// Under the fade: the first table row leaving this warp names the stage and
    /// cell to arrive at, which becomes the arrival point. Without a row the
    /// same stage is rebuilt with the character where it stood.
    /// </summary>
    void processWarpTransfer()
    {
        warp_timer = (float)(warp_timer - copy_delta_time);
        if (!(warp_timer < 0)) return;

        var warp = warp_in_index;
        var row = warpRowFrom(mainProcessCode!.data_stage, warp);
        if (row >= 0)
        {
            var data = this.Session.DataTable;
            var stage = data.getDataWarp_OUT_MAP(row);
            var cell = data.getDataWarp_OUT_INDEX(row);
            mainProcessCode!.data_stage = stage;
            mainProcessCode!.data_player_on = 1;
            var at = cellPosition(cell);
            mainProcessCode!.data_player_x = at.X;
            mainProcessCode!.data_player_y = at.Y;
            mainProcessCode!.data_warp_out_stage = stage;
            mainProcessCode!.data_warp_out_index = cell;
        }
        else Log.Write("warp " + warp + " of stage " + mainProcessCode!.data_stage + " leads nowhere: the stage is built again");

        rebuild(mainProcessCode!.data_stage);
        if (row < 0) warp_idle_index = warp;
        playerController!.Enabled = true;
        objectPlayerMapObjectHit!.SetActive(true);
        mainProcessCode!.setAnimation(warpFade, "warp_fade_in");
        mainProcessCode!.sub_state = SUB_STATE_PLAY;
        warp_timer = 0;
    }

    /// <summary>The first used table row that leaves <paramref name="stage"/> through warp cell <paramref name="cell"/>; −1 when none.</summary>
    int warpRowFrom(int stage, int cell)
    {
        var data = this.Session.DataTable;
        for (var i = 0; i < DataCode.DATA_WARP_MAX; i++)
        {
            var inMap = data.getDataWarp_IN_MAP(i);
            if (inMap == -1 || inMap != stage || data.getDataWarp_IN_INDEX(i) != cell) continue;
            if (leadsIntoAStage(data, i)) return i;
            Log.Write("warp table row " + i + " leads outside the stages (stage " + data.getDataWarp_OUT_MAP(i) + ", cell " + data.getDataWarp_OUT_INDEX(i) + ")");
            return -1;
        }
        return -1;
    }

    static bool leadsIntoAStage(DataCode data, int row) =>
        data.getDataWarp_OUT_MAP(row) is >= 0 and < DataCode.STAGE_MAX
        && data.getDataWarp_OUT_INDEX(row) >= 0 && data.getDataWarp_OUT_INDEX(row) < DataCode.MAP_MAX;

    void rebuild(int stage)
    {
        destroyGame();
        setGame(stage);
        makeSaveData(stage);
        mainProcessCode!.saveData();
    }

    void processReturnStart()
    {
        playerController!.Enabled = false;
        warp_out_timer = (float)(warp_out_timer - copy_delta_time);
        if (!(warp_out_timer < 0)) return;
        mainProcessCode!.setAnimation(warpFade, "warp_fade_out");
        mainProcessCode!.sub_state = SUB_STATE_RETURN_TRANSFER;
        warp_out_timer = WARP_FADE_SECONDS;
    }

    /// <summary>
    /// Under the fade: back to the arrival point, or to the start of stage 0.
    /// The arrival point is a cell (the last warp's destination, or a stage's
    /// start cell); the character is put on that cell, and on the stage's
    /// start cell when nothing there would hold it up, so that a return never
    /// leaves it falling again and again.
    /// </summary>
    void processReturnTransfer()
    {
        warp_out_timer = (float)(warp_out_timer - copy_delta_time);
        if (!(warp_out_timer < 0)) return;

        if (warp_out_type == RETURN_TO_ARRIVAL) returnToArrival();
        else if (warp_out_type == RETURN_TO_BEGINNING)
        {
            destroyGame();
            mainProcessCode!.data_stage = 0;
            mainProcessCode!.data_player_on = 0;
            setGame(0);
            makeSaveData(0);
            mainProcessCode!.saveData();
        }

        playerController!.Enabled = true;
        var movePopup = objectPlayBase!.Require("popupMoveCheck/anim");
        if (movePopup.Require("base").ActiveSelf) mainProcessCode!.setAnimation(movePopup.RequireComponent<AnimationPlayer>(), "popup_out");
        mainProcessCode!.setAnimation(warpFade, "warp_fade_in");
        mainProcessCode!.sub_state = SUB_STATE_PLAY;
        warp_out_timer = 0;
    }

    void returnToArrival()
    {
        var stage = mainProcessCode!.data_warp_out_stage;
        var cell = mainProcessCode!.data_warp_out_index;
        var at = cellPosition(cell);
        mainProcessCode!.data_stage = stage;
        mainProcessCode!.data_player_on = 1;
        mainProcessCode!.data_player_x = at.X;
        mainProcessCode!.data_player_y = at.Y;

        destroyGame();
        setGame(stage);
        if (!canStandIn(cell))
        {
            Log.Write("arrival cell " + cell + " of stage " + stage + " cannot hold the character: back to the start cell " + stage_start_index);
            mainProcessCode!.data_warp_out_index = stage_start_index;
            placePlayerAbove(cellPosition(stage_start_index));
            setObjects();
            setCamera();
        }
        makeSaveData(stage);
        mainProcessCode!.saveData();
    }

    /// <summary>
    /// Whether the character can stand in cell <paramref name="k"/> of the stage
    /// just built: the cell and the one above it are open, and a cube lies
    /// somewhere below in its column to land on.
    /// </summary>
    bool canStandIn(int k)
    {
        if (k < 0 || k >= DataCode.MAP_MAX || !isOpenCell(k)) return false;
        if (k >= DataCode.MAP_X && !isOpenCell(k - DataCode.MAP_X)) return false;
        for (var below = k + DataCode.MAP_X; below < DataCode.MAP_MAX; below += DataCode.MAP_X)
            if (map[below] == 0) return true;
        return false;
    }

    bool isOpenCell(int k) => map[k] != 0 && objectCube[k]!.ActiveSelf;

    /// <summary>The camera closes in on the character for the gold, then the congratulations popup opens.</summary>
    void processGoldFound()
    {
        playerController!.Enabled = false;
        moveCameraIn(GOLD_CAMERA_SPEED, GOLD_CAMERA_NEAREST);
        gold_timer = (float)(gold_timer - copy_delta_time);
        if (!(gold_timer < 0)) return;

        mainProcessCode!.sub_state = SUB_STATE_PLAY;
        gold_timer = 0;
        setStatusPopupCongra();
        openPopup(ref popupCongra, "popupCongra");
    }

    void moveCameraIn(float speed, float nearest)
    {
        if (Vector3.Distance(objectMainCamera!.Position, objectPlayerBase!.Position) > nearest)
            stageCamera!.MoveForward((float)copy_delta_time * speed);
    }

    /// <summary>True when the circles (a, ar) and (b, br) overlap: the centres are closer than the radii together.</summary>
    public bool hitCheck(float ax, float ay, float ar, float bx, float by, float br)
    {
        var dx = ax - bx;
        var dy = ay - by;
        return MathF.Sqrt(dx * dx + dy * dy) < ar + br;
    }
}
