using System.Numerics;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Anim;
using Tessera.Platform.Images;
using Tessera.Platform.Physics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// The play screen's controller: the stage built from its two pictures, the
/// character walking and jumping through it, the probes that reveal the cells
/// it passes, the camera and the completion. Almost all of its state is
/// class-wide, so that the seven probes and the main controller read and write
/// it without a reference to the component.
///
/// A cell's index is row × 64 + column, row 0 being the top row of the picture
/// as displayed; the cell lies at (column, −row) on the stage plane at depth
/// 1000 (wall cells at 1000.5, behind it).
/// </summary>
public sealed partial class PlayCode : Component, IScreenController
{
    public const double CAMERA_DISTANCE_MAX = 15.0;

    // The play sub-states, held in the main controller's sub_state while play is the screen.
    public const int SUB_STATE_PLAY = 0;
    public const int SUB_STATE_WARP_ENTRY = 1;
    public const int SUB_STATE_WARP_TRANSFER = 2;
    public const int SUB_STATE_RETURN_START = 3;
    public const int SUB_STATE_RETURN_TRANSFER = 4;
    public const int SUB_STATE_GOLD_FOUND = 5;

    public const int WARP_SLOTS = DataCode.WARP_MAX;
    public const int OUT_SLOTS = 16;
    public const int ELE_SLOTS = 32;
    public const int GOLD_SLOTS = 8;
    public const int ELE_SOURCE_SLOTS = 8;

    public Template? prefabCubeBase;
    public Template? prefabCubeForWallBase;
    public Template? prefabWarpBase;
    public Template? prefabOutBase;
    public Template? prefabEleBase;
    public Template? prefabGoldBase;

    /// <summary>The marker drawn at each lift source, so the player sees where lifts come up before one does.</summary>
    public Template? prefabEleSourceBase;

    /// <summary>The three base surfaces each palette colour's material is copied from, one chosen at random per colour.</summary>
    public Material?[] materialCubeBase = new Material?[3];

    public static MainProcessCode? mainProcessCode;
    public static SceneObject? objectPlayBase;
    public static SceneObject? objectMainCamera;
    public static SceneObject? objectPlayerBase;
    public static CharacterController? playerController;
    public static SceneObject? objectPlayerMapHit;
    public static SceneObject? objectPlayerLeftSideHit;
    public static SceneObject? objectPlayerRightSideHit;
    public static SceneObject? objectPlayerLeftSideUpperHit;
    public static SceneObject? objectPlayerRightSideUpperHit;
    public static SceneObject? objectPlayerUnderHit;
    public static SceneObject? objectPlayerMapObjectHit;
    public static SceneObject? objectCameraMarkerUp;
    public static SceneObject? objectCameraMarkerDown;
    public static SceneObject? objectCameraMarkerLeft;
    public static SceneObject? objectCameraMarkerRight;

    // Looked up once per visit of the screen rather than by path every frame.
    static Camera? stageCamera;
    static AnimationPlayer? playerAnim;
    static SceneObject? playerModel;

    public static SceneObject?[] objectCube = [];
    public static SceneObject?[] objectWarp = [];
    public static SceneObject?[] objectOut = [];
    public static SceneObject?[] objectEle = [];
    public static SceneObject?[] objectEleSource = [];
    public static SceneObject?[] objectGold = [];
    public static Material?[] materialCube = [];
    public static int[] map = [];
    public static bool[] map_open = [];
    public static Rgba32[] use_color32 = [];
    public static int use_color32_count;
    public static double[] sin_table = [];
    public static int[] ele_on = [];
    public static float[] ele_timer = [];
    public static int[] ele_index = [];
    public static Vector2[] ele_start_pos = [];
    public static int[] end_ele_on = [];
    public static Vector2[] end_ele_pos = [];
    public static int[] warp_on = [];
    public static int[] warp_index = [];

