using System.Numerics;
using Tessera.Data;
using Tessera.Flow;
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
/// world, which reaches it through the session. Its moving parts are small
/// types of their own, each with its reset: the jump, the walk, the camera
/// bounds, the probes' reports, the warps, the lift sources and the popups;
/// the seven probes report into it there.
///
/// A cell's index is row × 64 + column, row 0 being the top row of the picture
/// as displayed; the cell lies at (column, −row) on the stage plane at depth
/// 1000 (wall cells at 1000.5, behind it).
/// </summary>
public sealed partial class StagePlay : Component, IScreenController
{
    public const double CameraDistanceMax = 15.0;

    public const int WarpSlots = GameData.WarpSlots;
    public const int OutMarkerSlots = 16;
    public const int LiftSlots = 32;
    public const int GoldSlots = 8;
    public const int LiftSourceSlots = 8;

    public Template? CubeTemplate { get; init; }
    public Template? WallTemplate { get; init; }
    public Template? WarpTemplate { get; init; }
    public Template? OutMarkerTemplate { get; init; }
    public Template? LiftTemplate { get; init; }
    public Template? GoldTemplate { get; init; }

    /// <summary>The marker drawn at each lift source, so the player sees where lifts come up before one does.</summary>
    public Template? LiftSourceTemplate { get; init; }

    /// <summary>The three base surfaces each palette colour's material is copied from, one chosen at random per colour.</summary>
    public Material?[] CubeSurfaces { get; private set; } = new Material?[3];

    public MainController? Main { get; private set; }
    SceneObject? screenRoot;

    /// <summary>The play screen's root while it is shown.</summary>
    public SceneObject? ScreenRoot => screenRoot;
    public SceneObject? StageCameraObject { get; private set; }
    public SceneObject? Character { get; private set; }
    public CharacterController? CharacterMotion { get; private set; }
    public SceneObject? RevealProbeObject { get; private set; }
    SceneObject? leftFootProbe;
    SceneObject? rightFootProbe;
    SceneObject? leftHeadProbe;
    SceneObject? rightHeadProbe;
    SceneObject? floorProbe;
    public SceneObject? PickupProbeObject { get; private set; }
    SceneObject? cameraMarkerTop;
    SceneObject? cameraMarkerBottom;
    SceneObject? cameraMarkerLeft;
    SceneObject? cameraMarkerRight;

    // Looked up once per visit of the screen rather than by path every frame.
    Camera? stageCamera;
    AnimationPlayer? characterClips;
    SceneObject? characterModel;

    public SceneObject?[] Cells { get; private set; } = new SceneObject?[GameData.CellCount];
    public SceneObject?[] OutMarkers { get; private set; } = new SceneObject?[OutMarkerSlots];
    public SceneObject?[] Lifts { get; private set; } = new SceneObject?[LiftSlots];
    public SceneObject?[] GoldPieces { get; private set; } = new SceneObject?[GoldSlots];
    public Material?[] PaletteMaterials { get; private set; } = new Material?[GameData.PaletteSize];
    /// <summary>Whether each cell is a cube (solid, in the stage plane) rather than a wall cell (open, behind it).</summary>
    public bool[] IsCube { get; private set; } = new bool[GameData.CellCount];
    public bool[] Revealed { get; private set; } = new bool[GameData.CellCount];
    readonly Rgba32[] palette = new Rgba32[GameData.PaletteSize];
    readonly StageWarp?[] warps = new StageWarp?[WarpSlots];
    readonly LiftSource?[] liftSources = new LiftSource?[LiftSourceSlots];
    readonly List<Vector2> liftEnds = new(LiftSourceSlots);

    /// <summary>The stage's warps, in scan order from slot 0; an empty slot is null.</summary>
    public IReadOnlyList<StageWarp?> Warps => warps;

    /// <summary>The stage's lift sources, in scan order from slot 0; an empty slot is null.</summary>
    public IReadOnlyList<LiftSource?> LiftSources => liftSources;

    /// <summary>The stage's lift ends, where a rising lift vanishes, in scan order.</summary>
    public IReadOnlyList<Vector2> LiftEnds => liftEnds;

    /// <summary>The character's jump.</summary>
    public CharacterJump Jump { get; } = new();

    /// <summary>The character's walk.</summary>
    public CharacterWalk Walk { get; } = new();

    /// <summary>The extent revealed and the camera's pull-back.</summary>
    public CameraBounds Bounds { get; } = new();

    /// <summary>What the probes found in this frame's physics step.</summary>
    public ProbeReports Probes { get; } = new();

    /// <summary>The play screen's popups.</summary>
    public PlayPopups Popups { get; } = new();

    /// <summary>The frame's time, taken at the start of its step.</summary>
    internal double FrameTime;
    public int CountedCells { get; set; }
    public float CompletionRefreshTimer { get; private set; }
    public float HintCooldown { get; set; }
    public float HintDelay { get; set; }
    float warpTimer;
    /// <summary>0 until the first stage build, which sets it to −1 (no warp entered).</summary>
    public int EnteredWarp { get; private set; }
    float returnTimer;
    ReturnKind returnKind;
    float goldTimer;
    /// <summary>0 until the first stage build, which sets it to −1 (no gold found).</summary>
    public int FoundGold { get; private set; }
    /// <summary>Whether the controls card of a fresh game is still shown.</summary>
    bool controlsCardShown;
}
