namespace Tessera.Play;

/// <summary>The kinds of jump: the player's tap, the hop onto a step, the jump over two cubes or a cube at head height.</summary>
public enum JumpKind
{
    Tap = 0,
    Step = 1,
    High = 2,
}

/// <summary>
/// The character's jump: whether one is under way, its kind, its phase (90
/// degrees at the start, over at 270) and how long the jump clip still holds
/// against the walk clip. A jump's vertical speed follows the sine of the phase.
/// </summary>
public sealed class CharacterJump
{
    /// <summary>Phase rate in degrees per second, by kind.</summary>
    static readonly double[] PhaseRate = [150, 700, 370];

    /// <summary>Seconds the jump clip holds against the walk clip, by kind.</summary>
    static readonly float[] ClipSeconds = [0.75f, 0.1f, 0.2f];

    /// <summary>π/180 rounded to single precision: the sine table is built with it.</summary>
    const float DegreeToRadian = 0.017453292f;

    /// <summary>The sine of each whole degree, in single precision as the motion has always used it.</summary>
    static readonly double[] Sine = BuildSine();

    bool on;
    JumpKind kind;
    double phase;
    float clipTimer;

    public bool IsOn => on;
    public JumpKind Kind => kind;

    /// <summary>The phase in degrees.</summary>
    public double Phase => phase;

    /// <summary>Whether the jump clip still holds against the walk clip.</summary>
    public bool ClipHolds => clipTimer > 0;

    public void Start(JumpKind jumpKind)
    {
        on = true;
        kind = jumpKind;
        phase = 90;
        clipTimer = ClipSeconds[(int)jumpKind];
    }

    /// <summary>
    /// Moves the phase on by one frame and gives this frame's share of the
    /// vertical speed (the sine of the new phase); the phase passing 270 ends
    /// the jump, after this frame's motion.
    /// </summary>
    public float Advance(double frameTime)
    {
        phase = phase + frameTime * PhaseRate[(int)kind];
        if (!(phase < 270)) on = false;
        // The frame-time cap keeps one step of the phase below 90 degrees, so the
        // phase stays below 360; the table's last entry stands in beyond it.
        return (float)Sine[Math.Min((int)phase, Sine.Length - 1)];
    }

    /// <summary>Counts the jump clip's hold down; true in the frame it runs out.</summary>
    public bool ClipRunsOut(double frameTime)
    {
        if (clipTimer == 0) return false;
        clipTimer = (float)(clipTimer - frameTime);
        if (clipTimer > 0) return false;
        clipTimer = 0;
        return true;
    }

    /// <summary>No jump under way, as a stage build leaves it; the clip's hold carries over, the clip being the character's.</summary>
    public void Reset()
    {
        on = false;
        kind = JumpKind.Tap;
        phase = 0;
    }

    /// <summary>Puts back a jump the stage checker noted, to play on from it.</summary>
    internal void Restore(bool isOn, JumpKind jumpKind, double jumpPhase)
    {
        on = isOn;
        kind = jumpKind;
        phase = jumpPhase;
    }

    static double[] BuildSine()
    {
        var table = new double[360];
        for (var i = 0; i < table.Length; i++) table[i] = MathF.Sin(i * DegreeToRadian);
        return table;
    }
}
