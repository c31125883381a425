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
    public const int JumpTap = 0;
    public const int JumpStep = 1;
    public const int JumpHigh = 2;

    public const float WalkSpeed = 8;
    public const float FallSpeed = 12;
    public const float JumpSpeed = 12;

    /// <summary>Phase rate in degrees per second, by jump type.</summary>
    static readonly double[] JumpPhaseRate = [150, 700, 370];

    /// <summary>Seconds the jump clip holds against the walk clip, by jump type.</summary>
    static readonly float[] JumpClipSeconds = [0.75f, 0.1f, 0.2f];

    /// <summary>The model's z scale: its sign is the facing.</summary>
    public const float FacingLeft = -0.086f;
    public const float FacingRight = 0.086f;

    public const double WalkLookMax = 7;

    /// <summary>Drags are measured on a 16 × 9 screen, whatever its real size.</summary>
    const float DragScreenWidth = 16;
    const float DragScreenHeight = 9;
    const float DragDeadZone = 0.25f;
    const double RadianToDegree = 57.295780181884766;

    /// <summary>Standing: the controller is on a floor, or the under-probe reports one (asked first: it is at hand, the floor test asks the physics).</summary>
    bool IsStanding() => FloorUnderFeet == 1 || CharacterMotion!.IsGrounded;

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
        if (keys.Jump && WalkOn != 0) Release();
        if (keys.Jump) Release();
        if (pointer.Take(PointerPhase.Drag)) WalkTo(DragSide(pointer.Down, pointer.Now), lookAhead: true);
        else if (keys.Walking) WalkTo(keys.Walk, keys.LooksAhead);
    }

    void Release()
    {
        if (WalkOn == 0 && IsStanding() && JumpOn == 0)
        {
            this.Session.Sound.PlayEffect(SoundEffect.Jump);
            StartJump(JumpTap);
        }
        WalkOn = 0;
        if (MainController.IsPlaying(characterClips!, "character_walk")) MainController.PlayClip(characterClips!, "character_wait");
    }

    /// <summary>The way a drag walks: -1 left, 1 right, 0 (within the dead zone, or up or down) none.</summary>
    static int DragSide(Vector2 downPixels, Vector2 nowPixels)
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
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
            Walk(0, FacingLeft);
            if (!lookAhead) return;
            WalkLook = WalkLook + FrameTime * 15;
            if (!(WalkLook < WalkLookMax)) WalkLook = WalkLookMax;
        }
        else if (side > 0)
        {
            Walk(1, FacingRight);
            if (!lookAhead) return;
            WalkLook = WalkLook + FrameTime * -15;
            if (!(WalkLook > -WalkLookMax)) WalkLook = -WalkLookMax;
        }
    }

    void Walk(int type, float facing)
    {
        WalkOn = 1;
        WalkSide = type;
        if (!(JumpClipTimer > 0) && !MainController.IsPlaying(characterClips!, "character_walk"))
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

    void StartJump(int type)
    {
        JumpOn = 1;
        JumpKind = type;
        JumpTimer = 90;
        JumpClipTimer = JumpClipSeconds[type];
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
        var lower = WalkSide == 0 ? LeftFootCube : RightFootCube;
        var upper = WalkSide == 0 ? LeftHeadCube : RightHeadCube;

        if (JumpOn == 0 && IsStanding() && lower != -1)
        {
            if (IsOpen(CellAbove(lower, 1)) && WalkOn == 1) StartJump(JumpStep);
        }

        if (JumpOn == 0 && IsStanding())
        {
            int? target = lower != -1 ? CellAbove(lower, 2) : upper != -1 ? CellAbove(upper, 1) : null;
            if (target is { } t && IsOpen(t) && WalkOn == 1) StartJump(JumpHigh);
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

    bool IsOpen(int target) => target < 0 || CellKind[target] != 0;

    /// <summary>The floor's collider stops the fall, not the grounded flag.</summary>
    void Fall()
    {
        if (JumpOn == 0 && FloorUnderFeet == 0)
            CharacterMotion!.Move(new Vector3(0, -1, 0) * (float)FrameTime * FallSpeed);
    }

    /// <summary>The phase passing 270 ends the jump, after this frame's motion.</summary>
    void JumpMotion()
    {
        if (JumpOn != 1) return;
        JumpTimer = JumpTimer + FrameTime * JumpPhaseRate[JumpKind];
        if (!(JumpTimer < 270)) JumpOn = 0;
        // The frame-time cap keeps one step of the phase below 90 degrees, so the
        // phase stays below 360; the table's last entry stands in beyond it.
        var s = (float)SineTable[Math.Min((int)JumpTimer, SineTable.Length - 1)];
        CharacterMotion!.Move(new Vector3(0, s, 0) * (float)FrameTime * JumpSpeed);
    }

    void WalkMotion()
    {
        if (WalkOn != 1) return;
        var direction = WalkSide == 0 ? -1 : 1;
        CharacterMotion!.Move(new Vector3(direction, 0, 0) * (float)FrameTime * WalkSpeed);
    }
}
