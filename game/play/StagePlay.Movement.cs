using Tessera.Audio;
using System.Numerics;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;

namespace Tessera.Play;

/// <summary>
/// The character's movement: a horizontal drag walks until the finger is
/// lifted, a tap jumps, and walking into a low obstacle hops over it. Walking
/// is a constant 8 units per second, falling 12; a jump's vertical speed is 12
/// times the sine of a phase that runs from 90 to 270 degrees. All arithmetic
/// is single precision unless a comment says otherwise.
/// </summary>
public sealed partial class StagePlay
{
    public const float WalkSpeed = 8;
    public const float FallSpeed = 12;
    public const float JumpSpeed = 12;

    /// <summary>The model's z scale: its sign is the facing.</summary>
    public const float FacingLeft = -0.086f;
    public const float FacingRight = 0.086f;

    /// <summary>Drags are measured on a 16 × 9 screen, whatever its real size.</summary>
    const float DragScreenWidth = 16;
    const float DragScreenHeight = 9;
    const float DragDeadZone = 0.25f;
    const double RadianToDegree = 57.295780181884766;

    /// <summary>Standing: the controller is on a floor, or the under-probe reports one (asked first: it is at hand, the floor test asks the physics).</summary>
    bool IsStanding() => Probes.FloorUnderFeet || CharacterMotion!.IsGrounded;

    /// <summary>
    /// The pointer over open space: a release lets go (or jumps), a sideways
    /// drag walks. The keys and the pad walk, let go and jump as themselves; a
    /// jump while walking lets go first, as lifting the finger to tap does.
    /// </summary>
    void ReadTouches()
    {
        var pointer = this.Session.Pointer;
        var keys = this.Session.KeyMoves;
        if (pointer.Take(PointerPhase.Release) || keys.LetGo) Release();
        if (keys.Jump && Walk.IsOn) Release();
        if (keys.Jump) Release();
        if (pointer.Take(PointerPhase.Drag)) WalkTo(DragSide(pointer.Down, pointer.Now), lookAhead: true);
        else if (keys.Walking) WalkTo(keys.Walk, keys.LooksAhead);
    }

    void Release()
    {
        if (!Walk.IsOn && IsStanding() && !Jump.IsOn)
        {
            this.Session.Sound.PlayEffect(SoundEffect.Jump);
            StartJump(JumpKind.Tap);
        }
        Walk.Stop();
        if (MainController.IsPlaying(characterClips!, "character_walk")) MainController.PlayClip(characterClips!, "character_wait");
    }

    /// <summary>The way a drag walks: -1 left, 1 right, 0 (within the dead zone, or up or down) none.</summary>
    int DragSide(Vector2 downPixels, Vector2 nowPixels)
    {
        var screen = new Vector2(World.Backend.ScreenWidth, World.Backend.ScreenHeight);
        var down = downPixels / screen * new Vector2(DragScreenWidth, DragScreenHeight);
        var now = nowPixels / screen * new Vector2(DragScreenWidth, DragScreenHeight);
        var d = Vector2.Distance(down, now);
        // A drag to the left gives 90 degrees, to the right 270, downward 0, upward 180.
        var theta = (int)(MathF.Atan2(down.X - now.X, down.Y - now.Y) * RadianToDegree);
        if (theta < 0) theta += 360;
        if (d <= DragDeadZone) return 0;
        return theta switch
        {
            >= 46 and <= 134 => -1,
            >= 226 and <= 314 => 1,
            _ => 0,
        };
    }

    /// <summary>One frame's walk to a side (-1 left, 1 right; 0 walks not), the view leaning the way it goes while <paramref name="lookAhead"/>.</summary>
    void WalkTo(int side, bool lookAhead)
    {
        if (side < 0)
        {
            StartWalking(WalkSide.Left, FacingLeft);
            if (lookAhead) Walk.LookAhead(FrameTime);
        }
        else if (side > 0)
        {
            StartWalking(WalkSide.Right, FacingRight);
            if (lookAhead) Walk.LookAhead(FrameTime);
        }
    }

    void StartWalking(WalkSide side, float facing)
    {
        Walk.Start(side);
        if (!Jump.ClipHolds && !MainController.IsPlaying(characterClips!, "character_walk"))
            MainController.PlayClip(characterClips!, "character_walk");
        Face(facing);
    }

    /// <summary>
    /// Sets the model's z scale to the facing. Scene objects are never turned, so
    /// the model is mirrored instead: its x scale takes the same sign, which
    /// brings its face to the side it walks to and keeps its boxes right-handed.
    /// </summary>
    void Face(float zScale)
    {
        var s = characterModel!.LocalScale;
        characterModel.LocalScale = new Vector3(MathF.CopySign(s.X, zScale), s.Y, zScale);
    }

    void StartJump(JumpKind kind)
    {
        Jump.Start(kind);
        MainController.PlayClip(characterClips!, "character_jump");
    }

    /// <summary>
    /// Walking while standing into a cube reported by the lower side probe hops
    /// onto it when the cell above it is open (step jump), or over a second
    /// cube when the cell above that is open (high jump); a cube reported only
    /// at head height is jumped over when the cell above it is open. An index
    /// above the top row counts as open.
    /// </summary>
    void AutomaticJumps()
    {
        var (lower, upper) = Probes.Beside(Walk.Side);

        if (!Jump.IsOn && IsStanding() && lower != -1)
        {
            if (IsOpen(CellAbove(lower, 1)) && Walk.IsOn) StartJump(JumpKind.Step);
        }

        if (!Jump.IsOn && IsStanding())
        {
            int? target = lower != -1 ? CellAbove(lower, 2) : upper != -1 ? CellAbove(upper, 1) : null;
            if (target is { } t && IsOpen(t) && Walk.IsOn) StartJump(JumpKind.High);
        }
    }

    /// <summary>The index of the cell <paramref name="rows"/> above cube cell <paramref name="k"/>, from the cube's position.</summary>
    int CellAbove(int k, int rows)
    {
        var p = Cells[k]!.Position;
        var c = (int)MathF.Abs(p.X);
        var r = (int)MathF.Abs(p.Y);
        return (r - rows) * GameData.Columns + c;
    }

    bool IsOpen(int target) => target < 0 || !IsCube[target];

    /// <summary>The floor's collider stops the fall, not the grounded flag.</summary>
    void Fall()
    {
        if (!Jump.IsOn && !Probes.FloorUnderFeet)
            CharacterMotion!.Move(new Vector3(0, -1, 0) * (float)FrameTime * FallSpeed);
    }

    void JumpMotion()
    {
        if (!Jump.IsOn) return;
        var s = Jump.Advance(FrameTime);
        CharacterMotion!.Move(new Vector3(0, s, 0) * (float)FrameTime * JumpSpeed);
    }

    void WalkMotion()
    {
        if (!Walk.IsOn) return;
        CharacterMotion!.Move(new Vector3(Walk.Direction, 0, 0) * (float)FrameTime * WalkSpeed);
    }
}
