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

    public Template? CubeTemplate;
    public Template? WallTemplate;
    public Template? WarpTemplate;
    public Template? OutMarkerTemplate;
    public Template? LiftTemplate;
    public Template? GoldTemplate;

    /// <summary>The marker drawn at each lift source, so the player sees where lifts come up before one does.</summary>
    public Template? LiftSourceTemplate;

    /// <summary>The three base surfaces each palette colour's material is copied from, one chosen at random per colour.</summary>
    public Material?[] CubeSurfaces = new Material?[3];

    public MainController? Main;
    public SceneObject? ScreenRoot;
    public SceneObject? StageCameraObject;
    public SceneObject? Character;
    public CharacterController? CharacterMotion;
    public SceneObject? RevealProbeObject;
    SceneObject? leftFootProbe;
    SceneObject? rightFootProbe;
    SceneObject? leftHeadProbe;
    SceneObject? rightHeadProbe;
    SceneObject? floorProbe;
    public SceneObject? PickupProbeObject;
    SceneObject? cameraMarkerTop;
    SceneObject? cameraMarkerBottom;
    SceneObject? cameraMarkerLeft;
    SceneObject? cameraMarkerRight;

    // Looked up once per visit of the screen rather than by path every frame.
    Camera? stageCamera;
    AnimationPlayer? characterClips;
    SceneObject? characterModel;

    public SceneObject?[] Cells = new SceneObject?[GameData.CellCount];
    public SceneObject?[] OutMarkers = new SceneObject?[OutMarkerSlots];
    public SceneObject?[] Lifts = new SceneObject?[LiftSlots];
    public SceneObject?[] GoldPieces = new SceneObject?[GoldSlots];
    public Material?[] PaletteMaterials = new Material?[GameData.PaletteSize];
    /// <summary>Whether each cell is a cube (solid, in the stage plane) rather than a wall cell (open, behind it).</summary>
    public bool[] IsCube = new bool[GameData.CellCount];
    public bool[] Revealed = new bool[GameData.CellCount];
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
    public int CountedCells;
    public float CompletionRefreshTimer;
    public float HintCooldown;
    public float HintDelay;
    float warpTimer;
    /// <summary>0 until the first stage build, which sets it to −1 (no warp entered).</summary>
    public int EnteredWarp;
    float returnTimer;
    ReturnKind returnKind;
    float goldTimer;
    /// <summary>0 until the first stage build, which sets it to −1 (no gold found).</summary>
    public int FoundGold;
    /// <summary>Whether the controls card of a fresh game is still shown.</summary>
    bool controlsCardShown;
}
