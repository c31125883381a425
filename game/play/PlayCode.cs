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
/// it passes, the camera and the completion. It lives as long as its
/// world, which reaches it through the session; the seven probes and the main
/// controller read and write its state there.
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

    public MainProcessCode? mainProcessCode;
    public SceneObject? objectPlayBase;
    public SceneObject? objectMainCamera;
    public SceneObject? objectPlayerBase;
    public CharacterController? playerController;
    public SceneObject? objectPlayerMapHit;
    public SceneObject? objectPlayerLeftSideHit;
    public SceneObject? objectPlayerRightSideHit;
    public SceneObject? objectPlayerLeftSideUpperHit;
    public SceneObject? objectPlayerRightSideUpperHit;
    public SceneObject? objectPlayerUnderHit;
    public SceneObject? objectPlayerMapObjectHit;
    public SceneObject? objectCameraMarkerUp;
    public SceneObject? objectCameraMarkerDown;
    public SceneObject? objectCameraMarkerLeft;
    public SceneObject? objectCameraMarkerRight;

    // Looked up once per visit of the screen rather than by path every frame.
    Camera? stageCamera;
    AnimationPlayer? playerAnim;
    SceneObject? playerModel;

    public SceneObject?[] objectCube = new SceneObject?[DataCode.MAP_MAX];
    public SceneObject?[] objectWarp = new SceneObject?[WARP_SLOTS];
    public SceneObject?[] objectOut = new SceneObject?[OUT_SLOTS];
    public SceneObject?[] objectEle = new SceneObject?[ELE_SLOTS];
    public SceneObject?[] objectEleSource = new SceneObject?[ELE_SOURCE_SLOTS];
    public SceneObject?[] objectGold = new SceneObject?[GOLD_SLOTS];
    public Material?[] materialCube = new Material?[DataCode.COLOR_MAX];
    public int[] map = new int[DataCode.MAP_MAX];
    public bool[] map_open = new bool[DataCode.MAP_MAX];
    public Rgba32[] use_color32 = new Rgba32[DataCode.COLOR_MAX];
    public int use_color32_count;
    public double[] sin_table = new double[360];
    public int[] ele_on = new int[ELE_SOURCE_SLOTS];
    public float[] ele_timer = new float[ELE_SOURCE_SLOTS];
    public int[] ele_index = new int[ELE_SOURCE_SLOTS];
    public Vector2[] ele_start_pos = new Vector2[ELE_SOURCE_SLOTS];
    public int[] end_ele_on = new int[ELE_SOURCE_SLOTS];
    public Vector2[] end_ele_pos = new Vector2[ELE_SOURCE_SLOTS];
    public int[] warp_on = new int[WARP_SLOTS];
    public int[] warp_index = new int[WARP_SLOTS];

    public int jump_on;
    public int jump_type;
    public double jump_timer;
    public float chara_jump_timer;
    public int walk_on;
    public int walk_type;
    public double walk_look;
    public double copy_delta_time;
    public int camera_marker_up;
    public int camera_marker_down;
    public int camera_marker_left;
    public int camera_marker_right;
    public double camera_distance;
    public int player_left_side_hit_index;
    public int player_right_side_hit_index;
    public int player_left_side_upper_hit_index;
    public int player_right_side_upper_hit_index;
    public int player_under_hit;
    public int player_warp_hit_index;
    public int player_gold_hit_index;
    public int player_ele_hit_index;
    public int complete_max;
    public float complete_update_timer;
    public float hint_open_timer;
    public float map_change_to_open_hint_timer;
    public float warp_timer;
    /// <summary>0 until the first stage build, which sets it to −1 (no warp entered).</summary>
    public int warp_in_index;
    public float warp_out_timer;
    public int warp_out_type;
    public float gold_timer;
    /// <summary>0 until the first stage build, which sets it to −1 (no gold found).</summary>
    public int gold_index;
    public bool popupConfig;
    public bool popupReviewCheck;
    public bool popupMoveCheck;
    public bool popupHint;
    public bool popupCongra;
    /// <summary>Whether the controls card of a fresh game is still shown.</summary>
    public bool controls_card;
}
