namespace Tessera.Play;

/// <summary>The side the character walks to.</summary>
public enum WalkSide
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// The character's walk: whether it walks (from a drag until the finger is
/// lifted), to which side, and the look ahead, the camera's sideways drift
/// towards where it goes (up to <see cref="LookMax"/> units, at 15 units per second).
/// </summary>
public sealed class CharacterWalk
{
    public const double LookMax = 7;
    const double LookSpeed = 15;

    bool on;
    WalkSide side;
    double look;

    public bool IsOn => on;
    public WalkSide Side => side;

    /// <summary>The camera's sideways drift: positive while walking left.</summary>
    public double Look => look;

    /// <summary>−1 walking left, 1 walking right: the sign of the motion along x.</summary>
    public int Direction => side == WalkSide.Left ? -1 : 1;

    /// <summary>Walks (on) to <paramref name="walkSide"/>.</summary>
    public void Start(WalkSide walkSide)
    {
        on = true;
        side = walkSide;
    }

    public void Stop() => on = false;

    /// <summary>One frame of the camera's drift towards the side walked to.</summary>
    public void LookAhead(double frameTime)
    {
        if (side == WalkSide.Left)
        {
            look = look + frameTime * LookSpeed;
            if (!(look < LookMax)) look = LookMax;
        }
        else
        {
            look = look + frameTime * -LookSpeed;
            if (!(look > -LookMax)) look = -LookMax;
        }
    }

    /// <summary>Standing, facing left, the camera straight on: as a stage build leaves it.</summary>
    public void Reset()
    {
        on = false;
        side = WalkSide.Left;
        look = 0;
    }

    /// <summary>Puts back a walk the stage checker noted, to play on from it.</summary>
    internal void Restore(bool isOn, WalkSide walkSide)
    {
        on = isOn;
        side = walkSide;
    }
}