    public static int jump_on;
    public static int jump_type;
    public static double jump_timer;
    public static float chara_jump_timer;
    public static int walk_on;
    public static int walk_type;
    public static double walk_look;
    public static double copy_delta_time;
    public static int camera_marker_up;
    public static int camera_marker_down;
    public static int camera_marker_left;
    public static int camera_marker_right;
    public static double camera_distance;
    public static int player_left_side_hit_index;
    public static int player_right_side_hit_index;
    public static int player_left_side_upper_hit_index;
    public static int player_right_side_upper_hit_index;
    public static int player_under_hit;
    public static int player_warp_hit_index;
    public static int player_gold_hit_index;
    public static int player_ele_hit_index;
    public static int complete_max;
    public static float complete_update_timer;
    public static float hint_open_timer;
    public static float map_change_to_open_hint_timer;
    public static float warp_timer;
    public static int warp_in_index;
    public static float warp_out_timer;
    public static int warp_out_type;
    public static float gold_timer;
    public static int gold_index;
    public static bool popupConfig;
    public static bool popupReviewCheck;
    public static bool popupMoveCheck;
    public static bool popupHint;
    public static bool popupCongra;
    /// <summary>Whether the controls card of a fresh game is still shown.</summary>
    public static bool controls_card;

    [ResetOnBoot]
    public static void classInit()
    {
        controls_card = false;
        mainProcessCode = null;
        objectPlayBase = objectMainCamera = objectPlayerBase = null;
        playerController = null;
        objectPlayerMapHit = objectPlayerLeftSideHit = objectPlayerRightSideHit = null;
        objectPlayerLeftSideUpperHit = objectPlayerRightSideUpperHit = objectPlayerUnderHit = objectPlayerMapObjectHit = null;
        objectCameraMarkerUp = objectCameraMarkerDown = objectCameraMarkerLeft = objectCameraMarkerRight = null;
        stageCamera = null;
        playerAnim = null;
        playerModel = null;

        objectCube = new SceneObject?[DataCode.MAP_MAX];
        objectWarp = new SceneObject?[WARP_SLOTS];
        objectOut = new SceneObject?[OUT_SLOTS];
        objectEle = new SceneObject?[ELE_SLOTS];
        objectEleSource = new SceneObject?[ELE_SOURCE_SLOTS];
        objectGold = new SceneObject?[GOLD_SLOTS];
        materialCube = new Material?[DataCode.COLOR_MAX];
        map = new int[DataCode.MAP_MAX];
        map_open = new bool[DataCode.MAP_MAX];
        use_color32 = new Rgba32[DataCode.COLOR_MAX];
        use_color32_count = 0;
        sin_table = new double[360];
        ele_on = new int[ELE_SOURCE_SLOTS];
        ele_timer = new float[ELE_SOURCE_SLOTS];
        ele_index = new int[ELE_SOURCE_SLOTS];
        ele_start_pos = new Vector2[ELE_SOURCE_SLOTS];
        end_ele_on = new int[ELE_SOURCE_SLOTS];
        end_ele_pos = new Vector2[ELE_SOURCE_SLOTS];
        warp_on = new int[WARP_SLOTS];
        warp_index = new int[WARP_SLOTS];

        jump_on = jump_type = 0;
        jump_timer = 0;
        chara_jump_timer = 0;
        walk_on = walk_type = 0;
        walk_look = copy_delta_time = 0;
        camera_marker_up = camera_marker_down = camera_marker_left = camera_marker_right = 0;
        camera_distance = 0;
        player_left_side_hit_index = player_right_side_hit_index = 0;
        player_left_side_upper_hit_index = player_right_side_upper_hit_index = 0;
        player_under_hit = 0;
        player_warp_hit_index = player_gold_hit_index = player_ele_hit_index = 0;
        complete_max = 0;
        complete_update_timer = hint_open_timer = map_change_to_open_hint_timer = 0;
        warp_timer = warp_out_timer = gold_timer = 0;
        warp_in_index = warp_out_type = gold_index = 0;
        warp_idle_index = -1;
        cpe_failure_logged = false;
        stage_start_index = 0;
        placed_at = default;
        placed_spot = default;
        popupConfig = popupReviewCheck = popupMoveCheck = popupHint = popupCongra = false;
    }
}
