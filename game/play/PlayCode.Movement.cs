using System.Numerics;
using Tessera.Audio;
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
public sealed partial class PlayCode
{
    public const int JUMP_TAP = 0;
    public const int JUMP_STEP = 1;
    public const int JUMP_HIGH = 2;

    public const float WALK_SPEED = 8;
    public const float FALL_SPEED = 12;
    public const float JUMP_SPEED = 12;

    /// <summary>Phase rate in degrees per second, by jump type.</summary>
    static readonly double[] JUMP_PHASE_RATE = [150, 700, 370];

    /// <summary>Seconds the jump clip holds against the walk clip, by jump type.</summary>
    static readonly float[] JUMP_CLIP_SECONDS = [0.75f, 0.1f, 0.2f];

    /// <summary>The model's z scale: its sign is the facing.</summary>
    public const float FACING_LEFT = -0.086f;
    public const float FACING_RIGHT = 0.086f;

    public const double WALK_LOOK_MAX = 7;

    /// <summary>Drags are measured on a 16 × 9 screen, whatever its real size.</summary>
    const float DRAG_SCREEN_WIDTH = 16;
    const float DRAG_SCREEN_HEIGHT = 9;
    const float DRAG_DEAD_ZONE = 0.25f;
    const double RADIAN_TO_DEGREE = 57.295780181884766;

    /// <summary>Standing: the controller is on a floor, or the under-probe reports one (asked first: it is at hand, the floor test asks the physics).</summary>
    bool isStanding() => player_under_hit == 1 || playerController!.IsGrounded;

    /// <summary>Releases of both slots first, then their drags.</summary>
    void touchInput()
    {
        for (var i = 0; i < 2; i++)
            if (this.Session.Touch.input_status[i] == InputCode.INPUT_UP) release(i);
        for (var i = 0; i < 2; i++)
            if (this.Session.Touch.input_status[i] == InputCode.INPUT_DOWNING) drag(i);
    }

    void release(int i)
    {
        this.Session.Touch.input_status[i] = InputCode.INPUT_NULL;
        if (walk_on == 0 && isStanding() && jump_on == 0)
        {
            this.Session.Sound.playSE(2, true);
            startJump(JUMP_TAP);
        }
        walk_on = 0;
        if (mainProcessCode!.checkIsPlayAnimation(playerAnim!, "chara_walk")) mainProcessCode.setAnimation(playerAnim!, "chara_wait");
    }

    void drag(int i)
    {
        this.Session.Touch.input_status[i] = InputCode.INPUT_NULL;
        float w = Screen.Width, h = Screen.Height;
        var down = new Vector2(this.Session.Touch.input_down_x[i] / w * DRAG_SCREEN_WIDTH, this.Session.Touch.input_down_y[i] / h * DRAG_SCREEN_HEIGHT);
        var now = new Vector2(this.Session.Touch.input_now_x[i] / w * DRAG_SCREEN_WIDTH, this.Session.Touch.input_now_y[i] / h * DRAG_SCREEN_HEIGHT);
        var d = Vector2.Distance(down, now);
        // A drag to the left gives 90 degrees, to the right 270, downward 0, upward 180.
        var theta = (int)(MathF.Atan2(down.X - now.X, down.Y - now.Y) * RADIAN_TO_DEGREE);
        if (theta < 0) theta += 360;
        if (d <= DRAG_DEAD_ZONE) return;

        if (theta is >= 46 and <= 134)
        {
            walk(0, FACING_LEFT);
            walk_look = walk_look + copy_delta_time * 15;
            if (!(walk_look < WALK_LOOK_MAX)) walk_look = WALK_LOOK_MAX;
        }
        else if (theta is >= 226 and <= 314)
        {
            walk(1, FACING_RIGHT);
            walk_look = walk_look + copy_delta_time * -15;
            if (!(walk_look > -WALK_LOOK_MAX)) walk_look = -WALK_LOOK_MAX;
        }
    }

    void walk(int type, float facing)
    {
        walk_on = 1;
        walk_type = type;
        if (!(chara_jump_timer > 0) && !mainProcessCode!.checkIsPlayAnimation(playerAnim!, "chara_walk"))
            mainProcessCode.setAnimation(playerAnim!, "chara_walk");
        face(facing);
    }

    /// <summary>
    /// Sets the model's z scale to the facing. Scene objects are never turned, so
    /// the model is mirrored instead: its x scale takes the same sign, which
    /// brings its face to the side it walks to and keeps its boxes right-handed.
    /// </summary>
    void face(float zScale)
    {
        var s = playerModel!.LocalScale;
        playerModel.LocalScale = new Vector3(MathF.CopySign(s.X, zScale), s.Y, zScale);
    }

    void startJump(int type)
    {
        jump_on = 1;
        jump_type = type;
        jump_timer = 90;
        chara_jump_timer = JUMP_CLIP_SECONDS[type];
        mainProcessCode!.setAnimation(playerAnim!, "chara_jump");
    }

    /// <summary>
    /// Walking while standing into a cube reported by the lower side probe hops
    /// onto it when the cell above it is open (step jump), or over a second
    /// cube when the cell above that is open (high jump); a cube reported only
    /// at head height is jumped over when the cell above it is open. An index
    /// above the top row counts as open.
    /// </summary>
    void automaticJumps()
    {
        var lower = walk_type == 0 ? player_left_side_hit_index : player_right_side_hit_index;
        var upper = walk_type == 0 ? player_left_side_upper_hit_index : player_right_side_upper_hit_index;

        if (jump_on == 0 && isStanding() && lower != -1)
        {
            if (isOpen(cellAbove(lower, 1)) && walk_on == 1) startJump(JUMP_STEP);
        }

        if (jump_on == 0 && isStanding())
        {
            int? target = lower != -1 ? cellAbove(lower, 2) : upper != -1 ? cellAbove(upper, 1) : null;
            if (target is { } t && isOpen(t) && walk_on == 1) startJump(JUMP_HIGH);
        }
    }

    /// <summary>The index of the cell <paramref name="rows"/> above cube cell <paramref name="k"/>, from the cube's position.</summary>
    int cellAbove(int k, int rows)
    {
        var p = objectCube[k]!.Position;
        var c = (int)MathF.Abs(p.X);
        var r = (int)MathF.Abs(p.Y);
        return (r - rows) * DataCode.MAP_X + c;
    }

    bool isOpen(int target) => target < 0 || map[target] != 0;

    /// <summary>The floor's collider stops the fall, not the grounded flag.</summary>
    void fall()
    {
        if (jump_on == 0 && player_under_hit == 0)
            playerController!.Move(new Vector3(0, -1, 0) * (float)copy_delta_time * FALL_SPEED);
    }

    /// <summary>The phase passing 270 ends the jump, after this frame's motion.</summary>
    void jumpMotion()
    {
        if (jump_on != 1) return;
        jump_timer = jump_timer + copy_delta_time * JUMP_PHASE_RATE[jump_type];
        if (!(jump_timer < 270)) jump_on = 0;
        // The frame-time cap keeps one step of the phase below 90 degrees, so the
        // phase stays below 360; the table's last entry stands in beyond it.
        var s = (float)sin_table[Math.Min((int)jump_timer, sin_table.Length - 1)];
        playerController!.Move(new Vector3(0, s, 0) * (float)copy_delta_time * JUMP_SPEED);
    }

    void walkMotion()
    {
        if (walk_on != 1) return;
        var direction = walk_type == 0 ? -1 : 1;
        playerController!.Move(new Vector3(direction, 0, 0) * (float)copy_delta_time * WALK_SPEED);
    }
}
